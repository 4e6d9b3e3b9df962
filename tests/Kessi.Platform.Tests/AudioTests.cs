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
        Assert.Equal(Enumerable.Range(4980, 20).Select(i => "c" + i % 10), tail);
    }
}
