/*
 * Plays clips as voices held in a fixed table of slots. Play uploads the clip if needed, takes a
 * free slot and an alias, and returns an id that the other voice calls resolve through Find.
 * Update has to be called regularly, because it restarts looping voices and gives the slots and
 * aliases of finished ones back. Dispose releases the voices before it unloads sounds and closes
 * the device.
 */
using Kessi.Platform;
using Raylib_cs;

namespace Kessi.Desktop;

/// <summary>
/// The sound device through Raylib. Each clip is uploaded on its first play; voices are aliases
/// of the uploaded sound (kept and reused per clip), and looping voices are restarted when they
/// run out. Only bindings known to exist in the bundled library are called.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// A slot index has to fit the low 8 bits of a voice id, so this cannot exceed 256 without
    /// changing Play and Find.
    /// </summary>
    const int MaxVoices = 64;

    sealed class Uploaded
    {
        public Sound Sound;
        /// <summary>
        /// Aliases of this sound that no voice holds. Play pops one and Release pushes it back, so
        /// two voices in use do not share an alias.
        /// </summary>
        public readonly Stack<Sound> FreeAliases = new();
    }

    struct Voice
    {
        public bool InUse, Loop, Paused;
        /// <summary>
        /// Grows each time the slot is taken, so an id kept from an earlier voice no longer
        /// matches.
        /// </summary>
        public int Generation;
        public Sound Alias;
        public Uploaded Owner;
    }

    readonly Voice[] voices = new Voice[MaxVoices];
    readonly List<Uploaded> uploads = new();

    RaylibAudio() { }

    /// <summary>Opens the default device, or returns null (the game then runs silently).</summary>
    public static RaylibAudio? TryOpen()
    {
        try
        {
            QuietAlsa();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
            Console.Error.WriteLine("kessi: no sound device; the game runs silently");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine("kessi: no audio library: " + e.Message);
        }
        return null;
    }

    /// <summary>
    /// Without a sound card ALSA prints dozens of lines while the device is probed; the game says
    /// once that it runs silently instead.
    /// </summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format) { }

    Uploaded? Upload(AudioClip clip)
    {
        if (clip.Handle is Uploaded u) return u;
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return null;
        Sound sound;
        // The array is pinned only for the call, which is enough because Raylib copies the samples
        // into its own buffer. With one channel, the sample count equals the frame count.
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        // an invalid sound must never reach LoadSoundAlias: it takes the process down
        if (!Raylib.IsSoundValid(sound)) return null;
        u = new Uploaded { Sound = sound };
        uploads.Add(u);
        clip.Handle = u;
        return u;
    }

    /// <summary>
    /// Returns -1 when the clip cannot be uploaded, when all slots are busy (no running voice is
    /// cut short) or when no valid alias can be made.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        var u = Upload(clip);
        if (u == null) return -1;
        int slot = -1;
        for (int i = 0; i < voices.Length; i++)
            if (!voices[i].InUse) { slot = i; break; }
        if (slot < 0) return -1;
        var alias = u.FreeAliases.Count > 0 ? u.FreeAliases.Pop() : Raylib.LoadSoundAlias(u.Sound);
        if (!Raylib.IsSoundValid(alias)) return -1;
        ref var v = ref voices[slot];
        v.InUse = true;
        v.Loop = loop;
        v.Paused = false;
        v.Alias = alias;
        v.Owner = u;
        v.Generation = (v.Generation + 1) & 0xFFFF;
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        // Generation 1 in slot 3 gives 256 + 3 = 259; Find takes 259 & 0xFF = 3 and 259 >> 8 = 1
        // back out. The 16-bit generation keeps ids non-negative, apart from the -1 of a failed
        // Play.
        return (v.Generation << 8) | slot;
    }

    ref Voice Find(int id, out bool found)
    {
        int slot = id & 0xFF;
        found = id >= 0 && slot < voices.Length && voices[slot].InUse && voices[slot].Generation == (id >> 8);
        // A ref must point somewhere, so a failed lookup yields slot 0, which may belong to
        // another voice: check found before touching it.
        return ref voices[found ? slot : 0];
    }

    public void Stop(int voice)
    {
        ref var v = ref Find(voice, out bool ok);
        if (ok) Release(ref v);
    }

    void Release(ref Voice v)
    {
        Raylib.StopSound(v.Alias);
        v.Owner.FreeAliases.Push(v.Alias);
        v.InUse = false;
        v.Owner = null!;
    }

    public void SetPaused(int voice, bool paused)
    {
        ref var v = ref Find(voice, out bool ok);
        if (!ok || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) Raylib.PauseSound(v.Alias); else Raylib.ResumeSound(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        ref var v = ref Find(voice, out bool ok);
        if (ok) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice)
    {
        ref var v = ref Find(voice, out bool ok);
        return ok && (v.Paused || Raylib.IsSoundPlaying(v.Alias));
    }

    public void Update()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            // A paused voice does not count as playing in Raylib, so without the Paused test it
            // would be restarted or released here.
            if (!v.InUse || v.Paused || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else Release(ref v);
        }
    }

    public void Dispose()
    {
        // Releasing first puts every alias on its free stack, where the loop below finds it.
        // Aliases go before their sound because they share its sample data.
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].InUse) Release(ref voices[i]);
        foreach (var u in uploads)
        {
            while (u.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(u.FreeAliases.Pop());
            Raylib.UnloadSound(u.Sound);
        }
        uploads.Clear();
        Raylib.CloseAudioDevice();
    }
}
