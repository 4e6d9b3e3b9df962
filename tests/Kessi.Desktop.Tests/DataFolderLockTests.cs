/*
 * Checks that one data folder admits one holder at a time, and that a path which cannot become a
 * folder is refused with its reason. Both tests work under a temporary directory made for them,
 * which Dispose removes afterwards.
 */
using Kessi.Platform;

namespace Kessi.Desktop.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("kessi-lock-");
    public void Dispose() => temp.Delete(true);

    [Fact]
    public void A_held_folder_refuses_a_second_game_until_the_first_lets_go()
    {
        var data = Path.Combine(temp.FullName, "data");
        var first = DataFolderLock.Take(data);
        Assert.True(first.Held);
        // first is still undisposed here, and that alone makes Take throw; moved below
        // first.Dispose() these refusals would no longer come.
        var refused = Assert.Throws<DataFolderBusyException>(() => DataFolderLock.Take(data));
        Assert.StartsWith("the game is already running with this data folder", refused.Message);
        // the same folder by another name is the same folder
        Assert.Throws<DataFolderBusyException>(() => DataFolderLock.Take(data + "/../data"));
        // another folder is free
        using (var other = DataFolderLock.Take(Path.Combine(temp.FullName, "other"))) Assert.True(other.Held);

        first.Dispose();
        // the lock file stays; the next game takes it
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
        using var next = DataFolderLock.Take(data);
        Assert.True(next.Held);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_says_why()
    {
        // One empty file blocks both paths: first as the parent of "file/kessi", then as the data
        // folder itself, each with its own message.
        File.WriteAllText(Path.Combine(temp.FullName, "file"), "");
        var e = Assert.Throws<DataFolderException>(() => DataFolderLock.Take(Path.Combine(temp.FullName, "file", "kessi")));
        Assert.Contains("is not a folder", e.Message);
        e = Assert.Throws<DataFolderException>(() => DataFolderLock.Take(Path.Combine(temp.FullName, "file")));
        Assert.Contains("it is a file", e.Message);
    }
}
