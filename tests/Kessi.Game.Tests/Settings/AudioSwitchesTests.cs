/*
 * Checks the music and effects switches in the main menu and in the pause menu against the record
 * held in GPG_CloudSaveSystem, where "1" is on and "0" is off. A press must change the record, the
 * icon and the sound at once, while the settings store on disk changes only through savestore. The
 * menu test starts from a record written to a temporary directory by StoredRecord and reads the
 * disk again through ReadBack. The run tests use a survival harness and also follow the effect
 * sounds and the music of a slow motion.
 */
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Tests.PauseKit;

namespace Kessi.Game.Tests;

public class AudioSwitchesTests
{
    /// <summary>
    /// The tests compare sprites with Assert.Same, so they depend on the catalogue returning one
    /// and the same instance for a name.
    /// </summary>
    static Sprite Pic(string name) => SpriteCatalog.Get(name);

    /// <summary>A main scene with only what the switches need: strings, sign-in (which loads the record), the panel.</summary>
    static (GameHarness, MenuMusique) MenuWithSwitches(string dataDir)
    {
        // Not disposed here: ownership passes to the caller with the returned tuple. The scene is
        // not loaded at once, because its builder has to be replaced first.
        var h = new GameHarness(dataDir: dataDir, load: false);
        MenuMusique? m = null;
        h.Engine.Scenes.Replace("menu", () =>
        {
            SceneKit.Obj("Traduction").AddComponent<TraductionHost>();
            SceneKit.Obj("PlayGames").AddComponent<PlayGamesScript>();
            MenuScene.BuildLoadingOverlay();
            m = AudioSwitches.BuildMenuPanel(SceneKit.CanvasObj("Canvas").Transform);
        });
        h.Engine.LoadSceneNow("menu");
        // Checking right after the load would be too early, since the panel can only show the
        // record once the sign-in has brought it in.
        h.Step(3);
        return (h, m!);
    }

    static string StoredRecord(params (string Key, string Value)[] values)
    {
        // A new GUID in the name gives each call its own directory, so one test never reads
        // another's record.
        var dir = Path.Combine(Path.GetTempPath(), "kessi-test-" + Guid.NewGuid().ToString("N"));
        var store = SettingsStore.Open(dir);
        foreach (var (k, v) in values) store.SetString(k, v);
        // A failed write stops the test here rather than showing up later as a wrong icon.
        Assert.True(store.Save());
        return dir;
    }

    [Fact]
    public void The_main_menu_switches_show_the_stored_record_and_change_it_in_memory_until_a_save()
    {
        var (h, m) = MenuWithSwitches(StoredRecord(("savemusique", "0"), ("savebruitage", "1")));
        // Takes over the harness made by MenuWithSwitches, so it is disposed when the test ends.
        using var _ = h;
        var music = m.GetComponent<AudioSource>()!;
        // the record arrives after the first frame (sign-in completes then); the panel follows it
        Assert.Same(Pic("icon_music_off"), m.bmusique!.Sprite);
        Assert.Same(Pic("icon_effects_on"), m.bbruitage!.Sprite);
        Assert.False(music.IsPlaying);
        Assert.Equal(Traduction.musique, m.musiqueLabel!.Value);
        Assert.Equal(Traduction.effets, m.effetLabel!.Value);

        var root = m.GameObject;
        Press(h, ButtonOf(root, nameof(MenuMusique.lamusique)));
        Press(h, ButtonOf(root, nameof(MenuMusique.unbruitage)));
        // The record starts as ("0", "1"), so one press on each switch swaps both values. The
        // strings in the record and the integers in MenuMusique have to move together.
        Assert.Equal(("1", "0"), (GPG_CloudSaveSystem.savemusique, GPG_CloudSaveSystem.savebruitage));
        Assert.Equal((1, 0), (MenuMusique.levolume, MenuMusique.lebruitage));
        Assert.Same(Pic("icon_music_on"), m.bmusique.Sprite);
        Assert.Same(Pic("icon_effects_off"), m.bbruitage.Sprite);
        Assert.True(music.IsPlaying);
        Assert.Equal("music_menu", music.Clip!.Name);
        // nothing reaches the store until a saving moment
        Assert.Equal(("0", "1"), (h.Store.GetString("savemusique"), h.Store.GetString("savebruitage")));
        Assert.Equal(("0", "1"), ReadBack(h));
        // This call carries the change to disk: ReadBack gives ("0", "1") just before it and ("1",
        // "0") just after.
        GPG_CloudSaveSystem.savestore();
        Assert.Equal(("1", "0"), ReadBack(h));

        // the menu music gives way to a survival run's own and comes back after it
        MenuChangement.camactuelle = Panel.Run;
        h.Step();
        Assert.False(music.IsPlaying);
        MenuChangement.camactuelle = Panel.Menu;
        h.Step();
        Assert.True(music.IsPlaying);
        Press(h, ButtonOf(root, nameof(MenuMusique.lamusique)));
        Assert.False(music.IsPlaying);
        Assert.Same(Pic("icon_music_off"), m.bmusique.Sprite);
    }

    static (string, string) ReadBack(GameHarness h)
    {
        // Opens a second store on the same directory, so the values come from the file and not
        // from what h.Store holds in memory.
        var disk = SettingsStore.Open(h.DataDir);
        return (disk.GetString("savemusique"), disk.GetString("savebruitage"));
    }

    [Fact]
    public void The_pause_switches_stop_and_restart_the_run_music_and_leave_the_store_alone()
    {
        using var h = GameHarness.Survival();
        h.Seconds(0.5f);
        var music = RunMusic(h);
        Assert.True(music.IsPlaying);
        Assert.Equal("music_run", music.Clip!.Name);

        Key(h, "escape");
        // The lookup does not ask for inactive objects, so it comes after the key that opens the
        // pause panel.
        var panel = h.Run.Root.GetComponentInChildren<MenuMusiqueNiveau>()!;
        Assert.Same(Pic("icon_music_on"), panel.bmusiqueIG!.Sprite);
        Assert.Equal(Traduction.musique, Menu(h).musique!.Value);
        Assert.Equal(Traduction.effets, Menu(h).effet!.Value);

        Press(h, nameof(MenuMusiqueNiveau.lamusiqueig));
        Assert.False(music.IsPlaying);
        Assert.Equal("0", GPG_CloudSaveSystem.savemusique);
        Assert.Same(Pic("icon_music_off"), panel.bmusiqueIG.Sprite);
        Press(h, nameof(MenuMusiqueNiveau.unbruitage));
        Assert.Equal("0", GPG_CloudSaveSystem.savebruitage);
        Assert.Same(Pic("icon_effects_off"), panel.bbruitageIG!.Sprite);

        Press(h, nameof(MenuMusiqueNiveau.lamusiqueig));
        Assert.True(music.IsPlaying);
        // started again from the top, and held by the pause
        h.Seconds(0.5f);
        Assert.Equal(0f, music.PlaybackPosition);
        Press(h, nameof(MenuEnJeu.clickcontinuer));
        // The countdown takes 3 of these 3.5 seconds and the music is held meanwhile. About 0.5
        // seconds of playing remain, which is why a track restarted from 0 must stand between 0.3
        // and 0.6.
        h.Seconds(3.5f);
        Assert.False(MenuEnJeu.isPaused);
        Assert.InRange(music.PlaybackPosition, 0.3f, 0.6f);
        Assert.Equal(("1", "0"), (GPG_CloudSaveSystem.savemusique, GPG_CloudSaveSystem.savebruitage));
        Assert.Empty(h.Store.All);

        // the next pause reads the record again
        GPG_CloudSaveSystem.savebruitage = "1";
        Key(h, "p");
        Assert.Same(Pic("icon_effects_on"), panel.bbruitageIG.Sprite);
        Assert.Equal(1, MenuMusiqueNiveau.lebruitage);
    }

    [Theory]
    [InlineData("1", "1")]
    [InlineData("0", "0")]
    [InlineData("1", "0")]
    public void Music_and_effects_follow_their_switch_in_the_run(string musique, string bruitage)
    {
        using var h = GameHarness.Survival();
        h.Step(2);
        // Set before the root is switched off and on, so the new attempt starts with this record.
        // The row ("1", "0") shows that the two switches act independently.
        GPG_CloudSaveSystem.savemusique = musique;
        GPG_CloudSaveSystem.savebruitage = bruitage;
        // a new attempt, as the replay button makes one
        h.Run.Root.SetActive(false);
        h.Run.Root.SetActive(true);
        h.Step();
        var music = RunMusic(h);
        Assert.Equal(musique == "1", music.IsPlaying);

        // a fragment: an effect sound
        var hero = h.Run.Hero;
        var pickup = Colliders(h.Run.Root).Select(c => c.GameObject)
            .Where(g => g.Tag == "pickup" && g.Transform.Position.X > 30).OrderBy(g => g.Transform.Position.X).First();
        BonusNiveau.mondestopvelocity = true;
        // Brings the fragment into view, 2 units left of the camera. The step comes before
        // ScreenOf, so that the tap position is worked out from the moved camera.
        h.RunCamera.Transform.Position = new Vector3(pickup.Transform.Position.X + 2, 0, -25);
        h.Step();
        h.Tap(h.ScreenOf(new Vector2(pickup.Transform.Position.X, pickup.Transform.Position.Y)));
        h.Step(2);
        Assert.False(pickup.ActiveSelf);
        Assert.Equal(bruitage == "1", Audio.PlayLog.Contains("Pickups"));

        // a slow motion: its own music (only with music on) over the muted run music, which comes back after
        var before = hero.Components.OfType<AudioSource>().ToList();
        Player.ralentissement = 1;
        Input.Key("space");
        h.Step(2);
        Assert.True(SonCamera.volume);
        // The run music is muted, not stopped, so whether it plays after the slow motion still
        // depends on the music switch alone.
        Assert.True(music.Mute);
        var slow = hero.Components.OfType<AudioSource>().Except(before).Single();
        Assert.Equal(musique == "1", slow.IsPlaying);
        // Long enough for the slow motion to end, after which the mute must be lifted and the
        // slow-motion source silent.
        h.Seconds(6.1f);
        Assert.False(SonCamera.volume);
        Assert.False(music.Mute);
        Assert.False(slow.IsPlaying);
        Assert.Equal(musique == "1", music.IsPlaying);
    }

    static List<Collider2D> Colliders(GameObject root)
    {
        // Filled in place by the call below. Inactive objects are left out, so a fragment already
        // taken cannot be chosen again.
        var list = new List<Collider2D>();
        root.GetComponentsInChildren(list, includeInactive: false);
        return list;
    }
}
