using System.Diagnostics;
using Kessi.Game;
using Kessi.Game.Art;
using Kessi.Game.Replays;
using Kessi.Platform;

namespace Kessi.Desktop;

/// <summary>The executable: command line, start-up order, the frame loop and the report.</summary>
public static class App
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out, Console.Error, ProcessStart.Timestamp());
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("kessi: crashed: " + e);
            return 1;
        }
    }

    static int Usage(TextWriter err, string message)
    {
        err.WriteLine("kessi: " + message);
        err.WriteLine("Try 'kessi --help' for the list of options.");
        return CommandLine.UsageExitCode;
    }

    /// <param name="processStart">When the system started the process (the start-up figures count from there), else the call's own start.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter err, long? processStart = null)
    {
        long started = processStart ?? Stopwatch.GetTimestamp();
        StartupTimeline.Begin(started);
        if (processStart != null) StartupTimeline.Mark("runtime");
        Options o;
        try { o = CommandLine.Parse(args); }
        catch (UsageException e) { return Usage(err, e.Message); }

        if (o.Help)
        {
            stdout.Write(CommandLine.HelpText());
            return 0;
        }
        if (o.RenderSounds != null)
        {
            if (OutputFile.CannotWriteInto(o.RenderSounds) is string refused)
                return Usage(err, $"option --render-sounds: cannot write into '{o.RenderSounds}': {refused}");
            try
            {
                var written = SoundExport.WriteAll(o.RenderSounds);
                stdout.WriteLine($"wrote {written.Count} sounds to {Path.GetFullPath(o.RenderSounds)}");
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                err.WriteLine($"kessi: cannot write the sounds to '{o.RenderSounds}': {e.Message}");
                return 1;
            }
        }
        if (o.LevelsDir != null && !Directory.Exists(o.LevelsDir))
            return Usage(err, $"option --levels: no folder '{o.LevelsDir}'");
        if (o.CheckLevels) return LevelCheck.Run(o.LevelsDir, stdout, err);
        if (o.LevelFigures) return LevelFiguresCommand.Run(o.LevelsDir, o.Seeds, o.Scene == "menu" ? null : o.Scene, stdout, err);
        if (o.Headless && o.Screenshot != null)
        {
            err.WriteLine("kessi: --screenshot needs a window (run without --headless, e.g. under xvfb-run)");
            return CommandLine.UsageExitCode;
        }

        if (o.PlayReplay != null && o.Headless)
        {
            if (o.Report != null && OutputFile.CannotWrite(o.Report) is string cannot)
                return Usage(err, $"option --report: cannot write '{o.Report}': {cannot}");
            return ReplayCommand.Play(o.PlayReplay, o.Report, stdout, err);
        }

        // a replay watched in the window is checked whole before anything opens
        Kessi.Game.Replays.Replay? toWatch = null;
        if (o.PlayReplay != null)
        {
            if (Kessi.Game.Replays.ReplayStore.TryLoad(o.PlayReplay, out byte[]? _, out var refused) is not { } watchable)
            {
                err.WriteLine($"kessi: --play-replay: the replay is refused: {refused}");
                return CommandLine.UsageExitCode;
            }
            toWatch = watchable;
        }

        InputScript? script = null;
        if (o.InputFile != null)
        {
            try { script = InputScript.Parse(File.ReadAllText(o.InputFile)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Usage(err, $"option --input: cannot read '{o.InputFile}': {e.Message}");
            }
            catch (FormatException e) { return Usage(err, $"option --input: {e.Message}"); }
        }

        // from here on a stop signal ends the game as a quit does, even one that comes during the start
        using var stopSignals = StopSignals.Catch();

        // files written when the run stops are checked before it starts, not found unwritable after it
        foreach (var (option, path) in new[] { ("--report", o.Report), ("--screenshot", o.Screenshot) })
            if (path != null && OutputFile.CannotWrite(path) is string unwritable)
                return Usage(err, $"option {option}: cannot write '{path}': {unwritable}");

        string dataDir;
        DataFolderLock folderLock;
        try
        {
            dataDir = DataFolder.Resolve(o.DataDir);
            // one game on a data folder: a second would write over the first one's saves
            folderLock = DataFolderLock.Take(dataDir);
        }
        catch (Exception e) when (e is DataFolderException or DataFolderBusyException)
        {
            err.WriteLine("kessi: " + e.Message);
            return CommandLine.UsageExitCode;
        }
        // held to the end of the process, after the last write has landed
        using var _ = folderLock;
        if (o.ExportReplay != null) return ReplayCommand.Export(dataDir, o.ExportReplay, o.ExportReplayFile!, stdout, err);
        // the art, the level files and the fonts' atlases are made beside the settings, the sound
        // device, the boot and the window
        if (o.NeedsWindow)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            // the game's first use also takes its class-level fields' snapshot: off this thread too
            var artCache = ArtCacheFor(o, dataDir);
            Task.Run(() =>
            {
                GameApp.StartLoading(artCache, o.LevelsDir);
                FontLibrary.StartEarly();
            });
        }
        if (o.NeedsWindow && WindowHost.NoDisplay() is string noDisplay)
        {
            // before the sound device or the window are tried: both fail in confusing ways without one
            err.WriteLine("kessi: " + noDisplay);
            if (o.Report != null) WriteFailureReport(o, noDisplay, err);
            return 1;
        }

        SettingsStore store;
        try { store = SettingsStore.Open(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (o.DataDir != null) return Usage(err, $"option --data-dir: cannot use '{dataDir}': {e.Message}");
            err.WriteLine($"kessi: cannot use the data folder '{dataDir}': {e.Message} (try --data-dir DIR)");
            return CommandLine.UsageExitCode;
        }
        StartupTimeline.Mark("settings");
        RaylibAudio? audio = null;
        // the progress commands need no window and no sound
        if (o.NeedsWindow)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            audio = RaylibAudio.TryOpen();
            Audio.DeviceTried(audio != null);
            StartupTimeline.Mark("sound device");
        }
        try
        {
            var engine = new Engine(store, audio, o.Seed);
            // headless runs play the same every time: a frame waits for the game service's answers;
            // a window never waits on it
            MainThread.WaitForWorkers = o.Headless;
            engine.Error += msg => err.WriteLine("kessi: game error: " + msg);
            Screen.Width = o.Width;
            Screen.Height = o.Height;
            GameApp.Boot(engine, GameOptionsFor(o, store));
            if (o.ExportProgress != null) return ProgressCommand.Export(engine, o.ExportProgress, stdout, err);
            if (o.ImportProgress != null) return ProgressCommand.Import(engine, o.ImportProgress, stdout, err);
            if (Kessi.Game.Levels.LevelCatalog.Status(o.Scene) == Kessi.Game.Levels.LevelStatus.Broken)
            {
                // the level is known but its file did not read: say so, not that there is no such scene
                var check = "kessi --check-levels" + (o.LevelsDir == null ? "" : " --levels " + Quoted(o.LevelsDir));
                return Usage(err, $"option --scene: the file of level {o.Scene} is broken, so it cannot be played ('{check}' says why)");
            }
            if (!engine.Scenes.Exists(o.Scene))
            {
                var names = string.Join(", ", Enumerable.Range(0, engine.Scenes.Count).Select(engine.Scenes.NameAt));
                return Usage(err, $"option --scene: no scene named '{o.Scene}' (scenes: {names})");
            }

            if (!o.Headless) WindowPlace.Recall(o, Preferences.Current);
            // a window may ask the desktop for files (the statistics panel's export and import)
            Os.FileDialog = o.Headless ? null : ToolFileDialog.Find();
            IHost host;
            try { host = o.Headless ? new HeadlessHost(o.Width, o.Height) : new WindowHost(o, hostInput: script == null, engine); }
            catch (WindowException e) { err.WriteLine("kessi: " + e.Message); return 1; }
            // the game starts as usual, and the replay is watched over it from the first frame
            if (toWatch != null) GameApp.RequestWatch(toWatch);
            using (host)
                return Loop(engine, host, script, o, err, started, stopSignals);
        }
        finally
        {
            GameApp.Shutdown();
            audio?.Dispose();
        }
    }

    static string Quoted(string path) => path.Any(c => char.IsWhiteSpace(c) || c is '\'' or '"') ? "\"" + path + "\"" : path;

    /// <summary>What the command line hands the game at boot.</summary>
    public static GameOptions GameOptionsFor(Options o, SettingsStore store) => new()
    {
        Lang = o.Lang, Survival = o.Survival, Bot = o.Bot, BotPad = o.BotPad, Offline = o.Offline, NoAds = o.NoAds, Practice = o.Practice,
        Dev = o.Dev, Seed = o.Seed, EditFile = o.EditFile == null ? null : Path.GetFullPath(o.EditFile), DataDir = store.Folder ?? "", LevelsDir = o.LevelsDir,
        ServiceDir = o.ServiceDir == null ? "" : Path.GetFullPath(o.ServiceDir),
        ServiceUrl = o.ServiceUrl ?? "",
        ArtCacheDir = store.Folder == null ? null : ArtCacheFor(o, store.Folder),
        ArtSizesOnly = !o.NeedsWindow,
    };

    /// <summary>
    /// A window start reads its art back from the data folder (drawn and kept there the first time);
    /// headless runs draw it every time, so a test's fresh folder never fills with it.
    /// </summary>
    static string? ArtCacheFor(Options o, string dataDir) => o.NeedsWindow ? Path.Combine(dataDir, "cache") : null;

    /// <summary>The first frame is on screen: the start is over.</summary>
    static void FirstFrameShown(RunStats stats, long started, long now)
    {
        StartupTimeline.Mark("first frame");
        StartupTimeline.End();
        stats.StartupMs = Stopwatch.GetElapsedTime(started, now).TotalMilliseconds;
        stats.StartupSteps = StartupTimeline.Steps;
        stats.StartupOrigin = started;
    }

    /// <summary>The report of a run that could not start: what was asked, and why it crashed.</summary>
    static void WriteFailureReport(Options o, string problem, TextWriter err)
    {
        var report = new Dictionary<string, object?>
        {
            ["scene"] = o.Scene, ["outcome"] = "crashed", ["crash"] = problem, ["seconds"] = 0.0, ["frames"] = 0,
            ["headless"] = o.Headless, ["errors"] = new List<string> { problem },
        };
        try { RunReport.Write(o.Report!, report); }
        catch (Exception e) when (AtomicFile.IsDiskError(e)) { err.WriteLine($"kessi: cannot write the report to '{o.Report}': {e.Message}"); }
    }

    static int Loop(Engine engine, IHost host, InputScript? script, Options o, TextWriter err, long started, StopSignals stopSignals)
    {
        var stats = new RunStats();
        int exit = 0;
        string? crash = null;
        try
        {
            GameApp.LoadRecordAtStart(o.Scene);
            engine.LoadSceneNow(o.Scene);
            StartupTimeline.Mark("scene build");
            double ticksToMs = 1000.0 / Stopwatch.Frequency;
            stats.Start();
            // the first frame's delta must not include the scene build
            host.Clock.NextDelta();
            ReplayWatch? watch = null;
            WatchOverlay? overlay = null;
            // --seconds counts the frames spent watching too (a screenshot of the watch)
            double watchedSeconds = 0;
            while (true)
            {
                // a replay the game asked to watch plays in the window on a game of its own, then the game goes on as it was
                if (watch == null && host is WindowHost asking && GameApp.TakeWatch() is { } asked)
                {
                    try
                    {
                        watch = ReplayWatch.Open(asked);
                        overlay = new WatchOverlay();
                        asking.HostInput = false;
                    }
                    catch (ReplayFormatException e) { engine.MakeCurrent(); engine.ReportProblem("the replay cannot be watched: " + e.Message); }
                }
                if (watch != null && overlay != null && host is WindowHost shown)
                {
                    shown.BeginFrame(watch.Engine);
                    bool stop = host.CloseRequested || stopSignals.Caught != null;
                    if (!stop)
                    {
                        overlay.Handle(watch, Raylib_cs.Raylib.GetScreenHeight());
                        watch.Frame();
                        host.Draw(watch.Engine);
                        overlay.Draw(watch, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                        host.Present();
                        host.WaitForNextFrame();
                    }
                    if (stop || overlay.Closed)
                    {
                        watch.Close();
                        watch = null;
                        shown.HostInput = script == null;
                        // the time spent watching is not the game's
                        host.Clock.NextDelta();
                    }
                    if (stop) break;
                    watchedSeconds += HeadlessHost.Step;
                    if (o.Seconds is double watchLimit && stats.Seconds + watchedSeconds >= watchLimit - 1e-6) break;
                    continue;
                }
                long t0 = Stopwatch.GetTimestamp();
                host.BeginFrame(engine);
                if (host.CloseRequested || stopSignals.Caught != null) break;
                script?.Feed(stats.Seconds);
                GameApp.BeforeFrame();
                int ends = SaveGPGMort.Bookkeepings;
                long te = Stopwatch.GetTimestamp();
                engine.Frame(host.Clock.NextDelta());
                double engineMs = (Stopwatch.GetTimestamp() - te) * ticksToMs;
                stats.InputEvents += Input.EventsThisFrame;
                host.Draw(engine);
                long t1 = Stopwatch.GetTimestamp();
                stats.AddFrame(t0, (t1 - t0) * ticksToMs, Time.UnscaledDeltaTime);
                host.Present();
                long t2 = Stopwatch.GetTimestamp();
                if (stats.Frames == 1) FirstFrameShown(stats, started, t2);
                if (!o.Headless)
                {
                    stats.PresentTimes.Add((t2 - t1) * ticksToMs);
                    stats.TotalTimes.Add((t2 - t0) * ticksToMs);
                }
                stats.AddPhaseFrame(GameApp.FramePhase, (t2 - t0) * ticksToMs);
                stats.AddRunEndFrame(SaveGPGMort.Bookkeepings != ends, engineMs, (t2 - t0) * ticksToMs);
                host.WaitForNextFrame();
                if (engine.QuitRequested || stopSignals.Caught != null) break;
                if (o.StopAtEnd && Kessi.Game.Scenes.LevelRun.Result != "running" && Kessi.Game.Scenes.LevelRun.Level != null) break;
                // a hair of slack so 1250 steps of 1/125 s make exactly 10 s
                if (o.Seconds is double limit && stats.Seconds + watchedSeconds >= limit - 1e-6) break;
            }
            // a run that ended on the last frame is kept as a replay before the report reads the state
            GameApp.Recorder?.Settle();
            stats.Stop();
        }
        catch (Exception e)
        {
            crash = e.ToString();
            err.WriteLine("kessi: crashed: " + e);
            exit = 1;
        }
        stats.Stop();
        if (o.Screenshot != null)
        {
            var problem = host.SaveScreenshot(o.Screenshot);
            if (problem != null) { err.WriteLine("kessi: " + problem); if (exit == 0) exit = 1; }
        }
        if (o.Report != null)
        {
            var report = RunReport.Build(engine, stats, o, host);
            if (crash != null) { report["outcome"] = "crashed"; report["crash"] = crash; }
            if (stopSignals.Caught is string signal) report["stopped_by"] = signal;
            try { RunReport.Write(o.Report, report); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                err.WriteLine($"kessi: cannot write the report to '{o.Report}': {e.Message}");
                if (exit == 0) exit = 1;
            }
        }
        // the quit notice comes after the report so it shows the run as it was, not as quitting leaves it
        if (crash == null)
        {
            try { engine.NotifyQuit(); }
            catch (Exception e) { err.WriteLine("kessi: crashed while quitting: " + e); exit = 1; }
        }
        return exit;
    }
}
