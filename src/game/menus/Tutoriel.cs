using System.Collections;
using System.Reflection;
using Kessi.Platform;

#pragma warning disable CS8981 // the class keeps its lower-case name
namespace Kessi.Game;

/// <summary>
/// Fills the tutorial texts that a teaching level places beside what they talk about, each with
/// its twin (the field with the suffix 2, laid under it as a shadow), from the scene's name.
/// </summary>
public sealed class tutoriel : Behaviour
{
    public Text? suitealexplosion, suitealexplosion2, kessiseretrouve, kessiseretrouve2, piegeparlesfrgmt, piegeparlesfrgmt2,
        faitesglisserkessi, faitesglisserkessi2, tbonuspetit, tbonuspetit2, tbonusralentir, tbonusralentir2,
        tbonusralentirralen, tbonusralentirralen2, tbonusralentirstop, tbonusralentirstop2, tbonusralentirbtn, tbonusralentirbtn2,
        tcollecter, tcollecter2, tbonusgros, tbonusgros2, kessierre, kessierre2, alarecherche, alarecherche2,
        touchezlecran, touchezlecran2, atteignez, atteignez2, trounoir, trounoir2, etsi, etsi2, bouclier, bouclier2,
        bouledefeu, bouledefeu2, touchezbouledefeu, touchezbouledefeu2, ctrlvitesse, ctrlvitesse2, touchezaste, touchezaste2;
    public GameObject? arrow;

    /// <summary>Which scenes fill which texts.</summary>
    static readonly (string[] Scenes, string Field)[] Table =
    [
        (["101"], "suitealexplosion"), (["101"], "kessiseretrouve"), (["101"], "piegeparlesfrgmt"), (["101"], "faitesglisserkessi"),
        (["106", "203"], "tbonuspetit"),
        (["107", "205"], "tbonusralentir"), (["107", "205"], "tbonusralentirralen"), (["107", "205"], "tbonusralentirstop"), (["107", "205"], "tbonusralentirbtn"),
        (["109"], "tcollecter"), (["139", "204"], "tbonusgros"),
        (["201"], "kessierre"), (["201"], "alarecherche"), (["201"], "touchezlecran"),
        (["209"], "atteignez"), (["216"], "trounoir"),
        (["301"], "etsi"), (["301"], "bouclier"), (["301"], "bouledefeu"), (["301"], "touchezbouledefeu"), (["301"], "ctrlvitesse"),
        (["303"], "touchezaste"),
    ];

    /// <summary>The tutorial texts a level can place, by field name.</summary>
    public static readonly IReadOnlySet<string> Fields = Table.Select(r => r.Field).ToHashSet();

    /// <summary>The scenes that fill a text, so a level file can be told when its text would stay empty.</summary>
    public static IReadOnlyList<string> ScenesOf(string field) => Table.FirstOrDefault(r => r.Field == field).Scenes ?? [];

    /// <summary>Puts a text (and its twin) into the field of that name; the builder's way to wire a level's anchors.</summary>
    public void Attach(string field, Text main, Text twin)
    {
        typeof(tutoriel).GetField(field)?.SetValue(this, main);
        typeof(tutoriel).GetField(field + "2")?.SetValue(this, twin);
    }

    // the texts of this scene that name the hand, written again when the hand changes (mouse or finger)
    readonly List<string> handTexts = new(2);
    bool filledForTouch;

    protected override void Awake()
    {
        var s = Engine.Require().Scenes.ActiveName;
        filledForTouch = Input.LastPressWasTouch;
        foreach (var (scenes, field) in Table)
            if (Array.IndexOf(scenes, s) >= 0)
            {
                Fill(field);
                if (MouseWords.ByField.ContainsKey(field)) handTexts.Add(field);
            }
        if (s == "301") StartSequence(nameof(larrow), larrow());
    }

    protected override void Update()
    {
        if (handTexts.Count == 0 || Input.LastPressWasTouch == filledForTouch) return;
        filledForTouch = Input.LastPressWasTouch;
        foreach (var field in handTexts) Fill(field);
    }

    void Fill(string field)
    {
        var value = !filledForTouch && MouseWords.ByField.TryGetValue(field, out var mouse) ? mouse.Now
            : typeof(Traduction).GetField(field, BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as string ?? "";
        if (typeof(tutoriel).GetField(field)?.GetValue(this) is Text a) a.Value = value;
        if (typeof(tutoriel).GetField(field + "2")?.GetValue(this) is Text b) b.Value = value;
    }

    IEnumerator larrow()
    {
        yield return Wait.Seconds(20f);
        arrow?.SetActive(true);
        yield return Wait.Seconds(15f);
        arrow?.SetActive(false);
    }
}
