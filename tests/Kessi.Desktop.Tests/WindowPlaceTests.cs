/*
 * Checks how a remembered window is merged with the command line. Parse fills the options first,
 * then Recall changes that same object in place from the Preferences.
 */
using Kessi.Game;

namespace Kessi.Desktop.Tests;

public class WindowPlaceTests
{
    /// <summary>
    /// FullScreen is true here, so only the "--windowed" row can show the command line overruling
    /// it.
    /// </summary>
    static Preferences Last() => new() { WindowWidth = 900, WindowHeight = 500, WindowX = 40, WindowY = 60, FullScreen = true };

    [Theory]
    [InlineData(new string[0], 900, 500, true, 40)]                         // nothing said: the last session's window
    [InlineData(new[] { "--size", "800x600" }, 800, 600, true, null)]       // the command line's size wins, the system places it
    [InlineData(new[] { "--windowed" }, 900, 500, false, 40)]
    [InlineData(new[] { "--size", "640x360", "--fullscreen" }, 640, 360, true, null)]
    public void The_last_window_comes_back_unless_the_command_line_says_otherwise(string[] args, int w, int h, bool full, int? x)
    {
        var o = CommandLine.Parse(args);
        WindowPlace.Recall(o, Last());
        Assert.Equal((w, h, full, x), (o.Width, o.Height, o.Fullscreen, o.WindowX));
    }

    [Fact]
    public void A_first_launch_or_a_tiny_remembered_window_keeps_the_defaults()
    {
        // An unset size and one of 10 × 10 must both be passed over, leaving the 1280 × 720 that
        // Parse had set.
        foreach (var p in new[] { new Preferences(), new Preferences { WindowWidth = 10, WindowHeight = 10 } })
        {
            var o = CommandLine.Parse([]);
            WindowPlace.Recall(o, p);
            Assert.Equal((1280, 720, false, (int?)null), (o.Width, o.Height, o.Fullscreen, o.WindowX));
        }
    }
}
