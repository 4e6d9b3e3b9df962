/*
 * Plays level scenes with the bot and measures, step by step, how long each tutorial text can be
 * read and whether the thing it speaks of is on screen. ReadingTimeOf sets the time a text needs,
 * a Watch per text gathers the time it gets, and Overlap, Covers, Visible and InView judge a
 * single step. Names ties a text's field to what it speaks of; InView looks fields up there, so a
 * field must have an entry before a level can use it. The remaining tests check that this table
 * and the list of levels are complete, and time the text of scene 308 over two attempts.
 */
using System.Numerics;
using Kessi.Game.Levels;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>
/// Every tutorial text of every level file, played by the bot in the narrowest window the game
/// allows (4:3): the text stands whole in the view, clear of the interface, for its reading time,
/// and what it names is in the view beside it.
/// </summary>
public sealed class TutorialTextViewTests
{
    /// <summary>Seconds a player needs to read a text: a base and a share per word (docs/levels.md).</summary>
    public static float ReadingTime(string text) =>
        1.5f + 0.3f * text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Count(w => w.Any(char.IsLetterOrDigit));

    /// <summary>Seconds the thing a text names must be in the view while the text can be read.</summary>
    public const float Together = 1f;

    /// <summary>The longest reading time of a field over the five languages and both hands.</summary>
    static float ReadingTimeOf(string field)
    {
        // The slowest language decides. Ten words need 1.5 + 10 * 0.3 = 4.5 s, so a translation of
        // twelve words raises the whole field to 5.1 s.
        float most = 0;
        foreach (var lang in new[] { "en", "fr", "de", "es", "it" })
        {
            // Fill has to come before Row and mouse.Now, which are read again for each language.
            // It changes shared state: the last language of the list stays filled after the loop.
            Traduction.Fill(lang);
            most = Math.Max(most, ReadingTime(Traduction.Row(field)));
            if (MouseWords.ByField.TryGetValue(field, out var mouse)) most = Math.Max(most, ReadingTime(mouse.Now));
        }
        return most;
    }

    /// <summary>What each text talks about, as the test finds it in the scene.</summary>
    enum Named { Hero, Item, Fragment, Rock, ShieldRock, Spinner, BlackHole, Shield, SlowButton, Score }

    /// <summary>
    /// The tag is used for Named.Item alone, where it tells one pick-up from another; the other
    /// kinds are found without it and leave it null.
    /// </summary>
    static readonly Dictionary<string, (Named What, string? Tag)> Names = new()
    {
        ["suitealexplosion"] = (Named.Hero, null), ["kessiseretrouve"] = (Named.Hero, null), ["piegeparlesfrgmt"] = (Named.Rock, null),
        ["faitesglisserkessi"] = (Named.Hero, null),
        ["tbonuspetit"] = (Named.Item, "buffpetit"), ["tbonusgros"] = (Named.Item, "disbuffbig"),
        ["tbonusralentir"] = (Named.Item, "bufftemps"), ["tbonusralentirralen"] = (Named.Rock, null),
        ["tbonusralentirstop"] = (Named.Spinner, null), ["tbonusralentirbtn"] = (Named.SlowButton, null),
        ["tcollecter"] = (Named.Fragment, null),
        ["kessierre"] = (Named.Hero, null), ["alarecherche"] = (Named.Hero, null), ["touchezlecran"] = (Named.Hero, null),
        ["atteignez"] = (Named.Score, null), ["trounoir"] = (Named.BlackHole, null),
        ["etsi"] = (Named.Hero, null), ["bouclier"] = (Named.Shield, null), ["bouledefeu"] = (Named.ShieldRock, null),
        ["touchezbouledefeu"] = (Named.Hero, null), ["ctrlvitesse"] = (Named.Hero, null),
        ["touchezaste"] = (Named.Hero, null), ["visezdevant"] = (Named.ShieldRock, null), ["restezdanslanneau"] = (Named.Hero, null),
    };

    [Fact]
    public void Every_field_a_level_can_place_says_what_it_names()
    {
        // Checks one direction: a field without an entry fails here, while an entry that no field
        // uses passes.
        Assert.Empty(tutoriel.Fields.Except(Names.Keys));
    }

    public static TheoryData<string> LevelFiles()
    {
        // The catalog is loaded here because the cases are listed before a test body runs. Each
        // scene becomes a case of its own, so a failure names its level.
        LevelCatalog.Load(null);
        var data = new TheoryData<string>();
        foreach (var l in LevelCatalog.Levels.OrderBy(l => l.Number)) data.Add(l.Scene);
        return data;
    }

    [Fact]
    public void The_check_covers_every_level_file_of_the_game()
    {
        LevelCatalog.Load(null);
        // Counts the level files embedded in the game's assembly, so a file the catalog leaves out
        // breaks the first equality. The fixed total also catches a file lost from both sides, and
        // has to be changed whenever a level is added or removed.
        int files = typeof(LevelCatalog).Assembly.GetManifestResourceNames().Count(n => n.EndsWith(".lvl", StringComparison.Ordinal));
        Assert.Equal(files, LevelCatalog.Levels.Count);
        Assert.Equal(155, files);
    }

    /// <summary>
    /// Run is the current unbroken stretch of readable time and TogetherInRun the part of it with
    /// the named thing in view, which may come in pieces. Both go back to zero at a fault, while
    /// the two bests survive. Why gives the fault counted in the most steps.
    /// </summary>
    sealed class Watch(LevelText text, float reading)
    {
        public readonly LevelText Text = text;
        public readonly float Reading = reading;
        public float Run, BestRun, TogetherInRun, BestTogether;
        public readonly Dictionary<string, int> Faults = new();
        public string Why => Faults.Count == 0 ? "never shown" : Faults.MaxBy(f => f.Value).Key;
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_tutorial_text_stands_whole_in_view_with_what_it_names_for_its_reading_time(string scene)
    {
        LevelCatalog.Load(null);
        var data = LevelCatalog.Levels.Single(l => l.Scene == scene);
        // Besides saving a run, this keeps Max below from throwing on an empty list.
        if (data.Texts.Count == 0) return;
        _ = new Engine(); // the texts in every language are read in a game of their own
        // ToList matters: it reads the languages now, before the English game starts, and keeps
        // one Watch per text. A lazy query would make new ones at each pass and lose the times
        // gathered.
        var watches = data.Texts.Select(t => new Watch(t, ReadingTimeOf(t.Field))).ToList();

        using var h = new GameHarness(new GameOptions { Bot = true, Seed = 1, Lang = "en" }, load: false);
        // 1000 by 750 is the 4:3 shape, set before the scene is loaded.
        Screen.Width = 1000;
        Screen.Height = 750;
        h.Engine.LoadSceneNow(scene);
        var level = LevelScene.Current!;
        var cam = level.Camera;
        var pins = new List<UiElement>();
        // Inactive elements are included, since a text may be hidden until its moment comes.
        level.Run.GetComponentsInChildren(pins, true);
        var field = level.Run.Transform.Find("Field")!.GameObject;
        // Filled once before the first step, so the search in InView goes over the things that
        // stood in the field at the start.
        var things = new List<Transform>();
        void Walk(Transform t) { things.Add(t); foreach (var c in t.Children) Walk(c); }
        Walk(field.Transform);
        var hudTexts = new List<Text>();
        level.Hud.GameObject.GetComponentsInChildren(hudTexts, true);
        var shieldGauge = level.Shield?.text;
        var shown = watches.ToDictionary(w => w, w =>
        {
            var pin = pins.First(p => p.GameObject.Name == w.Text.Field && p.GetComponent<WorldPin>() != null);
            return (Pin: pin, Main: pin.Transform.Find("text")!.GameObject.GetComponent<Text>()!);
        });

        // long enough for every text to come and go: its place or its time, and a margin
        float horizon = data.Texts.Max(t => t.Position.X / data.Speed) + 25f;
        // With the farthest text at X = 60 and a speed of 4, the horizon is 60 / 4 + 25 = 40 s. A
        // run that ends sooner stops the loop, and the texts are judged on the time gathered by
        // then.
        for (float time = 0; time < horizon && LevelRun.Result == "running"; time += GameHarness.Dt)
        {
            h.Step();
            var port = cam.Viewport;
            foreach (var w in watches)
            {
                var (pin, main) = shown[w];
                var box = pin.ScreenRect;
                // The first fault found wins, and being shown is tested first because the box
                // means nothing for a hidden text. One pixel of overhang is allowed on each side.
                string? fault = null;
                if (!main.GameObject.ActiveInHierarchy || main.Value.Length == 0 || !level.Run.ActiveInHierarchy) fault = "not shown";
                else if (box.X < port.X - 1 || box.Right > port.Right + 1 || box.Y < port.Y - 1 || box.Bottom > port.Bottom + 1) fault = "not whole in the view";
                else if (hudTexts.FirstOrDefault(t => Covers(t, box)) is { } hud) fault = $"under the interface's '{hud.GameObject.Name}'";
                else if (shieldGauge != null && Overlap(shieldGauge.GetComponent<UiElement>()!.ScreenRect, box)) fault = "under the shield gauge";
                if (fault != null)
                {
                    // A step counts as a fault only when a shown text touches the view, so the
                    // wait before it scrolls in does not drown the real reason in Why.
                    if (fault != "not shown" && Overlap(box, port)) w.Faults[fault] = w.Faults.GetValueOrDefault(fault) + 1;
                    w.Run = w.TogetherInRun = 0;
                    continue;
                }
                // Reached only by a readable step. The bests are kept apart, so the longest run
                // and the best time together may come from different runs.
                w.Run += GameHarness.Dt;
                if (InView(level, cam, things, w.Text.Field)) w.TogetherInRun += GameHarness.Dt;
                if (w.Run > w.BestRun) (w.BestRun, w.BestTogether) = (w.Run, Math.Max(w.BestTogether, w.TogetherInRun));
                else w.BestTogether = Math.Max(w.BestTogether, w.TogetherInRun);
            }
        }

        // Every failing text is collected before the assertion, so one failure reports the whole
        // level.
        var faults = watches
            .Where(w => w.BestRun < w.Reading || w.BestTogether < Math.Min(Together, w.Reading))
            .Select(w => $"{scene}.lvl:{w.Text.Line}: {w.Text.Field} readable {w.BestRun:0.0} s of {w.Reading:0.0} s ({w.Why}), "
                         + $"with what it names {w.BestTogether:0.0} s of {Together:0.0} s")
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_meteor_level_says_in_its_view_what_to_do_for_a_while_at_each_attempt()
    {
        using var h = new GameHarness(new GameOptions { Bot = true, Seed = 1, Lang = "en" }, load: false);
        h.Engine.LoadSceneNow("308");
        var level = LevelScene.Current!;
        var texts = new List<Text>();
        level.Run.GetComponentsInChildren(texts, true);
        var text = texts.Single(t => t.GameObject.Name == "text" && t.Transform.Parent!.GameObject.Name == "touchezaste");
        var pin = text.Transform.Parent!.GameObject.GetComponent<UiElement>()!;
        // The text must still stand at 2 + 4.4 = 6.4 s and be gone at 6.6 s. Switching the run off
        // and on begins the second attempt, which must show the same objects for the same time
        // again.
        foreach (var attempt in new[] { 1, 2 })
        {
            h.Seconds(2);
            Assert.Equal("Drag Kessi clear of the meteors until the countdown ends!", text.Value);
            Assert.True(text.GameObject.ActiveInHierarchy);
            var (box, port) = (pin.ScreenRect, level.Camera.Viewport);
            Assert.True(box.X >= port.X && box.Right <= port.Right && box.Y >= port.Y && box.Bottom <= port.Bottom, $"{box} outside {port}");
            h.Seconds(4.4f);
            Assert.True(text.GameObject.ActiveInHierarchy);
            h.Seconds(0.2f);
            Assert.False(text.GameObject.ActiveInHierarchy);
            level.Run.SetActive(false);
            level.Run.SetActive(true);
        }
    }

    /// <summary>
    /// Strict comparisons: boxes that only share an edge, one ending at 100 and the other starting
    /// there, do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>An interface text with words in it whose box meets the text's.</summary>
    static bool Covers(Text t, Rect box) =>
        t.GameObject.ActiveInHierarchy && t.Enabled && t.Plain.Trim().Length > 0 && Overlap(t.GetComponent<UiElement>()!.ScreenRect, box);

    /// <summary>Whether a thing's centre is in the view, or within half a unit of its edge (a black hole on the top edge).</summary>
    static bool Visible(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreen(new Vector2(world.X, world.Y));
        var v = cam.Viewport;
        // A twentieth of the view's height: 37.5 pixels for a view 750 high.
        float m = v.Height / 20;
        return new Rect(v.X - m, v.Y - m, v.Width + 2 * m, v.Height + 2 * m).Contains(s);
    }

    static bool InView(LevelObjects level, Camera cam, List<Transform> things, string field)
    {
        var (what, tag) = Names[field];
        // These kinds are answered without a search. The shield and the slow button only have to
        // be active, and the score counts as always in view.
        switch (what)
        {
            case Named.Hero: return Visible(cam, level.Hero.Transform.Position);
            case Named.Shield: return level.Shield != null && level.Shield.GameObject.ActiveInHierarchy;
            case Named.SlowButton: return level.SlowButton.ActiveInHierarchy;
            case Named.Score: return true;
        }
        foreach (var t in things)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy) continue;
            // The "or" belongs to the name pattern, so a Rock needs the tag Asteroid and one of
            // the two names.
            bool match = what switch
            {
                Named.Item => go.Tag == tag,
                Named.Fragment => go.Tag == "pickup",
                Named.Rock => go.Tag == "Asteroid" && go.Name is "Asteroid" or "Fragment",
                Named.ShieldRock => go.Tag is "Asteroid20" or "Asteroid40",
                Named.Spinner => go.Name == "Spinner",
                Named.BlackHole => go.Name == "BlackHole",
                _ => false,
            };
            // One matching thing in view is enough, however many others are outside it.
            if (match && Visible(cam, t.Position)) return true;
        }
        return false;
    }
}
