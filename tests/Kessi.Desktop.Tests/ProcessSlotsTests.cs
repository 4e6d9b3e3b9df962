/*
 * Takes both of two places in a folder of its own and checks that a third Acquire waits until one
 * is disposed.
 */
namespace Kessi.Desktop.Tests;

public sealed class ProcessSlotsTests
{
    [Fact]
    public async Task A_play_waits_for_a_free_place_and_takes_the_one_given_back()
    {
        var dir = Directory.CreateTempSubdirectory("kessi-slots-").FullName;
        try
        {
            var first = ProcessSlots.Acquire(2, dir);
            var second = ProcessSlots.Acquire(2, dir);
            var third = Task.Run(() => ProcessSlots.Acquire(2, dir));
            // WhenAny returns the task that ends first, so getting the delay back means the third
            // caller is still waiting.
            Assert.NotSame(third, await Task.WhenAny(third, Task.Delay(300)));
            second.Dispose();
            Assert.Same(third, await Task.WhenAny(third, Task.Delay(5000)));
            (await third).Dispose();
            first.Dispose();
        }
        finally { Directory.Delete(dir, true); }
    }
}
