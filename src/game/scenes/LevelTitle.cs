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
