/*
 * Checks on real files in a fresh temp directory that AtomicFile replaces a file whole or leaves
 * it as it was.
 */
namespace Kessi.Platform.Tests;

public sealed class AtomicFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("kessi-atomic-").FullName;
    string File1 => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_write_replaces_the_whole_file_and_leaves_no_temp_file()
    {
        // The old text is the longer one, so an overwrite that did not truncate would leave its
        // tail behind.
        File.WriteAllText(File1, "a much longer old content than the new one");
        AtomicFile.Write(File1, "new"u8);
        Assert.Equal("new", File.ReadAllText(File1));
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_refused_write_keeps_the_old_file_and_leaves_what_blocked_it()
    {
        File.WriteAllText(File1, "old");
        // A directory already sitting on the temp file's path is what makes this write fail.
        Directory.CreateDirectory(File1 + AtomicFile.TempSuffix);

        Assert.False(AtomicFile.TryWrite(File1, "new"u8, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal("old", File.ReadAllText(File1));
        Assert.True(Directory.Exists(File1 + AtomicFile.TempSuffix));

        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.Write(Path.Combine(dir, "gone", "x.json"), "x"u8));
    }
}
