using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>
/// Says what wins the level under its title at the start of each attempt (it sits among the run's
/// objects), for a few seconds of game time; the course goes on meanwhile.
/// </summary>
public sealed class LevelGoalLine : Behaviour
{
    public const float Seconds = 5f;
    public Text? line;
    public Levels.LevelControl control;
    public LevelGoal goal;

    public static LevelGoalLine Build(Transform runCanvas, Levels.LevelControl control, LevelGoal goal)
    {
        // under the title, which stands 150 above the bottom edge
        var text = Label("goalline", runCanvas, Bottom, V(0, -62), V(1400, 84), "", 46, TextAlign.Center, UiColors.Accent, Bottom);
        text.Bold = true;
        text.MinFontSize = 30;
        var g = text.GameObject.AddComponent<LevelGoalLine>();
        (g.line, g.control, g.goal) = (text, control, goal);
        return g;
    }

    protected override void OnEnable()
    {
        if (line != null) line.Value = LevelTexts.Goal(control, goal);
        StartSequence(nameof(Clear), Clear());
    }

    System.Collections.IEnumerator Clear()
    {
        yield return Wait.Seconds(Seconds);
        if (line != null) line.Value = "";
    }
}
