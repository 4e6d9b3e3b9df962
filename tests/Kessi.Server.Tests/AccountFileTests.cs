/*
 * Saves and reads server tokens through GameServiceChoice in a fresh temporary folder. One test
 * hooks FileLayer.BeforeStep to sample the permissions of the temporary file while a save is under
 * way, and the other feeds in a broken file and checks what the readers return.
 */
using Kessi.Game;
using Kessi.Platform;

namespace Kessi.Server.Tests;

/// <summary>The file that holds a data folder's tokens is its owner's alone, from its first byte.</summary>
[Collection("engine")]
public sealed class AccountFileTests : IDisposable
{
    readonly Engine engine = new();
    readonly string dir = Directory.CreateTempSubdirectory("kessi-account-").FullName;

    [Fact]
    public void The_token_is_never_on_disk_where_others_may_read_it()
    {
        // Windows has no Unix file modes, so there the test ends without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var seen = new List<UnixFileMode>();
        FileLayer.BeforeStep = (step, path) =>
        {
            if (!OperatingSystem.IsWindows() && step == "write" && path.EndsWith(RemoteGameService.AccountFileName + AtomicFile.TempSuffix, StringComparison.Ordinal))
                seen.Add(File.GetUnixFileMode(path));
        };
        // The hook is static, so it is cleared even when a save fails; otherwise it would go on
        // running for later tests.
        try
        {
            GameServiceChoice.SetToken(dir, "http://127.0.0.1:8085/", "k1.first");
            GameServiceChoice.Choose(dir, "http://127.0.0.1:8085/");
        }
        finally { FileLayer.BeforeStep = null; }
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // SetToken and Choose each save the file once, hence two samples.
        Assert.Equal([OwnerOnly, OwnerOnly], seen);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(Path.Combine(dir, RemoteGameService.AccountFileName)));
        Assert.Equal("k1.first", GameServiceChoice.Token(dir, "http://127.0.0.1:8085/"));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_reads_as_none()
    {
        var path = Path.Combine(dir, RemoteGameService.AccountFileName);
        // Both closing braces are missing, so the text is not valid JSON even though a token can
        // be seen in it.
        File.WriteAllText(path, "{\"servers\": {\"http://127.0.0.1:8085/\": \"k1.x\"");
        Assert.Null(GameServiceChoice.Token(dir, "http://127.0.0.1:8085/"));
        Assert.Equal("", GameServiceChoice.Chosen(dir));
        Assert.True(File.Exists(path + ".damaged"));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
