/*
 * Checks that a preferences file with thirteen values and a checksum made over just those is still
 * read as undamaged, by writing it to a fresh folder and loading it.
 */
using Kessi.Platform;

namespace Kessi.Game.Tests.Settings;

[Collection("statics")]
public class PreferencesVersionTests
{
    /// <summary>
    /// Preferences.Load makes what it reads the running game's preferences, so each test starts an
    /// engine of its own first.
    /// </summary>
    public PreferencesVersionTests() => _ = new Engine();

    // written by the game before the pad's settings came: thirteen values, their checks over thirteen
    const string BeforeThePad = """
        {
          "language": "",
          "music_volume": 40,
          "effects_volume": 100,
          "reduce_shake": false,
          "show_hit_boxes": true,
          "best_score": 0,
          "best_distance": 0,
          "pickups_seen": [],
          "window_width": 0,
          "window_height": 0,
          "window_x": null,
          "window_y": null,
          "full_screen": false,
          "#sum": "4bb360c8a3cc25d5d15a0a590705183e31455e63683463a8f9a13672e911fc3950fa"
        }
        """;

    [Fact]
    public void A_file_of_the_version_before_the_pad_reads_whole_and_keeps_its_values()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kessi-prefs-v-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), BeforeThePad);
        var p = Preferences.Load(dir);
        Assert.Equal("ok", p.LoadNote);
        // Both values differ from the defaults (music is at 100 without a file), so a fall back to
        // defaults would fail here.
        Assert.Equal((40, true), (p.MusicVolume, p.ShowHitBoxes));
        Assert.False(File.Exists(Path.Combine(dir, Preferences.FileName + Preferences.DamagedSuffix)));
    }
}
