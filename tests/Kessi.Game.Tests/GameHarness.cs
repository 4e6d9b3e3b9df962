using System.Numerics;
using Kessi.Game;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>
/// Tests that change or measure something every game of the process shares (the level catalogue's
/// folder, the art cache's writer, the heap): they run by themselves, after the others. Every other
/// test has games of its own and runs beside the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "alone";
}

/// <summary>Boots the game headless on a temporary data folder and steps it like the runner does.</summary>
public sealed class GameHarness : IDisposable
{
    public const float Dt = 1f / 125;
    public Engine Engine { get; }
    public string DataDir { get; }
    public SettingsStore Store { get; }

    public GameHarness(GameOptions? options = null, IGameService? service = null, string? dataDir = null, int seed = 1, bool load = true)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "kessi-test-" + Guid.NewGuid().ToString("N"));
        Store = SettingsStore.Open(DataDir);
        Engine = new Engine(Store, null, seed);
        options ??= new GameOptions();
        options.Seed = seed;
        options.DataDir = DataDir;
        GameApp.Boot(Engine, options, service);
        if (load) Engine.LoadSceneNow(GameApp.FirstScene);
    }

    public static GameHarness Survival(int seed = 1) => new(new GameOptions { Survival = true }, seed: seed);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            GameApp.BeforeFrame();
            Engine.Frame(Dt);
        }
    }

    public void Seconds(float s) => Step((int)MathF.Round(s / Dt));

    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A press and release at a screen point, seen by the game in the next frame.</summary>
    public void Tap(Vector2 screen)
    {
        Input.Press(screen);
        Step();
        Input.Release();
        Step();
    }

    public SurvivalObjects Run => MenuScene.Survival ?? throw new InvalidOperationException("no survival run in this scene");
    public Camera RunCamera => Run.Camera;

    /// <summary>The screen point of a world point through the run camera.</summary>
    public Vector2 ScreenOf(Vector2 world) => RunCamera.WorldToScreen(world);

    public void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
