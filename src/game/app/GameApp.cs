using Kessi.Game.Art;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>What the command line chose for the game (the host parses it).</summary>
public sealed class GameOptions
{
    public string? Lang { get; set; }
    public bool Survival { get; set; }
    public bool Bot { get; set; }
    /// <summary>The level bot drags through the pad's reticle (its stick and A), not the pointer.</summary>
    public bool BotPad { get; set; }
    public bool Offline { get; set; }
    public bool NoAds { get; set; }
    public bool Dev { get; set; }
    public int Seed { get; set; }
    public string DataDir { get; set; } = "";
    /// <summary>Where the local game service keeps its store; empty means the data folder.</summary>
    public string ServiceDir { get; set; } = "";
    /// <summary>A game server to use instead of the service kept on this machine ("" for none).</summary>
    public string ServiceUrl { get; set; } = "";
    /// <summary>A folder of level files to play instead of the built-in ones.</summary>
    public string? LevelsDir { get; set; }
    /// <summary>Where the generated sprites and sounds are kept between starts; null draws them every time.</summary>
    public string? ArtCacheDir { get; set; }
    /// <summary>Nothing is shown or heard (headless): sprites keep their sizes and sounds their lengths, no pixels or samples.</summary>
    public bool ArtSizesOnly { get; set; }
    /// <summary>A level started from the command line is played in practice.</summary>
    public bool Practice { get; set; }
    /// <summary>The level file the editor opens (--edit), or null.</summary>
    public string? EditFile { get; set; }
}

/// <summary>
/// The game's entry points for a host: boot (scenes, clips, services, options), a hook before
/// every frame (the bot's input), and the game's part of the run report.
/// </summary>
public static class GameApp
{
    /// <summary>What the host chose for one game, and the bots that play it.</summary>
    sealed class Shared
    {
        public GameOptions Options = new();
        public SurvivalBot? bot;
        public LevelBot? levelBot;
        /// <summary>The level scene the level bot plays.</summary>
        public Scenes.LevelObjects? botLevel;
        public Replays.ReplayRecorder? recorder;
        public Replays.Replay? watch;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static GameOptions Options { get => S.Options; private set => S.Options = value; }
    public const string FirstScene = "menu";
    /// <summary>Records this game's attempts (made at boot).</summary>
    public static Replays.ReplayRecorder? Recorder => S.recorder;

    /// <summary>Asks the host to show <paramref name="replay"/> (the results' "Watch replay"); a host without a window ignores it.</summary>
    public static void RequestWatch(Replays.Replay? replay) { if (replay != null) S.watch = replay; }

    /// <summary>The replay the game asked to be watched, once.</summary>
    public static Replays.Replay? TakeWatch()
    {
        var w = S.watch;
        S.watch = null;
        return w;
    }
    static ref SurvivalBot? bot => ref S.bot;
    static ref LevelBot? levelBot => ref S.levelBot;
    static ref Scenes.LevelObjects? botLevel => ref S.botLevel;

    /// <summary>
    /// Starts what a boot will read, beside the main thread, before the boot: the art (from the
    /// cache in <paramref name="artCacheDir"/>, or made) and the level files.
    /// </summary>
    public static void StartLoading(string? artCacheDir, string? levelsDir)
    {
        ArtPreload.Start(artCacheDir);
        // the catalogue reads once per source under its lock: the boot's own call takes this one's result
        Task.Run(() =>
        {
            try { Levels.LevelCatalog.Load(levelsDir); }
            // a folder that cannot be read is the boot's to report, when it reads it again
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        });
    }

    /// <summary>Set up a fresh game on a new engine (also what tests call).</summary>
    public static void Boot(Engine engine, GameOptions options, IGameService? service = null, IAdService? ads = null)
    {
        GameStatics.ResetAll();
        ArtPreload.Start(options.ArtCacheDir, options.ArtSizesOnly);
        engine.Settings.OpenWriter();
        // the settings file is checked (and a damaged one told) even when the record ends up coming from the cloud
        GPG_CloudSaveSystem.CheckStore(engine.Settings);
        Options = options;
        var prefs = Preferences.Load(options.DataDir.Length > 0 ? options.DataDir : null);
        // the command line wins over the player's choice, which wins over the system's
        Traduction.LanguageOverride = options.Lang ?? (prefs.Language.Length > 0 ? prefs.Language : null);
        prefs.ApplyVolumes();
        StartupTimeline.Mark("record and preferences");
        SoundBank.RegisterAll();
        // the shipped service keeps its profile beside the settings file, unless told to share one elsewhere
        (GameServices.Service as IDisposable)?.Dispose();
        var serviceDir = options.ServiceDir.Length > 0 ? options.ServiceDir : options.DataDir;
        GameServices.Service = service ?? GameServiceChoice.Make(options, prefs, serviceDir);
        GameServices.Ads = ads ?? new LocalAdService(available: !options.NoAds);
        Scenes.SceneBuilds.RegisterAll(engine);
        // --survival presses the menu's survival button once the menu is up (CommandLineStart)
        LevelAttempt.Practice = options.Practice;
        bot = options.Bot ? new SurvivalBot() : null;
        levelBot = options.Bot ? new LevelBot(options.Seed, options.BotPad) : null;
        // every attempt from here on is recorded as it is fed
        S.recorder = new Replays.ReplayRecorder { Folder = options.DataDir.Length > 0 ? options.DataDir : null };
        S.recorder.Attach(engine);
        StartupTimeline.Mark("services, levels and scenes");
    }

    /// <summary>How long a start waits for the game service to hand the record over before it reads the settings file alone.</summary>
    public static readonly TimeSpan RecordWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Before the first scene is built: a start in another scene than the menu signs in and loads the
    /// record as the menu does, and waits for it, since the scene reads it as it builds (act labels, the
    /// skin worn) and its run ends write it back. The menu signs in itself, behind its loading overlay.
    /// </summary>
    public static void LoadRecordAtStart(string firstScene)
    {
        if (firstScene == FirstScene || GPG_CloudSaveSystem.RecordLoaded) return;
        PlayGamesScript.SignInWithoutMenu();
        MainThread.RunUntil(() => GPG_CloudSaveSystem.RecordLoaded, RecordWait);
        // a service that does not answer still leaves the settings file's record, never the defaults
        if (!GPG_CloudSaveSystem.RecordLoaded) PlayGamesScript.GiveUpSignIn();
        StartupTimeline.Mark("record");
    }

    /// <summary>The phase of play whose frame times the report keeps apart: inside the bonus dimension, sliding, or the rest of a survival run.</summary>
    public static string? FramePhase =>
        DimensionVisit.inside ? "dimension"
        : Drag.glisse ? "slide"
        : Scenes.MenuScene.Survival?.Root.ActiveInHierarchy == true && !Player.dead ? "course"
        : null;

    /// <summary>Runs before each engine frame, after the host has queued its input.</summary>
    public static void BeforeFrame()
    {
        // after the first frame is on its way, so the warm-up never competes with the start
        WarmUp.Start();
        var level = Scenes.LevelScene.Current;
        if (level == null) { bot?.BeforeFrame(); return; }
        if (levelBot != null && !ReferenceEquals(level, botLevel))
        {
            // every level is played by a bot that starts afresh, as in a launch of that level: plans
            // made on the last level's rocks would steer this one into its own
            if (botLevel != null)
            {
                levelBot.Leave();
                levelBot = new LevelBot(Options.Seed, Options.BotPad);
            }
            botLevel = level;
        }
        levelBot?.BeforeFrame();
    }

    /// <summary>At the end of the process: the game service finishes what it was asked and closes.</summary>
    public static void Shutdown()
    {
        // the last run's record reaches the disk before the process goes
        Engine.Current?.Settings.Flush();
        LevelRecords.Flush();
        // and a push of it still on its way reaches the cloud, for another device; a service that does
        // not answer soon keeps the older copy, which loses to this store at its next start
        MainThread.RunUntil(() => GPG_CloudSaveSystem.CloudWrites <= 0, TimeSpan.FromSeconds(2));
        // a session quit at once still leaves its art for the next start (the write is quick, but not instant)
        ArtPreload.Writing?.Wait(TimeSpan.FromSeconds(3));
        (GameServices.Service as IDisposable)?.Dispose();
        GameServices.Service = null;
    }

    /// <summary>The level bot's closest call in the level being played (units of room), or null.</summary>
    public static float? LevelBotClosestCall => levelBot != null && float.IsFinite(levelBot.ClosestCall) ? levelBot.ClosestCall : null;

    /// <summary>Adds the game's figures to the run report.</summary>
    public static void FillReport(IDictionary<string, object?> report)
    {
        report["outcome"] = SaveGPGMort.Outcome;
        report["screen"] = Scenes.SurvivalSwitch.Screen();
        report["laps"] = Boucle.Laps;
        report["velocity"] = CameraAvancement.velocity.X;
        report["score"] = Score.niceTime;
        report["score_clock"] = Score.timer;
        report["distance_clock"] = Score.timer2;
        report["deaths"] = Scenes.SurvivalSwitch.Deaths;
        report["paused"] = MenuEnJeu.isPaused;
        report["teleports"] = PlayerTp.Teleports;
        report["shards"] = SaveGPGMort.goldgame;
        report["niceTime"] = SaveGPGMort.niceTime;
        report["distance"] = SaveGPGMort.distance;
        if (bot != null) report["bot_presses"] = Scenes.LevelScene.Current != null ? levelBot!.Presses : bot.Presses;
        if (levelBot != null && Scenes.LevelScene.Current != null && float.IsFinite(levelBot.ClosestCall))
            report["bot_closest_call"] = MathF.Round(levelBot.ClosestCall, 3);
        if (levelBot != null && Scenes.LevelScene.Current != null && float.IsFinite(levelBot.ShortestMoveGap))
            report["bot_shortest_move_gap"] = MathF.Round(levelBot.ShortestMoveGap, 3);
        if (levelBot != null && Scenes.LevelScene.Current != null) report["bot_moves"] = levelBot.Moves;
        var level = Scenes.LevelScene.Current?.Data ?? (Scenes.LevelRun.Level is string lv ? Levels.LevelCatalog.Get(lv) : null);
        if (level != null)
        {
            report["level"] = level.Scene;
            report["level_result"] = Scenes.LevelRun.Result;
            report["attempt"] = LevelAttempt.Number;
            report["practice"] = LevelAttempt.Practice;
            report["checkpoints"] = PracticeRun.Checkpoints;
            report["percent"] = LevelAttempt.Percent;
            var r = LevelRecords.Of(level.Scene);
            report["level_records"] = new Dictionary<string, object?>
            {
                ["attempts"] = r.Attempts, ["deaths"] = r.Deaths, ["wins"] = r.Wins, ["practice"] = r.Practice,
                ["first_win"] = r.FirstWin.Length == 0 ? null : r.FirstWin, ["best_fragments"] = r.BestFragments,
                ["best_score"] = r.BestScore, ["best_time"] = r.BestTime, ["percent"] = r.Percent, ["played"] = r.Played, ["clean"] = r.Clean,
            };
            if (Scenes.LevelScene.Current is { } lo)
            {
                var hp = lo.Hero.Transform.Position;
                report["hero"] = new[] { hp.X, hp.Y };
                if (lo.Shield != null)
                {
                    report["shield"] = lo.Shield.nombre;
                    report["fireballs"] = FireBall.Made;
                    report["rocks_broken"] = SwipeScript.Broken;
                }
                if (lo.Survival != null)
                {
                    report["countdown"] = MathF.Round(lo.Survival.timeLeft, 2);
                    report["meteor_strikes"] = MeteorShower.Strikes;
                    report["hero_scale"] = lo.Hero.Transform.LocalScale.X;
                }
            }
            report["fragments"] = LevelGoals.FragmentsAtEnd ?? Pickups.compteurpickup;
            var goal = LevelGoals.For(level.Scene);
            report["goal"] = goal.Kind == GoalKind.None ? new Dictionary<string, object> { ["kind"] = "none" }
                : new Dictionary<string, object> { ["kind"] = goal.Kind == GoalKind.Score ? "score" : "fragments", ["min"] = goal.Minimum };
        }
        var taken = new Dictionary<string, int>();
        foreach (var tag in BonusTally.Tags) taken[tag] = BonusTally.Count(tag);
        report["bonuses"] = taken;
        report["slow_active"] = !BonusTemps.delaisderalenti;
        report["slow_charges"] = Player.ralentissement;
        report["in_dimension"] = DimensionVisit.inside;
        report["dimension_visits"] = DimensionVisit.visits;
        report["slide_active"] = Drag.glisse;
        report["slide_rewards"] = Drag.Rewards;
        var engine = Engine.Current;
        if (engine != null)
        {
            report["scene_loads"] = engine.SceneLoadTimes.Select(l => new Dictionary<string, object> { ["scene"] = l.Scene, ["ms"] = Math.Round(l.Ms, 2) }).ToList();
            int objects = 0;
            engine.Scenes.Active?.ForEachObject(_ => objects++);
            engine.PersistentScene.ForEachObject(_ => objects++);
            report["live_objects"] = objects;
        }
        report["heap_bytes"] = GC.GetTotalMemory(forceFullCollection: true);
        report["service"] = (GameServices.Service as IServiceReport)?.Snapshot();
        report["sign_in_errors"] = PlayGamesScript.ErrorShown;
        // what the start-up load made of the cloud copy, and of the small file save
        report["cloud_loaded"] = GPG_CloudSaveSystem.CloudInSync;
        report["cloud_rejected"] = GPG_CloudSaveSystem.RejectedFromCloud.ToArray();
        var save = Engine.Current == null ? null : GameObject.FindObjectOfType<Save>(includeInactive: true);
        if (save != null) report["local_save"] = new Dictionary<string, object?> { ["loaded"] = new object[] { save.loadedName, save.loadedHealth, save.loadbonusgros }, ["problem"] = save.LoadProblem ?? save.SaveProblem };
        report["adverts"] = GameServices.Ads is LocalAdService localAds ? localAds.Shown : null;
        report["advert_showing"] = AdvertCard.Instance?.Showing?.ToString();
        var run = Scenes.MenuScene.Survival;
        if (run != null && run.Root.ActiveInHierarchy)
        {
            var p = run.Hero.Transform.Position;
            var sp = run.Camera.WorldToScreen(new System.Numerics.Vector2(p.X, p.Y));
            report["hero"] = new[] { p.X, p.Y };
            var scale = run.Hero.Transform.LocalScale;
            report["hero_scale"] = new[] { scale.X, scale.Y };
            report["hero_screen"] = new[] { sp.X, sp.Y };
        }
        report["state_hash"] = StateHash.Now();
    }
}
