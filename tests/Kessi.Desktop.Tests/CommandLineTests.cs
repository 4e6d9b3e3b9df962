/*
 * Checks the desktop program's options at two levels. CommandLine.Parse is called directly for the
 * values it yields and the UsageException it throws, while App.Run is called inside the test
 * process with string writers, so exit codes and error text can be read without starting a
 * program. Bad usage must end in exit code 2 with the reason on the error writer, and a request
 * for help in 0. The tests share no state.
 */
using Kessi.Desktop;

namespace Kessi.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Defaults_open_the_menu_in_a_1280x720_window()
    {
        var o = CommandLine.Parse([]);
        Assert.False(o.Headless);
        Assert.Equal("menu", o.Scene);
        Assert.Null(o.Seconds);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(0, o.Seed);
    }

    [Fact]
    public void Every_option_lands_where_the_game_reads_it()
    {
        // The data folder uses the equals form and the other values follow as separate arguments,
        // so both spellings are covered. The seed's -7 starts with a dash and must still be taken
        // as a value.
        var o = CommandLine.Parse([
            "--headless", "--scene", "101-1", "--seconds", "2.5", "--seed", "-7", "--report", "r.json",
            "--data-dir=/tmp/k", "--lang", "de-DE", "--size", "800x600", "--fullscreen", "--input", "in.txt",
            "--survival", "--bot", "--offline", "--no-ads", "--dev",
        ]);
        Assert.True(o.Headless);
        Assert.Equal("101-1", o.Scene);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("r.json", o.Report);
        Assert.Equal("/tmp/k", o.DataDir);
        Assert.Equal("de-DE", o.Lang);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal("in.txt", o.InputFile);
        Assert.True(o.Survival && o.Bot && o.Offline && o.NoAds && o.Dev);
    }

    [Fact]
    public void The_last_of_windowed_and_fullscreen_wins()
    {
        Assert.False(CommandLine.Parse(["--fullscreen", "--windowed"]).Fullscreen);
        Assert.True(CommandLine.Parse(["--windowed", "--fullscreen"]).Fullscreen);
    }

    /// <summary>
    /// Each row is a command line and the text its error must contain. "--report --headless" shows
    /// that an option name is not accepted as a missing value, and "--headless=yes" that a plain
    /// switch takes none.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "--frobnicate")]
    [InlineData("menu", "menu")]
    [InlineData("--size 1280 ", "--size")]
    [InlineData("--size 1280x", "--size")]
    [InlineData("--size 0x720", "--size")]
    [InlineData("--size axb", "--size")]
    [InlineData("--seconds abc", "--seconds")]
    [InlineData("--seconds -1", "--seconds")]
    [InlineData("--seconds 0", "--seconds")]
    [InlineData("--seconds NaN", "--seconds")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--lang 12", "--lang")]
    [InlineData("--scene", "--scene")]
    [InlineData("--report --headless", "--report")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--export-progress a.json --import-progress b.json", "--export-progress")]
    public void Bad_command_lines_exit_2_naming_the_option(string line, string named)
    {
        // Dropping empty entries turns "--size 1280 " into two arguments, so that row tests a size
        // without its x and not a stray empty argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(named, ex.Message);

        // The same arguments go through App.Run, which has to turn the exception into an exit code
        // and a message instead of letting it escape.
        var err = new StringWriter();
        Assert.Equal(2, App.Run(args, new StringWriter(), err));
        Assert.Contains(named, err.ToString());
        Assert.Contains("--help", err.ToString());
    }

    [Fact]
    public void An_unreadable_or_broken_input_script_exits_2()
    {
        var dir = Directory.CreateTempSubdirectory("kessi-cli-");
        try
        {
            var missing = Path.Combine(dir.FullName, "none.txt");
            var err = new StringWriter();
            Assert.Equal(2, App.Run(["--headless", "--input", missing], new StringWriter(), err));
            Assert.Contains("--input", err.ToString());

            var broken = Path.Combine(dir.FullName, "broken.txt");
            File.WriteAllText(broken, "0.5 press 10 20\n1.0 jump 3\n");
            err = new StringWriter();
            Assert.Equal(2, App.Run(["--headless", "--input", broken], new StringWriter(), err));
            Assert.Contains("line 2", err.ToString());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Screenshot_without_a_window_is_refused()
    {
        var err = new StringWriter();
        Assert.Equal(2, App.Run(["--headless", "--screenshot", "s.png"], new StringWriter(), err));
        Assert.Contains("--screenshot needs a window", err.ToString());
    }

    [Fact]
    public void Help_lists_every_option_with_a_description()
    {
        var outp = new StringWriter();
        Assert.Equal(0, App.Run(["--help"], outp, new StringWriter()));
        var help = outp.ToString();
        // The pattern wants each name indented at the start of a line and followed on that line by
        // a run of three or more visible characters, so a bare name fails.
        foreach (var name in new[] { "--help", "--headless", "--scene", "--seconds", "--seed", "--report", "--screenshot",
                     "--data-dir", "--lang", "--size", "--fullscreen", "--windowed", "--input", "--survival", "--bot",
                     "--offline", "--no-ads", "--dev" })
            Assert.Matches(@"(?m)^\s+" + name + @"\b.*\S{3,}", help);
    }
}
