using System.Collections;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// A level's title at its start: the title object's name is the key of the title, which shows for
/// 2.5 s of game time (a pause holds it on screen) and is then cleared.
/// </summary>
public sealed class NomNiveau : Behaviour
{
    public Text? niveaunom;
    public string nomniveau = "";

    /// <summary>The key that shows the one fixed, untranslated title.</summary>
    public const string FixedKey = "lv25";

    protected override void OnEnable()
    {
        nomniveau = GameObject.Name;
        var title = Title(nomniveau);
        if (title != null && niveaunom != null) niveaunom.Value = title;
        StartSequence(nameof(couper), couper());
    }

    IEnumerator couper()
    {
        yield return Wait.Seconds(2.5f);
        if (niveaunom != null) niveaunom.Value = "";
    }

    // the six names come back in numbered variants; keys 2 and 3 take the table's lv3 and lv2 crosswise
    static readonly (string Key, int Name, string Suffix)[] Table =
    [
        ("lv1", 1, ""), ("lv2", 3, ""), ("lv3", 2, ""), ("lv4", 4, ""), ("lv5", 5, ""), ("lv6", 6, ""),
        ("lv7", 1, " II"), ("lv8", 3, " II"), ("lv9", 2, " II"), ("lv10", 4, " II"), ("lv11", 2, " III"),
        ("lv12", 6, " II"), ("lv13", 1, " III"), ("lv14", 5, " II"), ("lv15", 3, " III"), ("lv16", 4, " III"),
        ("lv17", 5, " III"), ("lv18", 6, " III"), ("lv19", 1, " IV"), ("lv20", 3, " IV"), ("lv21", 2, " IV"),
        ("lv22", 4, " IV"), ("lv23", 5, " IV"), ("lv24", 6, " IV"),
    ];

    static string Name(int n) => n switch
    {
        1 => Traduction.lv1,
        2 => Traduction.lv2,
        3 => Traduction.lv3,
        4 => Traduction.lv4,
        5 => Traduction.lv5,
        _ => Traduction.lv6,
    };

    /// <summary>The title a key shows, or null for a name that is not a key (exact, case-sensitive).</summary>
    public static string? Title(string key)
    {
        if (key == FixedKey) return "Where We're Going...";
        foreach (var (k, n, suffix) in Table)
        {
            if (k != key) continue;
            var title = "\"" + Name(n) + suffix + "\"";
            // this one states its goal on a second, orange line
            if (key == "lv8") title += "\r\n<color=#ffa500ff>" + Traduction.atteindre36kpoint + "</color> ";
            return title;
        }
        return null;
    }
}
