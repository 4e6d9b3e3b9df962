using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>Levels played one after another in one game, as a player goes from level to level.</summary>
public sealed class LevelSequenceTests : IDisposable
{
    readonly DirectoryInfo levels = Directory.CreateTempSubdirectory("kessi-sequence-levels-");

    public void Dispose()
    {
        Levels.LevelCatalog.Load();
        levels.Delete(true);
    }

    [Fact]
    public void Every_level_of_a_sequence_runs_and_ends_whatever_the_one_before_left()
    {
        // each kind of level after each other kind: a drag win, a level played by taps, a meteor
        // level (its win leaves the course frozen), a drag level after it, a shield level
        var files = new (string Scene, string Text)[]
        {
            ("105", "control drag\nend 40\nwall 20 door 2 2.6\n"),
            ("202", "control teleport\nend 50\nwall 20 door 3 2.6\nline 30 -5 38 5 size 1 solid\n"),
            ("303", "control meteor\nmeteors 0.5 0.5\n"),
            ("106", "control drag\nend 40\nwall 20 door -2 2.6\n"),
            ("302", "control shield\nend 60\nrock 30 0 1 hits 20\n"),
            ("107", "control drag\nend 40\n"),
        };
        foreach (var (scene, text) in files) File.WriteAllText(Path.Combine(levels.FullName, scene + ".lvl"), text);
        using var h = new GameHarness(new GameOptions { LevelsDir = levels.FullName, Bot = true }, load: false);
        foreach (var (scene, _) in files)
        {
            h.Engine.LoadSceneNow(scene);
            h.Step(2);
            var level = LevelScene.Current ?? throw new InvalidOperationException("no level scene " + scene);
            Assert.True(level.Run.ActiveInHierarchy, $"{scene} opened on its results");
            Assert.True(h.RunUntil(() => LevelRun.Result != "running", 60 * 125), $"{scene} did not end");
            Assert.Equal((scene, "won"), (scene, LevelRun.Result));
            if (level.Data.Control != Levels.LevelControl.Meteor)
                Assert.True(level.Camera.Transform.Position.X >= level.Data.EndX - 10, $"{scene}: the view stood at {level.Camera.Transform.Position.X}");
            Assert.Empty(h.Engine.Errors);
        }
    }
}
