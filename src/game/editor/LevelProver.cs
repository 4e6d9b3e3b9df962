using Kessi.Game.Levels;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Editor;

/// <summary>
/// Proves a level beside the editor: the level bot (its human limits, as in --level-figures) plays it
/// over ten seeds on a thread of its own, each play a game of its own on a throw-away data folder, so
/// the editor's game, its record and its frame are never touched. The figures are read while it runs.
/// </summary>
public sealed class LevelProver
{
    public const int Seeds = 10;
    readonly object gate = new();
    int played, wins;
    float closest = float.PositiveInfinity;
    string? failure;
    volatile bool stop;
    Thread? thread;

    /// <summary>Plays so far, wins, the bot's closest call over them (units of room; null while none), and a failure, if any.</summary>
    public (int Played, int Wins, float? Closest, string? Failure) Figures
    {
        get { lock (gate) return (played, wins, float.IsFinite(closest) ? closest : null, failure); }
    }

    public bool Running => thread is { IsAlive: true };

    public static LevelProver Start(LevelData level, string? levelsDir)
    {
        var p = new LevelProver();
        p.thread = new Thread(() => p.Run(level, levelsDir)) { IsBackground = true, Name = "level prover" };
        p.thread.Start();
        return p;
    }

    /// <summary>Stops after the play under way and waits for the thread.</summary>
    public void Stop()
    {
        stop = true;
        thread?.Join();
    }

    /// <summary>Waits for every seed (tests).</summary>
    public void Wait() => thread?.Join();

    void Run(LevelData level, string? levelsDir)
    {
        for (int seed = 1; seed <= Seeds && !stop; seed++)
        {
            try
            {
                var (result, call) = PlayOnce(level, seed, levelsDir);
                lock (gate)
                {
                    played++;
                    if (result == "won") wins++;
                    if (call is float c && c < closest) closest = c;
                }
            }
            catch (Exception e)
            {
                lock (gate) failure = e.GetType().Name + ": " + e.Message;
                return;
            }
        }
    }

    /// <summary>One play by the bot with its seed, to the level's end or past its length: the result and the closest call.</summary>
    public static (string Result, float? ClosestCall) PlayOnce(LevelData level, int seed, string? levelsDir)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kessi-prove-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = new Engine(SettingsStore.Open(dir), null, seed);
            GameApp.Boot(engine, new GameOptions { Bot = true, Seed = seed, DataDir = dir, LevelsDir = levelsDir, Offline = true, NoAds = true });
            EditorPlay.Prepare(level);
            GameApp.LoadRecordAtStart(EditorPlay.Scene);
            engine.LoadSceneNow(EditorPlay.Scene);
            int frames = (int)((level.LengthSeconds + 60) * 125);
            for (int f = 0; f < frames && LevelRun.Result == "running"; f++)
            {
                GameApp.BeforeFrame();
                engine.Frame(1f / 125);
            }
            var played = (LevelRun.Result, GameApp.LevelBotClosestCall);
            (GameServices.Service as IDisposable)?.Dispose();
            return played;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
