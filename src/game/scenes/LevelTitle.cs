using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>The title shown over the first seconds of a level: an object named by its key, under the run's canvas.</summary>
public static class LevelTitle
{
    /// <summary>
    /// Adds the title object for <paramref name="key"/> (a title key such as "lv7") under
    /// <paramref name="runCanvas"/>; put it among the run's objects, so each new attempt shows it again.
    /// </summary>
    public static NomNiveau Build(Transform runCanvas, string key)
    {
        // low in the view: the top belongs to the score and to the tutorial texts of the first levels
        var text = Label(key, runCanvas, Bottom, V(0, -150), V(1400, 190), "", 78, TextAlign.Bottom, UiColors.Text, Bottom);
        text.Bold = true;
        text.MinFontSize = 44;
        var title = text.GameObject.AddComponent<NomNiveau>();
        title.niveaunom = text;
        return title;
    }
}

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
