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
            // both places held: there is none to take
            Assert.Null(ProcessSlots.TryAcquire(2, dir));
            var third = Task.Run(() => ProcessSlots.Acquire(2, dir));
            second.Dispose();
            // the waiting play gets the place given back, not a third one
            using (await third)
                Assert.Null(ProcessSlots.TryAcquire(2, dir));
            using (var again = ProcessSlots.TryAcquire(2, dir))
                Assert.NotNull(again);
            first.Dispose();
        }
        finally { Directory.Delete(dir, true); }
    }
}
