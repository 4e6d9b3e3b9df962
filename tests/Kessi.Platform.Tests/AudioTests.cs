/*
 * Checks that the play log stays bounded while keeping the newest clip names in order, and that a
 * clip made from a length alone runs out at the same frame as one with samples.
 */
namespace Kessi.Platform.Tests;

public class AudioTests
{
    [Fact]
    public void The_play_log_keeps_the_latest_sounds_in_order_and_stops_growing()
    {
        AudioSource? source = null;
        Boot.Scene(() => source = new GameObject("s").AddComponent<AudioSource>());
        var clips = Enumerable.Range(0, 10).Select(i => new AudioClip("c" + i, new float[4], 8)).ToArray();
        // an hour of pick-ups, rewards and bursts
        for (int i = 0; i < 5000; i++) source!.PlayOneShot(clips[i % 10]);
        Assert.InRange(Audio.PlayLog.Count, 100, 1024);
        var tail = Audio.PlayLog.TakeLast(20).ToList();
        // Plays 4980 to 4999 are the last twenty, so the tail reads c0 to c9 twice.
        Assert.Equal(Enumerable.Range(4980, 20).Select(i => "c" + i % 10), tail);
    }

    [Fact]
    public void A_clip_kept_by_its_length_alone_plays_as_long_as_the_same_clip_with_samples()
    {
        AudioSource? full = null, silent = null;
        var e = Boot.Scene(() =>
        {
            full = new GameObject("full").AddComponent<AudioSource>();
            silent = new GameObject("silent").AddComponent<AudioSource>();
        });
        // 50 samples at 1000 a second last 0.05 s, well inside the ten frames of 0.01 s below.
        full!.Clip = new AudioClip("hit", new float[50], 1000);
        silent!.Clip = AudioClip.Silent("hit", 50, 1000);
        Assert.Equal((full.Clip.Length, 50), (silent.Clip.Length, silent.Clip.SampleCount));
        full.Play();
        silent.Play();
        silent.PlayOneShot(silent.Clip);
        Assert.Equal("hit", Audio.PlayLog[^1]);
        for (int frame = 0; frame < 10; frame++)
        {
            // Compared before each step, so the state right after Play counts too.
            Assert.Equal(full.IsPlaying, silent.IsPlaying);
            e.Frame(0.01f);
        }
        Assert.False(silent.IsPlaying);
    }
}
