/*
 * Starts kessi.dll as a child process with a chosen environment and arguments, then checks its
 * exit code and what it wrote to standard error. The tests go through Run, whose working folder is
 * temp, so relative paths in the arguments land there and leftovers can be looked for afterwards.
 * Exit code 2 is expected when the folders or options are refused, 1 when the run gets as far as
 * the missing display, and 0 when it works.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Kessi.Desktop.Tests;

/// <summary>What the executable says, and the code it exits with, when its surroundings are wrong.</summary>
public sealed class StartupChecksTests(ITestOutputHelper output) : IDisposable
{
    readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("kessi-start-");

    public void Dispose() => temp.Delete(true);

    static string Kessi => Path.Combine(AppContext.BaseDirectory, "kessi.dll");

    /// <summary>Runs kessi through the shell so arguments can be any bytes; <paramref name="env"/> null values are removed.</summary>
    (int Exit, string Err) Run(Dictionary<string, string?> env, string args)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = temp.FullName };
        psi.ArgumentList.Add("-c");
        // The arguments are pasted in unquoted, so their quotes and $(...) are for the shell to
        // read. With exec, dotnet takes the shell's place, so the kill and the exit code below
        // concern the game itself.
        psi.ArgumentList.Add($"exec dotnet '{Kessi}' {args}");
        foreach (var (k, v) in env)
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the child runs; if one filled up unread, the child would block
        // and run into the one-minute limit.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1))) { p.Kill(true); Assert.Fail("kessi did not finish"); }
        output.WriteLine($"exit {p.ExitCode}: {stderr.Result}");
        return (p.ExitCode, stderr.Result);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void Without_a_display_the_window_is_not_tried_and_the_report_says_crashed(string? display)
    {
        // WAYLAND_DISPLAY is removed so that the machine's own session cannot offer a window while
        // DISPLAY is unset or names a server that is not expected to exist.
        var (exit, err) = Run(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--seconds 1 --report r.json --data-dir data");
        Assert.Equal(1, exit);
        Assert.Contains("no display: run with --headless, or under xvfb-run", err);
        Assert.DoesNotContain("sound", err, StringComparison.OrdinalIgnoreCase);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.FullName, "r.json")));
        Assert.Equal("crashed", doc.RootElement.GetProperty("outcome").GetString());
    }

    /// <summary>
    /// HOME is empty, unset, or a relative name together with a relative XDG_DATA_HOME. Relative
    /// names taken as they stand would create folders in the working folder, which the check that
    /// temp is empty would reveal.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("home", "xdg")]
    public void Without_a_usable_home_folder_nothing_is_written_here_and_the_exit_code_is_2(string? home, string? xdg)
    {
        var (exit, err) = Run(new() { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg }, "--headless --seconds 0.1");
        Assert.Equal(2, exit);
        Assert.Contains("--data-dir", err);
        Assert.Empty(temp.GetFileSystemInfos());

        // a data folder given on the command line is all it needs
        Assert.Equal(0, Run(new() { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg }, "--headless --seconds 0.1 --data-dir data").Exit);
    }

    [Theory]
    [InlineData("/proc", null, "no folder can be made in '/proc'")]
    [InlineData("a file", null, "is not a folder")]           // HOME is a regular file
    [InlineData(null, "/dev/null", "'/dev/null' is not a folder")]
    public void A_data_folder_that_cannot_be_had_is_named_and_the_exit_code_is_2(string? home, string? xdg, string why)
    {
        File.WriteAllText(Path.Combine(temp.FullName, "a file"), "");
        if (home == "a file") home = Path.Combine(temp.FullName, home);
        // A null home becomes temp, a usable folder, so in that case the bad XDG_DATA_HOME alone
        // can cause the refusal. The attribute cannot know temp's path, which is why "a file" was
        // completed above.
        var (exit, err) = Run(new() { ["HOME"] = home ?? temp.FullName, ["XDG_DATA_HOME"] = xdg }, "--headless --seconds 0.1");
        Assert.Equal(2, exit);
        Assert.Contains("no usable data folder", err);
        Assert.Contains(why, err);
        Assert.Contains("--data-dir", err);
        Assert.DoesNotContain("crashed", err);
    }

    [Fact]
    public void A_data_folder_name_that_is_not_valid_text_is_refused()
    {
        // The shell's printf turns \377 into the byte 0xFF, which never occurs in valid UTF-8. A
        // .NET string could not carry that byte as an argument, hence the way through the shell.
        var (exit, err) = Run(new(), "--headless --seconds 0.1 --data-dir \"$(printf 'data\\377')\"");
        Assert.Equal(2, exit);
        Assert.Contains("--data-dir", err);
        Assert.Empty(temp.GetFileSystemInfos());
    }

    [Theory]
    [InlineData("--report", "a file/r.json")]      // its folder is a file
    [InlineData("--report", "a folder")]           // the report itself is a folder
    [InlineData("--screenshot", "a file/s.png")]
    [InlineData("--screenshot", "a folder")]
    [InlineData("--report", "/dev/full")]          // opens, and refuses every write
    [InlineData("--screenshot", "/dev/full")]
    [InlineData("--report", "/proc/self/r.json")]  // a folder that takes no new files
    public void An_unwritable_output_file_is_refused_before_the_run(string option, string path)
    {
        File.WriteAllText(Path.Combine(temp.FullName, "a file"), "");
        Directory.CreateDirectory(Path.Combine(temp.FullName, "a folder"));
        // no display either: a run that got as far as the window would stop with 1, not 2
        var headless = option == "--screenshot" ? "" : "--headless";
        var (exit, err) = Run(new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, $"{headless} --seconds 30 --data-dir data {option} '{path}'");
        Assert.Equal(2, exit);
        Assert.Contains($"option {option}: cannot write", err);
        // The data folder is the trace of a started run: if it is missing, the refusal came before
        // anything was set up there.
        Assert.False(Directory.Exists(Path.Combine(temp.FullName, "data")), "the run started");
    }

    [Fact]
    public void The_check_of_an_output_file_leaves_what_was_there_as_it_was()
    {
        var kept = Path.Combine(temp.FullName, "kept.json");
        File.WriteAllText(kept, "an older report");
        // the scene is refused after the files were checked, so the run never writes them
        var (exit, err) = Run(new(), $"--headless --seconds 1 --data-dir data --scene nowhere --report '{kept}'");
        Assert.Equal(2, exit);
        Assert.Contains("no scene named 'nowhere'", err);
        Assert.Equal("an older report", File.ReadAllText(kept));
        // Neither new nor new/deeper exists beforehand. Whatever the check has to create to try
        // the path must be gone again once the run is refused, including the outer folder.
        Assert.Equal(2, Run(new(), "--headless --seconds 1 --data-dir data --scene nowhere --report new/deeper/r.json").Exit);
        Assert.False(Directory.Exists(Path.Combine(temp.FullName, "new")), "the check left the folders it made");
        // /dev/null takes a report and has nothing to keep
        Assert.Equal(0, Run(new(), "--headless --seconds 0.1 --data-dir data --report /dev/null").Exit);
    }

    [Theory]
    [InlineData("/proc/self/x")]   // no folder can be made there
    [InlineData("a file")]
    [InlineData("/dev/full/x")]
    public void A_folder_the_sounds_cannot_be_written_into_is_refused_before_they_are_made(string dir)
    {
        // The file is made for all three cases, though just one names it; that relative name
        // resolves against temp, the child's working folder.
        File.WriteAllText(Path.Combine(temp.FullName, "a file"), "");
        var (exit, err) = Run(new(), $"--render-sounds '{dir}'");
        Assert.Equal(2, exit);
        Assert.Contains("option --render-sounds: cannot write into", err);
    }
}
