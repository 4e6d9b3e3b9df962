/*
 * Drives the settings panel as a player would, by keys and by button handlers, from the menu and
 * from a paused run. Each test starts a game on a data folder, acts through Key or Press, which
 * also step frames so the game can react, then looks at what the panel shows, what
 * Preferences.Current or the folder holds, and what the running game uses. The tests that care
 * about the next launch start a second game, or make a second service, on the same folder.
 */
using Kessi.Game.Scenes;
using Kessi.Game.Tests.Menus;
using Kessi.Platform;

namespace Kessi.Game.Tests.Settings;

public class SettingsPanelTests
{
    /// <summary>
    /// Buttons are told apart by the name of the method they call, hence the comparisons with
    /// nameof; null means that nothing has the focus.
    /// </summary>
    static string? Focused(GameHarness h) => h.Engine.Ui.Focus.Focused?.HandlerName;

    /// <summary>
    /// The key only takes effect in the frames stepped after it. A caller passes more frames where
    /// the key sets off longer work, such as rebuilding the menu.
    /// </summary>
    static void Key(GameHarness h, string key, int frames = 3)
    {
        MenuKit.Key(key);
        h.Step(frames);
    }

    static void Press(GameHarness h, string handler)
    {
        MenuKit.Press(h, handler);
        h.Step(2);
    }

    [Fact]
    public void German_chosen_by_keys_rebuilds_the_menu_in_german_and_stays_for_the_next_launch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kessi-settings-" + Guid.NewGuid().ToString("N"));
        // Left undisposed on purpose: disposing a harness empties its data folder, and the second
        // launch below has to find the stored language there.
        var h = new GameHarness(new GameOptions { Lang = "en" }, dataDir: dir);
        h.Step(2);
        Press(h, nameof(SettingsPanel.open));
        Assert.True(MenuScene.Settings!.IsOpen);
        // The enter presses below go to whatever has the focus, so they change the language only
        // because opening from the menu puts it here.
        Assert.Equal(nameof(SettingsPanel.languenext), Focused(h));
        // system, English, French, German
        for (int i = 0; i < 3; i++) { Key(h, "enter", 4); }
        Assert.Equal("de", Preferences.Current.Language);
        Assert.Equal("de", Traduction.langage);
        // the rebuilt menu opens the panel again, in German, with the focus where it was
        Assert.True(MenuScene.Settings!.IsOpen);
        Assert.Equal("Deutsch", MenuScene.Settings.languageValue!.Value);
        Assert.Equal("Einstellungen", MenuScene.Settings.title!.Value);
        Assert.Equal(nameof(SettingsPanel.languenext), Focused(h));
        Key(h, "escape");
        Assert.False(MenuScene.Settings.IsOpen);
        // Escape closed the panel alone; the menu under it is still the screen.
        Assert.Equal("menu", SurvivalSwitch.Screen());
        Assert.Equal(Traduction.survie, MenuKit.Button(h, nameof(MenuPrincipal.unjouersurvie)).GameObject.GetComponentInChildren<Text>()!.Value);

        // a launch without --lang follows the stored choice
        var again = new GameHarness(dataDir: dir);
        again.Step(2);
        Assert.Equal("de", Traduction.langage);
        again.Dispose();
    }

    [Fact]
    public void The_choices_are_stored_at_once_and_the_record_stays_byte_for_byte_until_the_next_run_end()
    {
        using var h = MenuKit.SignedIn();
        // one run end, so the record is on disk
        Press(h, nameof(MenuPrincipal.unjouersurvie));
        MenuKit.DieAndWaitForResults(h);
        h.Step(20); // the panel has grown
        Press(h, nameof(MenuMort.retour));
        var record = h.Store.PathOnDisk!;
        // Taken after the run end has written the record and before any setting changes, so a
        // write caused by a setting shows as a difference.
        var before = File.ReadAllBytes(record);

        Press(h, nameof(SettingsPanel.open));
        foreach (var handler in new[] { nameof(SettingsPanel.musiquemoins), nameof(SettingsPanel.musiquemoins), nameof(SettingsPanel.effetsmoins),
                     nameof(SettingsPanel.secousses), nameof(SettingsPanel.zones) })
            Press(h, handler);
        var stored = Preferences.Load(h.DataDir);
        // A press moves a volume by 10: two on the music give 100 - 20 = 80, one on the effects
        // gives 90. Loading from the folder shows the choices are on disk while the panel is still
        // open.
        Assert.Equal((80, 90, true, true), (stored.MusicVolume, stored.EffectsVolume, stored.ReduceShake, stored.ShowHitBoxes));
        // The audio takes the percentage as a fraction, 80 becoming 0.8, and has it without a
        // restart.
        Assert.Equal((0.8f, 0.9f), (Audio.MusicVolume, Audio.EffectsVolume));
        Assert.Equal(0.2f, ParticleSystem.FlashAlpha);
        Assert.Equal("80 %", MenuScene.Settings!.musicValue!.Value);
        Press(h, nameof(SettingsPanel.close));
        Assert.Equal(before, File.ReadAllBytes(record));

        // the next saving moment writes the record as usual
        Press(h, nameof(MenuPrincipal.unjouersurvie));
        MenuKit.DieAndWaitForResults(h);
        // Guards the comparison above: the record can still change, so its equal bytes came from
        // the settings leaving it alone.
        Assert.NotEqual(before, File.ReadAllBytes(record));
    }

    [Fact]
    public void Volumes_stop_at_their_ends()
    {
        using var h = MenuKit.SignedIn();
        Press(h, nameof(SettingsPanel.open));
        Press(h, nameof(SettingsPanel.musiqueplus));
        Assert.Equal(100, Preferences.Current.MusicVolume);
        // Twelve steps of 10 down from 100 would reach -20, so the last two presses must leave the
        // volume at 0.
        for (int i = 0; i < 12; i++) Press(h, nameof(SettingsPanel.effetsmoins));
        Assert.Equal(0, Preferences.Current.EffectsVolume);
        Assert.Equal("0 %", MenuScene.Settings!.effectsValue!.Value);
    }

    [Fact]
    public void From_the_pause_panel_the_settings_open_over_it_and_escape_goes_back_to_it()
    {
        using var h = MenuKit.SignedIn();
        Press(h, nameof(MenuPrincipal.unjouersurvie));
        Key(h, "escape");
        Press(h, nameof(SettingsPanel.open));
        var panels = new List<SettingsPanel>();
        // Only active panels are collected, and Single then fails unless exactly one of them
        // belongs to the run.
        h.Engine.FindObjectsOfType(panels, includeInactive: false);
        var inRun = panels.Single(p => p.inRun);
        Assert.True(inRun.IsOpen);
        // Over a run the focus starts on the close button, not on the language as in the menu.
        Assert.Equal(nameof(SettingsPanel.close), Focused(h));
        // a language chosen here waits for the run to be left: system, English, ..., Italian
        var before = Traduction.langage;
        for (int i = 0; i < 5; i++) inRun.languenext();
        h.Step(2);
        Assert.Equal("it", Preferences.Current.Language);
        Assert.Equal("Italiano", inRun.languageValue!.Value);
        // The preference and the panel's label change at once, but the language in use must not,
        // as the run's texts are already built.
        Assert.Equal(before, Traduction.langage);
        Assert.True(MenuEnJeu.isPaused);
        Key(h, "escape");
        Assert.False(inRun.IsOpen);
        Assert.True(MenuEnJeu.isPaused);
        // The escape that closed the settings must not also reach the pause panel and resume the
        // run.
        Assert.False(MenuEnJeu.reprise);
        Assert.Equal(nameof(MenuEnJeu.clickcontinuer), Focused(h));

        // Leaving the run builds the menu again, and that is where the waiting language is taken
        // up.
        Press(h, nameof(MenuEnJeu.clickquitter));
        h.Step(3);
        Assert.Equal("it", Traduction.langage);
        Assert.Equal("menu", SurvivalSwitch.Screen());
        Assert.Equal(Traduction.survie, MenuKit.Button(h, nameof(MenuPrincipal.unjouersurvie)).GameObject.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void The_game_service_cycles_through_the_servers_the_folder_knows_and_the_next_start_uses_the_choice()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kessi-settings-" + Guid.NewGuid().ToString("N"));
        // a folder that signed in to a server once (--service-url): its token is kept
        GameServiceChoice.SetToken(dir, "http://127.0.0.1:8085/", "k1.token");
        // Started after the token is stored, so the server is already known to the folder when the
        // panel opens.
        using var h = new GameHarness(new GameOptions { Lang = "en" }, dataDir: dir);
        h.Step(2);
        Press(h, nameof(SettingsPanel.open));
        Assert.Equal("This computer", MenuScene.Settings!.serviceValue!.Value);
        Press(h, nameof(SettingsPanel.serveur));
        Assert.Equal("127.0.0.1:8085", MenuScene.Settings.serviceValue.Value);
        // The label shows only host and port, while the stored choice is the whole address, which
        // is also the key of the token.
        Assert.Equal("http://127.0.0.1:8085/", GameServiceChoice.Chosen(dir));

        // the next start speaks to that server (the command line's still comes first)
        using (var next = GameServiceChoice.Make(new GameOptions { DataDir = dir }, new Preferences(), dir) as IDisposable)
            Assert.Equal("http://127.0.0.1:8085/", Assert.IsType<RemoteGameService>(next).Server);
        // The folder still has port 8085 chosen here, so getting 9000 proves the order of
        // precedence. The address also gains its closing slash.
        using (var given = GameServiceChoice.Make(new GameOptions { DataDir = dir, ServiceUrl = "http://127.0.0.1:9000" }, new Preferences(), dir) as IDisposable)
            Assert.Equal("http://127.0.0.1:9000/", Assert.IsType<RemoteGameService>(given).Server);

        Press(h, nameof(SettingsPanel.serveur));
        Assert.Equal("This computer", MenuScene.Settings.serviceValue.Value);
        // An empty choice stands for the service on this computer.
        Assert.Equal("", GameServiceChoice.Chosen(dir));
        using (var local = GameServiceChoice.Make(new GameOptions { DataDir = dir }, new Preferences(), dir) as IDisposable)
            Assert.IsType<LocalGameService>(local);
        // Going back to the local service clears the choice but keeps the server's token.
        Assert.Equal("k1.token", GameServiceChoice.Token(dir, "http://127.0.0.1:8085/"));
    }
}
