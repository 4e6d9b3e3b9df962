/*
 * Measures the effect of two comfort settings. For the shake, a survival run is crashed twice,
 * with and without ReduceShake, and the largest camera offsets are compared. For the volumes, a
 * recording audio backend notes what the engine asks of it, so the percentages can be checked for
 * looping and other sources without a sound device.
 */
using Kessi.Game.Tests.Menus;
using Kessi.Platform;

namespace Kessi.Game.Tests.Settings;

/// <summary>What the comfort choices change in play: the death shake and the sound's two volumes.</summary>
public class ComfortTests
{
    static float DeathShake(bool reduce)
    {
        using var h = GameHarness.Survival();
        Preferences.Current.ReduceShake = reduce;
        h.Seconds(1);
        var cam = h.RunCamera;
        MenuKit.Crash(h);
        float seen = 0;
        // Keeps the peak offset over 140 frames, because the offset of one single frame could be
        // near zero in the middle of a shake.
        for (int f = 0; f < 140; f++) { h.Step(); seen = MathF.Max(seen, cam.ViewOffset.Length()); }
        return seen;
    }

    [Fact]
    public void Reduce_shake_leaves_a_fifth_of_the_death_shake()
    {
        float full = DeathShake(false), reduced = DeathShake(true);
        // Without this a game that never shook would pass, since a fifth of 0 is 0.
        Assert.True(full > 0);
        // The tolerance is one hundredth of the full shake: for a full peak of 1.0 the reduced one
        // must lie between 0.19 and 0.21.
        Assert.Equal(full * 0.2f, reduced, full * 0.01f);
    }

    /// <summary>
    /// Numbers voices 0, 1, 2 in the order of the Play calls and keeps the latest volume of each.
    /// IsPlaying always answers true, so no voice ever counts as finished and a later volume change
    /// still has something to reach.
    /// </summary>
    sealed class Voices : IAudioBackend
    {
        public readonly Dictionary<int, float> Volume = new();
        int next;
        public int Play(AudioClip clip, float volume, bool loop) { Volume[next] = volume; return next++; }
        public void Stop(int voice) { }
        public void SetPaused(int voice, bool paused) { }
        public void SetVolume(int voice, float volume) => Volume[voice] = volume;
        public bool IsPlaying(int voice) => true;
        public void Update() { }
    }

    [Fact]
    public void Music_is_every_looping_source_and_effects_the_rest_and_a_change_reaches_what_plays()
    {
        var voices = new Voices();
        var clip = new AudioClip("c", new float[100], 100);
        AudioSource music = null!, effect = null!;
        var e = new Engine(audio: voices);
        e.Scenes.Register("s", () =>
        {
            music = new GameObject("music").AddComponent<AudioSource>();
            (music.Clip, music.Loop, music.Volume) = (clip, true, 0.5f);
            effect = new GameObject("effect").AddComponent<AudioSource>();
            effect.Clip = clip;
        });
        e.LoadSceneNow("s");
        new Preferences { MusicVolume = 40, EffectsVolume = 70 }.ApplyVolumes();
        music.Play();
        effect.PlayOneShot(clip);
        Assert.Equal(0.2f, voices.Volume[0], 4);   // 0.5 × 40 %
        Assert.Equal(0.7f, voices.Volume[1], 4);
        new Preferences { MusicVolume = 100, EffectsVolume = 0 }.ApplyVolumes();
        // Voice 0 was not started again, so its rise from 0.2 to 0.5 shows that the change reached
        // a playing source. The next Play gets voice 2.
        Assert.Equal(0.5f, voices.Volume[0], 4);
        effect.Play();
        Assert.Equal(0f, voices.Volume[2]);
    }
}
