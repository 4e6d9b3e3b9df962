using System.Numerics;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>
/// The end line is thin: every way the hero can move (a tap, the slide, the drag, a black hole's
/// pull, a regrowth) must end the attempt once the hero is on or past it, as the level's goal says.
/// </summary>
public sealed class EndLineTests : IDisposable
{
    readonly DirectoryInfo levels = Directory.CreateTempSubdirectory("kessi-endline-levels-");

    public void Dispose()
    {
        Levels.LevelCatalog.Load();
        levels.Delete(true);
    }

    GameHarness Level(string scene, string text)
    {
        File.WriteAllText(Path.Combine(levels.FullName, scene + ".lvl"), text);
        var h = new GameHarness(new GameOptions { LevelsDir = levels.FullName });
        h.Engine.LoadSceneNow(scene);
        h.Step(2);
        return h;
    }

    static LevelObjects Current => LevelScene.Current ?? throw new InvalidOperationException("no level scene");
    static Transform HeroT => Current.Hero.Transform;
    static Vector2 Hero => new(HeroT.Position.X, HeroT.Position.Y);
    static Vector2 Screen(Vector2 world) => Current.Camera.WorldToScreen(world);

    /// <summary>Rides on without input until the hero's centre is at <paramref name="x"/>.</summary>
    static void RideTo(GameHarness h, float x) => Assert.True(h.RunUntil(() => Hero.X >= x, 4000), $"the hero is at {Hero}");

    /// <summary>Stops the view's advance, as a frozen world does, so that only the move tested carries the hero.</summary>
    static void HoldTheView() => BonusNiveau.mondestopvelocity = true;

    // the hero's body is 0.76 wide and the line 0.3: every jump below is longer than both together
    [Theory]
    [InlineData("tap", "105", "won")]
    [InlineData("tap-goal", "112", "died")] // five fragments wanted, none held
    [InlineData("slide", "105", "won")]
    [InlineData("drag", "105", "won")]
    [InlineData("pull", "105", "won")]
    [InlineData("grow", "105", "won")]
    public void Any_move_that_takes_the_hero_onto_or_past_the_end_line_ends_the_attempt(string move, string scene, string result)
    {
        using var h = Level(scene, move switch
        {
            "tap" => "control teleport\nend 40\nrock 30 -4 1\n",
            "tap-goal" => "control teleport\nend 40\ngoal fragments 5\ntrail 10 5 20 5 count 5\nrock 30 -4 1\n",
            "slide" => "control teleport\nend 40\npickup bonusglisse 10 0\n",
            "pull" => "control drag\nend 40\nblackhole 46 0\n",
            "grow" => "control drag\nend 40\npickup buffpetit 10 0\n",
            _ => "control drag\nend 40\n",
        });
        float end = Current.EndLine.Transform.Position.X;
        switch (move)
        {
            case "tap" or "tap-goal":
                RideTo(h, 36);
                h.Tap(Screen(new Vector2(42, Hero.Y)));
                break;
            case "slide":
                Assert.True(h.RunUntil(() => Drag.glisse, 1500), "the slide was not picked up");
                RideTo(h, 38);
                Input.Press(Screen(Hero));
                h.Step();
                Input.Move(Screen(Hero + new Vector2(4, 0)));
                h.Step(2);
                Input.Release();
                break;
            case "drag":
                RideTo(h, 39);
                Input.Press(Screen(Hero));
                h.Step();
                Input.Move(Screen(Hero + new Vector2(1.9f, 0)));
                h.Step(2);
                Input.Release();
                break;
            case "pull":
                // the hole at 46 pulls from 26 on; with the view held the pull alone takes the hero on
                RideTo(h, 37);
                HoldTheView();
                break;
            case "grow":
                // small, the hero's edge is short of the line; at its own size again it is on it
                Assert.True(h.RunUntil(() => HeroT.LocalScale.X < 0.3f, 1500), "the shrink was not picked up");
                RideTo(h, 30);
                HoldTheView();
                HeroT.Position = new Vector3(39.52f, 0, HeroT.Position.Z);
                h.Step(10);
                Assert.Equal("running", LevelRun.Result);
                break;
        }
        Assert.True(h.RunUntil(() => LevelRun.Result != "running", 1500), $"still running with the hero at {Hero}, the line at {end}");
        Assert.Equal(result, LevelRun.Result);
    }

    [Fact]
    public void A_tap_that_lands_short_of_the_line_does_not_end_the_attempt()
    {
        using var h = Level("105", "control teleport\nend 40\n");
        RideTo(h, 30);
        h.Tap(Screen(new Vector2(Hero.X + 8.5f, Hero.Y)));
        h.Step(10);
        Assert.Equal("running", LevelRun.Result);
        Assert.True(Hero.X < 39.7f);
    }
}
