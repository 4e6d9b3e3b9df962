using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Levels;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>What a level scene is made of, for the bot, the report and tests.</summary>
public sealed class LevelObjects
{
    public required LevelData Data;
    public required GameObject Run;
    public required GameObject Results;
    public required GameObject Hero;
    public required Camera Camera;
    public required Canvas Hud;
    public required GameObject EndLine;
    /// <summary>The time-slow button (drag levels spend charges with it; teleport levels too).</summary>
    public required GameObject SlowButton;
    /// <summary>The plasma shield and the fireball maker of a shield level.</summary>
    public PlasmaShield? Shield;
    public FireBall? Fireballs;
    /// <summary>The hero component and the shower of a meteor level.</summary>
    public PlayerNiveauBonus? Survival;
    public MeteorShower? Shower;
}

/// <summary>Builds every level scene from its level file, with the survival run's parts.</summary>
public static class LevelScene
{
    sealed class Shared { public LevelObjects? Current; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The level scene being played, or null outside one.</summary>
    public static LevelObjects? Current { get => S.Current; private set => S.Current = value; }

    /// <summary>A level scene is going away with its objects; a newer one may already be built.</summary>
    internal static void Leave(LevelObjects? objects)
    {
        if (ReferenceEquals(Current, objects)) Current = null;
    }

    /// <summary>Registers a scene per playable level, in level order, after whatever is registered already.</summary>
    public static void RegisterAll(Engine engine)
    {
        foreach (var level in LevelCatalog.Levels)
        {
            var data = level;
            engine.Scenes.Register(data.Scene, () => Build(data));
        }
    }

    /// <summary>The narrowest view that keeps a hero starting at <paramref name="startX"/> and a unit round it in sight.</summary>
    public static float NarrowestAspectFor(float startX, float halfHeight) =>
        Math.Max(Camera.MinAspect, (Math.Abs(startX) + 1f) / halfHeight);

    public static void Build(LevelData data)
    {
        Current = null;
        var rules = RunContext.ForScene(data.Scene);
        RunContext.Enter(rules with
        {
            Control = data.Control == LevelControl.Teleport ? ControlScheme.Teleport : ControlScheme.Drag,
            StartVelocity = new Vector2(data.Speed, 0),
            HeroStartX = data.HeroStartX,
            Goal = data.Goal,
            Countdown = data.Countdown,
            GrowthCap = data.GrowthCap,
            // the next button follows the build order, in which a level without a file has no place
            NextLevel = rules.NextLevel == null ? null : LevelCatalog.NextOf(data.Scene),
        });
        Obj("Traduction").AddComponent<TraductionHost>();

        var run = Obj("jeu");
        run.SetActive(false);

        var (camObj, cam) = RunParts.RunCamera(run.Transform);
        var advance = camObj.AddComponent<CameraAvancementNiveau>();
        advance.MainCamera = cam;
        // a hero that starts far left (the shield levels) must stay in view in a narrow window
        cam.NarrowestAspect = NarrowestAspectFor(RunContext.Current.HeroStartX, cam.OrthographicSize);

        RunParts.Backdrop(run.Transform, cam, RunParts.SkyLook.ForAct(LevelCatalog.ActOf(data.Number)), data.Number);

        bool teleport = data.Control == LevelControl.Teleport;
        var hero = RunParts.Hero(run.Transform, teleport);
        Replays.Ghost.Add(run.Transform, hero, data.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (data.Control == LevelControl.Meteor) MeteorLevel.Sky(camObj.Transform, cam);

        var field = Obj("Field", run.Transform);
        BuildCourse(field.Transform, data, hero, cam);

        var (hud, score) = RunParts.ScoreAndHud(run.Transform, cam);
        FragmentCounter(hud, hero, data);
        RunParts.GrowLabel(hud, hero);
        // under the pause panel, which covers it when the game is paused
        if (data.Title != null) LevelTitle.Build(hud.Transform, data.Title);
        LevelGoalLine.Build(hud.Transform, data.Control, data.Goal);
        // a score goal stands beside the score for the whole attempt
        if (data.Goal.Kind == GoalKind.Score) ScoreGoal(score, data.Goal.Minimum);

        var (slowGroup, buttoninvi) = RunParts.SlowButton(hud, run.Transform, cam);
        // no time-slow charges come in the shield and meteor levels
        if (data.Control is LevelControl.Shield or LevelControl.Meteor) slowGroup.SetActive(false);
        // the attempt's texts and the practice's under the pause panel, which covers them
        var attemptTexts = AttemptLabels(hud);
        var practiceTexts = LevelAttempt.Practice ? PracticeLabels(hud, data) : null;
        var pause = PauseMenu.Build(hud.Transform, camObj, inLevel: true);
        AppPaused.AddTo(run.Transform);
        var gauges = RunParts.Effects(run.Transform, hero, hud);
        // rocks breaking and meteors landing burst every second or so: their copies are made up front
        if (data.Control is LevelControl.Shield or LevelControl.Meteor && AnimMetorExplosionOf(run) is { } fx) fx.prewarm = AnimMetorExplosion.PoolSize;

        if (teleport)
        {
            var tp = hero.GetComponent<PlayerTp>()!;
            tp.player = hero;
            tp.Maincamera = cam;
            tp.buttoninvi = buttoninvi;
            tp.lacanvas = hud;
            tp.laRadialProgressBar = gauges.TimeSlow;
            RunParts.SlideBonus(hero, cam, buttoninvi);
        }
        else if (data.Control != LevelControl.Shield)
        {
            var drag = Obj("DragNiveau", run.Transform, 0, 0, -11).AddComponent<DragNiveau>();
            drag.player = hero;
            drag.Maincamera = cam;
            DragRingFor(run, hero, cam);
            var slow = hero.AddComponent<PlayerCliqueRalenti>();
            (slow.player, slow.Maincamera, slow.buttoninvi, slow.lacanvas, slow.laRadialProgressBar) = (hero, cam, buttoninvi, hud, gauges.TimeSlow);
        }

        PlasmaShield? shield = null;
        FireBall? fireballs = null;
        if (data.Control == LevelControl.Shield) (shield, fireballs) = ShieldLevel.Build(run.Transform, camObj, cam, hero, hud);
        PlayerNiveauBonus? survival = null;
        MeteorShower? shower = null;
        if (data.Control == LevelControl.Meteor) (survival, shower) = MeteorLevel.Build(run.Transform, cam, hero, hud, data.Shower!.Value, data.MeteorEvents);

        var tuto = Tutorial(run.Transform, data, cam);
        if (data.Control == LevelControl.Shield && tuto != null) tuto.arrow = ShieldLevel.Arrow(camObj.Transform, hero);

        // the results show instead of the run once the bookkeeping is done
        var resultsCanvas = CanvasObj("ResultsCanvas", null, 20);
        var results = ResultsScreens.BuildAdventure(resultsCanvas.Transform);
        ResultsScreens.AdventureSky(results.Root);
        RewardPopup(data);

        var panels = Obj("MenuChangementNiveau").AddComponent<MenuChangementNiveau>();
        panels.jeu = run;
        panels.menumort = results.Root;
        Obj("LevelRun").AddComponent<LevelRun>();
        var attempt = Attempt(run, attemptTexts, data, survival);
        pause.restart = attempt.Restart;
        if (practiceTexts != null)
        {
            var practice = Obj("PracticeRun", run.Transform).AddComponent<PracticeRun>();
            (practice.run, practice.attempt, practice.notice) = (run, attempt, practiceTexts);
        }

        MenuScene.BuildLoadingOverlay(shown: true);

        Current = new LevelObjects
        {
            Data = data, Run = run, Results = results.Root, Hero = hero, Camera = cam, Hud = hud,
            EndLine = field.Transform.Find("EndLine")!.GameObject, SlowButton = slowGroup,
            Shield = shield, Fireballs = fireballs, Survival = survival, Shower = shower,
        };
    }

    /// <summary>The attempt's own texts: its number at the start, the percent reached at a death and a new best.</summary>
    static LevelAttempt Attempt(GameObject run, (Text Number, Text Percent, Text Best) texts, LevelData data, PlayerNiveauBonus? survival)
    {
        var attempt = Obj("LevelAttempt", run.Transform).AddComponent<LevelAttempt>();
        attempt.run = run;
        (attempt.startX, attempt.endX, attempt.survival, attempt.countdown) = (data.HeroStartX, data.EndX, survival, data.Countdown);
        (attempt.attemptText, attempt.percentText, attempt.bestText) = texts;
        return attempt;
    }

    static (Text Number, Text Percent, Text Best) AttemptLabels(Canvas hud)
    {
        // over the level's title, which stands low in the view
        var number = Label("attempt", hud.Transform, Bottom, V(0, -345), V(900, 80), "", 50, TextAlign.Center, UiColors.TextDim, Bottom);
        number.Bold = true;
        var percent = Label("percent", hud.Transform, Center, V(0, -40), V(900, 190), "", 150, TextAlign.Center, UiColors.Text);
        percent.Bold = true;
        var best = Label("newbest", hud.Transform, Center, V(0, 90), V(900, 90), "", 64, TextAlign.Center, UiColors.Gold);
        best.Bold = true;
        percent.GameObject.SetActive(false);
        best.GameObject.SetActive(false);
        return (number, percent, best);
    }

    /// <summary>The practice's checkpoints, its word on screen in the act's colour, and the line that says it counts for nothing.</summary>
    static Text PracticeLabels(Canvas hud, LevelData data)
    {
        var colour = LevelCatalog.ActOf(data.Number) switch
        {
            1 => Color.FromHex(0xC9FF00FF, true),
            2 => Color.FromHex(0x3FE0FFFF, true),
            3 => Color.FromHex(0xFF9A3DFF, true),
            _ => Color.FromHex(0xC58BFFFF, true),
        };
        // under the score, where nothing else stands during a run
        var banner = MenuUi.Box("practice", hud.Transform, Top, V(0, 150), V(420, 76), colour, 38, Top);
        var word = Label("word", banner.Transform, Center, Vector2.Zero, V(400, 70), "", 46, TextAlign.Center, MenuUi.Ink);
        word.Bold = true;
        word.Shadow = false;
        word.MinFontSize = 28;
        // a user level from the Custom page keeps its own record: the banner says so
        bool own = LevelAttempt.RecordsAs != null;
        LocalLabel.On(word, () => own ? EditorTexts.Custom.Now : CardTexts.Practice.Now);
        var note = Label("practicenote", hud.Transform, Top, V(0, 234), V(1100, 50), "", 30, TextAlign.Center, UiColors.TextDim, Top);
        note.MinFontSize = 22;
        LocalLabel.On(note, () => own ? EditorTexts.OwnRecord.Now : CardTexts.NoRecord.Now);
        var notice = Label("checkpoint", hud.Transform, Center, V(0, 160), V(900, 80), "", 52, TextAlign.Center, colour);
        notice.Bold = true;
        notice.GameObject.SetActive(false);
        return notice;
    }

    /// <summary>The faint ring of the drag's box round the hero, drawn while the drag is held.</summary>
    static void DragRingFor(GameObject run, GameObject hero, Camera cam)
    {
        var sprite = SpriteCatalog.Get("ring");
        var host = Obj("DragRing", run.Transform, 0, 0, -10);
        var ring = SpriteObj("ring", sprite, host.Transform, 0, 0, 0, 1f, 26);
        // the ring spans the box a finger takes the hero in
        ring.Transform.LocalScale = new Vector3(DragNiveau.Grab.X * 2 / sprite.WorldSize.X, DragNiveau.Grab.Y * 2 / sprite.WorldSize.Y, 1);
        ring.GameObject.SetActive(false);
        var d = host.AddComponent<DragRing>();
        (d.player, d.cam, d.ring) = (hero, cam, ring);
    }

    /// <summary>Rocks, pick-ups, spinners, black holes and the end line.</summary>
    static void BuildCourse(Transform field, LevelData data, GameObject hero, Camera cam)
    {
        var rocks = Obj("Rocks", field);
        var holes = new List<(LevelBlackHole Hole, GameObject Go)>();
        foreach (var h in data.BlackHoles)
        {
            var go = SpriteObj("BlackHole", SpriteCatalog.Get("blackhole"), field, h.Position.X, h.Position.Y, -9.5f, 1.6f, 5);
            holes.Add((h, go.GameObject));
            if (h.PullsHero) Pull(hero, go.GameObject, cam, wake: false);
        }
        foreach (var r in data.Rocks)
        {
            var go = RunParts.Rock(rocks.Transform, r.Position, r.Size, r.Shape, r.Fragment, r.Rotation);
            if (r.Hits > 0) ShieldLevel.MakeShieldRock(go, r.Hits);
            if (r.Sway.Moves)
            {
                var sway = go.AddComponent<Sway>();
                (sway.amplitude, sway.period, sway.phase) = (r.Sway.Amplitude, r.Sway.Period, r.Sway.Phase);
            }
            if (r.Spin != SpinSpeed.None)
            {
                go.AddComponent<Body2D>();
                if (r.Spin == SpinSpeed.Fast) go.AddComponent<RotationObjetniveau>(); else go.AddComponent<rotationobjet>();
            }
            foreach (var (h, hole) in holes) if (h.PullsRocks) Pull(go, hole, cam, wake: true);
        }
        var items = Obj("Items", field);
        foreach (var i in data.Items)
        {
            var go = RunParts.Item(items.Transform, i.Tag, i.Position);
            if (i.Tag == "pickup") foreach (var (h, hole) in holes) if (h.PullsFragments) Pull(go, hole, cam, wake: true);
        }
        // what the hero takes is kept out until the attempt starts again: room for every item now,
        // so that no pick-up grows a list in play
        int fragments = data.Items.Count(i => i.Tag == "pickup");
        Pickups.bonus.EnsureCapacity(fragments);
        Player.bonus.EnsureCapacity(data.Items.Count - fragments);
        foreach (var s in data.Spinners) Spinner(field, s);

        var end = Obj("EndLine", field, data.EndX, 0, -10, "EndLine");
        var line = SpriteObj("glow", SpriteCatalog.Get("endline"), end.Transform, 0, 0, 0, 1, 15);
        line.Size = new Vector2(1, 11f / line.Sprite!.WorldSize.Y);
        var box = end.AddComponent<PolygonCollider2D>();
        box.Points = Box(0.3f, 12f);
        // a meteor level is played in the dimension, far from its course and its line
        if (data.Control != LevelControl.Meteor) hero.GetComponent<Player>()!.endLine = end.Transform;
    }

    /// <summary>Pulls <paramref name="go"/> towards a black hole; <paramref name="wake"/> waits until the view comes near.</summary>
    static void Pull(GameObject go, GameObject hole, Camera cam, bool wake)
    {
        var m = go.AddComponent<Magnet>();
        m.lemagnet = hole;
        if (!wake) return;
        m.Enabled = false;
        var w = go.AddComponent<WakeNearView>();
        w.cam = cam;
        w.target = m;
    }

    static void Spinner(Transform field, LevelSpinner s)
    {
        var go = Obj("Spinner", field, s.Position.X, s.Position.Y, -10);
        go.Transform.LocalRotation = s.Angle;
        var body = go.AddComponent<Body2D>();
        body.GravityScale = 0;
        if (s.Speed == SpinSpeed.Fast) go.AddComponent<RotationObjetniveau>(); else go.AddComponent<rotationobjet>();
        var sprite = SpriteCatalog.Get("spinner");
        for (int a = 0; a < s.Arms; a++)
        {
            // arms of a cross share the hub: each bar goes right through it
            var bar = Obj("Bar", go.Transform, 0, 0, 0, "Asteroid");
            bar.Transform.LocalRotation = 180f / s.Arms * a;
            var r = bar.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = 25;
            r.Size = new Vector2(s.Length / sprite.WorldSize.X, 1);
            var col = bar.AddComponent<PolygonCollider2D>();
            col.Points = Box(s.Length, sprite.WorldSize.Y * 0.7f);
            col.IsTrigger = false;
        }
    }

    static AnimMetorExplosion? AnimMetorExplosionOf(GameObject run)
    {
        var list = new List<AnimMetorExplosion>();
        run.GetComponentsInChildren(list, true);
        return list.Count > 0 ? list[0] : null;
    }

    public static Vector2[] Box(float w, float h) =>
        [new(-w / 2, -h / 2), new(w / 2, -h / 2), new(w / 2, h / 2), new(-w / 2, h / 2)];

    static void ScoreGoal(Score score, int goal)
    {
        score.goal = goal;
        var label = score.lescore!;
        label.Wrap = false;
        label.GetComponent<UiElement>()!.Size = V(1100, 90);
    }

    /// <summary>The fragment count in the top-left corner, with the goal beside it in fragment levels.</summary>
    static void FragmentCounter(Canvas hud, GameObject hero, LevelData data)
    {
        bool any = data.FragmentCount > 0;
        var group = Ui("Fragments", hud.Transform, TopLeft, V(30, 30), V(360, 80), TopLeft).GameObject;
        group.SetActive(any);
        Picture("icon", group.Transform, Left, V(0, 0), V(64, 64), SpriteCatalog.Get("pickup"), null, Left);
        var count = Label("compteurpickup", group.Transform, Left, V(76, 0), V(120, 72), "0", 56, TextAlign.Left, UiColors.Gold, Left);
        count.Bold = true;
        hero.GetComponent<Pickups>()!.compteurpickuptext = count;
        var goal = data.Goal;
        if (goal.Kind == GoalKind.Fragments)
            Label("goal", group.Transform, Left, V(150, 2), V(160, 60), "/ " + Numbers.Grouped(goal.Minimum, Traduction.langage), 40, TextAlign.Left, UiColors.TextDim, Left);
    }

    /// <summary>The tutorial texts of the file, each pinned to its place in the level or on the view, over a shadow twin.</summary>
    static tutoriel? Tutorial(Transform run, LevelData data, Camera cam)
    {
        var host = Obj("tutoriel", run);
        if (data.Texts.Count == 0 && data.Pointer == null) return null;
        var canvas = CanvasObj("TutorialCanvas", run, 5);
        canvas.WorldCamera = cam;
        var tuto = host.AddComponent<tutoriel>();
        tuto.pointer = data.Pointer;
        foreach (var t in data.Texts)
        {
            // two lines of the full size fit; a longer text shrinks
            var pin = Ui(t.Field, canvas.Transform, TopLeft, Vector2.Zero, V(t.Width * 108, 130), Center);
            // a dim backing keeps the words readable over a planet or a bright nebula
            var backing = Picture("backing", pin.Transform, Center, Vector2.Zero, pin.Size + V(24, 0), null, new Color(0.03f, 0.04f, 0.1f, 0.5f));
            backing.CornerRadius = 36;
            var shadow = Label("shadow", pin.Transform, Center, V(4, 4), pin.Size, "", 44, TextAlign.Center, new Color(0.02f, 0.03f, 0.08f, 0.85f));
            var main = Label("text", pin.Transform, Center, Vector2.Zero, pin.Size, "", 44, TextAlign.Center, UiColors.Text);
            shadow.MinFontSize = main.MinFontSize = 28;
            var p = pin.GameObject.AddComponent<WorldPin>();
            (p.world, p.cam, p.element, p.onView) = (t.Position, cam, pin, t.OnView);
            if (t.From > 0 || t.For > 0)
            {
                var timed = pin.GameObject.AddComponent<TimedText>();
                (timed.from, timed.seconds, timed.parts) = (t.From, t.For, [main.GameObject, shadow.GameObject, backing.GameObject]);
            }
            tuto.Attach(t.Field, main, shadow);
        }
        return tuto;
    }

    /// <summary>The first-win pop-up: its object's name is the reward in shards; the win sequence shows it.</summary>
    static void RewardPopup(LevelData data)
    {
        var go = Obj(data.Reward.ToString(System.Globalization.CultureInfo.InvariantCulture), null, 0, 0, 0, "larecompense");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = 30;
        canvas.Enabled = false;
        var panel = MenuUi.Panel("panel", go.Transform, Top, V(0, 40), V(620, 150));
        Picture("shard", panel.Transform, Left, V(40, 0), V(80, 80), SpriteCatalog.Get("icon_shard"), null, Left);
        var t = Label("amount", panel.Transform, Center, V(40, 0), V(420, 100), "+" + go.Name, 72, TextAlign.Center, UiColors.Gold);
        t.Bold = true;
    }
}
