namespace Kessi.Platform;

/// <summary>Mono samples in -1..1 under a name.</summary>
public sealed class AudioClip
{
    [KeptAcrossRuns("a count for the whole process")]
    static long sampleBytes;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
        Interlocked.Add(ref sampleBytes, 4L * samples.Length);
    }

    /// <summary>Bytes of samples held by every clip made so far in this process (the run report's figure).</summary>
    public static long SampleBytesMade => Interlocked.Read(ref sampleBytes);

    /// <summary>
    /// A clip known by its length alone, for a process without a sound device: nothing would ever
    /// read its samples, and they are the biggest part of the sounds' memory.
    /// </summary>
    public static AudioClip Silent(string name, int sampleCount, int sampleRate) => new(name, [], sampleRate, sampleCount);

    AudioClip(string name, float[] samples, int sampleRate, int sampleCount)
    {
        Name = name;
        Samples = samples;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>Empty for a <see cref="Silent"/> clip.</summary>
    public float[] Samples { get; }
    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleRate == 0 ? 0 : (float)SampleCount / SampleRate;
    /// <summary>Backend handle, set by the host when it uploads the clip.</summary>
    public object? Handle { get; set; }
}

/// <summary>The sound device as the engine sees it; the window host implements it, tests use none.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice of a clip; returns a voice id (or -1 when nothing can play).</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once per frame (streams, finished voices).</summary>
    void Update();
}

/// <summary>Clips by name, the sources that play them and the global pause.</summary>
public static class Audio
{
    /// <summary>One game's sources, pause, volumes and what it played (the engine owns it).</summary>
    internal sealed class State
    {
        // room for a busy level's sources from the start: a new one in play must not regrow it
        internal readonly List<AudioSource> sources = new(64);
        internal IAudioBackend? backend;
        internal bool paused;
        internal float musicVolume = 1f, effectsVolume = 1f;
        internal readonly List<string> playLog = new(PlayLogSize);

        internal void Reapply()
        {
            foreach (var s in sources) s.ApplyVolume();
        }

        /// <summary>Stops every source (a new engine replaces this one).</summary>
        internal void StopAll()
        {
            foreach (var s in sources.ToArray()) s.Stop();
            musicVolume = effectsVolume = 1f;
        }

        internal void Tick(float unscaledDelta)
        {
            backend?.Update();
            for (int i = sources.Count - 1; i >= 0; i--) sources[i].Tick(unscaledDelta);
        }
    }

    static State S => Engine.Here.audio;

    [KeptAcrossRuns("clips are assets, registered once and shared by every engine")]
    static readonly Dictionary<string, AudioClip> clips = new();
    // two games on two threads may register and look up at once
    static readonly Lock clipsGate = new();

    /// <summary>The last one-shots started, in order (what tests listen to); the oldest half goes when it is full, so a long session neither grows it nor regrows it.</summary>
    public static List<string> PlayLog => S.playLog;
    const int PlayLogSize = 1024;

    public static IAudioBackend? Backend => S.backend;

    [KeptAcrossRuns("the sound device is opened once per process")]
    static readonly TaskCompletionSource<bool> device = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Whether the host has a sound device, once it has tried to open one.</summary>
    public static Task<bool> DevicePresent => device.Task;

    /// <summary>The host tried the sound device (once per process).</summary>
    public static void DeviceTried(bool present) => device.TrySetResult(present);

    /// <summary>Pauses every source (the game's global audio pause); sources started while paused wait.</summary>
    public static bool Paused
    {
        get => S.paused;
        set
        {
            var s = S;
            if (s.paused == value) return;
            s.paused = value;
            foreach (var src in s.sources) src.ApplyPause();
        }
    }

    /// <summary>The player's volumes, 0 to 1: music is every looping source, effects everything else.</summary>
    public static float MusicVolume { get => S.musicVolume; set { var s = S; s.musicVolume = Math.Clamp(value, 0f, 1f); s.Reapply(); } }
    public static float EffectsVolume { get => S.effectsVolume; set { var s = S; s.effectsVolume = Math.Clamp(value, 0f, 1f); s.Reapply(); } }

    public static void Register(AudioClip clip)
    {
        lock (clipsGate) clips[clip.Name] = clip;
    }

    /// <summary>While the clips are still being made beside the main thread: the call that waits for them and registers them, run before the first lookup.</summary>
    public static Action? Pending { get => Volatile.Read(ref pending); set => Volatile.Write(ref pending, value); }
    [KeptAcrossRuns("the clips are made once per process, whatever engine asks first")]
    static Action? pending;

    static void Settle()
    {
        // one game settles them; a game on another thread at the same moment waits for it
        if (Pending == null) return;
        lock (clipsGate)
        {
            var p = Pending;
            if (p == null) return;
            Pending = null;
            p();
        }
    }

    public static AudioClip? Load(string name)
    {
        Settle();
        lock (clipsGate) return clips.TryGetValue(name, out var c) ? c : null;
    }

    public static IEnumerable<AudioClip> Clips
    {
        get { Settle(); lock (clipsGate) return clips.Values.ToArray(); }
    }

    internal static void Add(AudioSource s) { var l = S.sources; if (!l.Contains(s)) l.Add(s); }
    internal static void Remove(AudioSource s) => S.sources.Remove(s);
}

/// <summary>
/// Plays clips on an object. Playback is tracked here (position, finished) whether or not a
/// device exists, so the game behaves the same when silent.
/// </summary>
public sealed class AudioSource : Behaviour
{
    int voice = -1;
    float position;
    bool playing, pausedSelf;
    // room for the one-shots a busy moment overlaps on one source
    [OwnBuffer] List<(int Voice, float Left)> oneShots = new(16);

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public float Volume { get; set { field = value; ApplyVolume(); } } = 1f;
    public bool Mute { get; set { field = value; ApplyVolume(); } }
    /// <summary>Not stopped by the global pause (interface sounds).</summary>
    public bool IgnorePause { get; set; }

    float Effective => Mute ? 0f : Volume * (Loop ? Audio.MusicVolume : Audio.EffectsVolume);

    internal void ApplyVolume()
    {
        if (voice >= 0) Audio.Backend?.SetVolume(voice, Effective);
    }

    public bool IsPlaying => playing && !pausedSelf;
    public float PlaybackPosition => position;

    protected internal override void OnEnable()
    {
        Audio.Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Audio.Remove(this);
    }

    protected internal override void ResetAfterClone(bool reused)
    {
        base.ResetAfterClone(reused);
        voice = -1; position = 0; playing = pausedSelf = false;
        if (reused) oneShots.Clear(); else oneShots = new List<(int, float)>();
    }

    public void Play()
    {
        if (Clip == null) return;
        Stop();
        Audio.Add(this);
        playing = true;
        pausedSelf = false;
        position = 0;
        voice = Audio.Backend?.Play(Clip, Effective, Loop) ?? -1;
        if (Audio.Paused && !IgnorePause && voice >= 0) Audio.Backend!.SetPaused(voice, true);
    }

    /// <summary>Plays a clip once over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        Audio.Add(this);
        if (Audio.PlayLog.Count == Audio.PlayLog.Capacity) Audio.PlayLog.RemoveRange(0, Audio.PlayLog.Count / 2);
        Audio.PlayLog.Add(clip.Name);
        int v = Audio.Backend?.Play(clip, Mute ? 0 : Volume * volumeScale * Audio.EffectsVolume, false) ?? -1;
        oneShots.Add((v, clip.Length));
        if (Audio.Paused && !IgnorePause && v >= 0) Audio.Backend!.SetPaused(v, true);
    }

    public void Stop()
    {
        if (voice >= 0) Audio.Backend?.Stop(voice);
        voice = -1;
        playing = false;
        pausedSelf = false;
        position = 0;
    }

    public void Pause()
    {
        if (!playing) return;
        pausedSelf = true;
        if (voice >= 0) Audio.Backend?.SetPaused(voice, true);
    }

    public void UnPause()
    {
        if (!playing) return;
        pausedSelf = false;
        if (voice >= 0 && !(Audio.Paused && !IgnorePause)) Audio.Backend?.SetPaused(voice, false);
    }

    internal void ApplyPause()
    {
        if (IgnorePause) return;
        bool p = Audio.Paused || pausedSelf;
        if (voice >= 0) Audio.Backend?.SetPaused(voice, p);
        foreach (var o in oneShots) if (o.Voice >= 0) Audio.Backend?.SetPaused(o.Voice, Audio.Paused);
    }

    internal void Tick(float dt)
    {
        bool frozen = Audio.Paused && !IgnorePause;
        if (playing && !pausedSelf && !frozen && Clip != null)
        {
            position += dt;
            if (position >= Clip.Length)
            {
                if (Loop) position %= Math.Max(1e-3f, Clip.Length);
                else { playing = false; voice = -1; position = 0; }
            }
        }
        if (!frozen)
            for (int i = oneShots.Count - 1; i >= 0; i--)
            {
                var left = oneShots[i].Left - dt;
                if (left <= 0) oneShots.RemoveAt(i); else oneShots[i] = (oneShots[i].Voice, left);
            }
    }
}
