using System.Collections;
using Kessi.Platform;

#pragma warning disable CS8981 // the class keeps its lower-case name
namespace Kessi.Game;

/// <summary>
/// Fills the tutorial texts that a teaching level places beside what they talk about, each with
/// its twin (the field with the suffix 2, laid under it as a shadow): the texts the level's file places,
/// and the pointer beside the hero when the file asks for it.
/// </summary>
public sealed class tutoriel : Behaviour
{
    public Text? suitealexplosion, suitealexplosion2, kessiseretrouve, kessiseretrouve2, piegeparlesfrgmt, piegeparlesfrgmt2,
        faitesglisserkessi, faitesglisserkessi2, tbonuspetit, tbonuspetit2, tbonusralentir, tbonusralentir2,
        tbonusralentirralen, tbonusralentirralen2, tbonusralentirstop, tbonusralentirstop2, tbonusralentirbtn, tbonusralentirbtn2,
        tcollecter, tcollecter2, tbonusgros, tbonusgros2, kessierre, kessierre2, alarecherche, alarecherche2,
        touchezlecran, touchezlecran2, atteignez, atteignez2, trounoir, trounoir2, etsi, etsi2, bouclier, bouclier2,
        bouledefeu, bouledefeu2, touchezbouledefeu, touchezbouledefeu2, ctrlvitesse, ctrlvitesse2, touchezaste, touchezaste2,
        visezdevant, visezdevant2, restezdanslanneau, restezdanslanneau2;
    public GameObject? arrow;

    /// <summary>The tutorial texts a level can place, by field name.</summary>
    public static readonly IReadOnlySet<string> Fields = new HashSet<string>
    {
        "suitealexplosion", "kessiseretrouve", "piegeparlesfrgmt", "faitesglisserkessi", "tbonuspetit",
        "tbonusralentir", "tbonusralentirralen", "tbonusralentirstop", "tbonusralentirbtn", "tcollecter", "tbonusgros",
        "kessierre", "alarecherche", "touchezlecran", "atteignez", "trounoir",
        "etsi", "bouclier", "bouledefeu", "touchezbouledefeu", "ctrlvitesse", "touchezaste", "visezdevant", "restezdanslanneau",
    };

    /// <summary>When the pointer shows beside the hero (seconds into the attempt) and for how long; null for never.</summary>
    public (float From, float For)? pointer;

    // the texts the level placed, filled when the tutorial wakes
    readonly List<string> placed = new(5);

    /// <summary>Puts a text (and its twin) into the field of that name; the builder's way to wire a level's anchors.</summary>
    public void Attach(string field, Text main, Text twin)
    {
        if (!placed.Contains(field)) placed.Add(field);
        typeof(tutoriel).GetField(field)?.SetValue(this, main);
        typeof(tutoriel).GetField(field + "2")?.SetValue(this, twin);
    }

    // the texts of this scene that name the hand, written again when the hand changes (mouse, finger, keyboard, pad)
    readonly List<string> handTexts = new(2);
    readonly List<GameObject> glyphs = new(2);
    InputDevice filledFor;

    protected override void Awake()
    {
        filledFor = Input.LastDevice;
        foreach (var field in placed)
        {
            if (MouseWords.NamesTheHand(field))
            {
                handTexts.Add(field);
                if (typeof(tutoriel).GetField(field)?.GetValue(this) is Text main) glyphs.Add(PadGlyph.Above(main, PadWords.Glyph(field)));
            }
            Fill(field);
        }
        ShowGlyphs();
        if (pointer is var (from, length)) StartSequence(nameof(larrow), larrow(from, length));
    }

    protected override void Update()
    {
        if (handTexts.Count == 0 || Input.LastDevice == filledFor) return;
        filledFor = Input.LastDevice;
        foreach (var field in handTexts) Fill(field);
        ShowGlyphs();
    }

    void ShowGlyphs()
    {
        foreach (var g in glyphs) g.SetActive(filledFor == InputDevice.Pad);
    }

    void Fill(string field)
    {
        var value = MouseWords.Pick(field, filledFor);
        if (typeof(tutoriel).GetField(field)?.GetValue(this) is Text a) a.Value = value;
        if (typeof(tutoriel).GetField(field + "2")?.GetValue(this) is Text b) b.Value = value;
    }

    IEnumerator larrow(float from, float length)
    {
        yield return Wait.Seconds(from);
        arrow?.SetActive(true);
        yield return Wait.Seconds(length);
        arrow?.SetActive(false);
    }
}
