using System.Collections;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The plasma shield of the shield levels: rocks tagged "Asteroid20" and "Asteroid40" that reach
/// it take 20 or 40 off its strength (100 at each attempt's start); the glow and the percentage go
/// from amber to red as it weakens, and at 0 it explodes and the attempt is lost.
/// </summary>
public sealed partial class PlasmaShield : Behaviour
{
    sealed class Shared { public readonly List<GameObject> bonus = new(); }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static List<GameObject> bonus => S.bonus;

    /// <summary>The strength label beside the shield.</summary>
    public Text? text;
    /// <summary>Strength in percent; may go below 0.</summary>
    public int nombre = 100;
    /// <summary>The shield's glow, found on the object or its children when enabled.</summary>
    public ParticleSystem? part;
    /// <summary>The shield's own picture, tinted with the glow.</summary>
    public SpriteRenderer? picture;
    public AudioSource? impact;

    bool died;

    /// <summary>The strength labels, made once: "0%" to "100%".</summary>
    static readonly string[] Labels = Enumerable.Range(0, 101).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%").ToArray();

    /// <summary>The glow and label colours of a strength, or null below 0 (the colours stay).</summary>
    public static (Color Glow, Color Label)? Band(int strength) => strength switch
    {
        >= 81 => (Rgba(255, 180, 0, 110), Rgba(255, 180, 0, 255)),
        >= 50 => (Rgba(255, 120, 0, 110), Rgba(255, 120, 0, 255)),
        >= 30 => (Rgba(255, 60, 0, 110), Rgba(255, 60, 0, 255)),
        >= 0 => (Rgba(255, 0, 0, 110), Rgba(255, 0, 0, 255)),
        _ => null,
    };

    static Color Rgba(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Rocks the shield or a fireball took out of play come back, in the order they went.</summary>
    public static void mesbonus()
    {
        foreach (var go in bonus) if (!go.IsDestroyed) go.SetActive(true);
        bonus.Clear();
    }

    protected override void OnEnable()
    {
        mesbonus();
        part = GameObject.GetComponentInChildren<ParticleSystem>();
        died = false;
        nombre = 100;
        Paint(Band(100)!.Value);
        if (text != null) text.Value = Labels[100];
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (go.Tag == "Asteroid20") nombre -= 20;
        else if (go.Tag == "Asteroid40") nombre -= 40;
        else return;
        couleur();
        go.SetActive(false);
        bonus.Add(go);
        if (text != null) text.Value = Labels[Math.Clamp(nombre, 0, 100)];
        if (GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savebruitage) == 1) impact?.Play();
        var p = go.Transform.Position;
        AnimMetorExplosion.Instance?.Explosion(p.X, p.Y, p.Z);
    }

    /// <summary>Refreshes the colours from the strength; at 0 or below the shield explodes, once an attempt.</summary>
    public void couleur()
    {
        if (Band(nombre) is { } band) Paint(band);
        else if (part != null) { part.Stop(clear: true); part.Play(); }
        if (nombre > 0 || died) return;
        if (PracticeRun.Died()) return;
        died = true;
        var p = Transform.Position;
        AnimMort.Instance?.Explosion(p.X, p.Y, p.Z);
        // out of the rocks' way
        Transform.Position = p + new System.Numerics.Vector3(300.56f, 800f, 0);
        StartSequence(nameof(mort), mort());
    }

    void Paint((Color Glow, Color Label) band)
    {
        if (part != null)
        {
            part.Stop(clear: true);
            part.StartColor = band.Glow;
            part.Play();
        }
        if (picture != null) picture.Color = band.Glow.WithAlpha(0.85f);
        if (text != null) text.Color = band.Label;
    }

    /// <summary>Whether the shield has exploded in this attempt.</summary>
    public bool Dead => died;

    IEnumerator mort()
    {
        BonusNiveau.mondestopvelocity = false;
        if (GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savebruitage) == 1) impact?.Play();
        // a shield lost on the frontier of the act's first page counts towards the deaths the adventure took
        var run = RunContext.Current;
        if (run.Act == 3 && run.Page == 1 && run.Level == run.Frontier)
            GPG_CloudSaveSystem.saveratio = GPG_CloudSaveSystem.Add(GPG_CloudSaveSystem.saveratio, 1);
        Player.dead = true;
        AttemptEnd.Close(death: true);
        yield return Wait.Seconds(1.5f);
        AttemptEnd.Finish(ref Player.timerestvrai);
    }
}
