using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>Keeps five backdrop tiles ahead of the camera by leapfrogging the one left behind; each attempt starts the strip afresh.</summary>
public sealed class BackgroundScrolling : Behaviour
{
    public const float StripPeriod = 96.82f;
    public Camera? cam;
    public GameObject? fond1, fond2, fond3, fond4, fond5;
    public int i;
    sealed class Shared { public readonly List<GameObject> fonds = new(); }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());
    /// <summary>The backdrop tiles of this game's run.</summary>
    public static List<GameObject> fonds => S.fonds;

    // where the tiles stood on the backdrop at the first attempt
    Vector3[]? starts;

    protected override void OnEnable()
    {
        fonds.Clear();
        i = 0;
        foreach (var f in new[] { fond1, fond2, fond3, fond4, fond5 })
            if (f != null) fonds.Add(f);
        // every attempt starts with the strip where the first one had it: the camera and the
        // backdrop go back to their start, and tiles leapt ahead during a long attempt would stand
        // out of view for minutes
        if (starts == null || starts.Length != fonds.Count)
        {
            starts = new Vector3[fonds.Count];
            for (int k = 0; k < fonds.Count; k++) starts[k] = fonds[k].Transform.LocalPosition;
        }
        else
            for (int k = 0; k < fonds.Count; k++) fonds[k].Transform.LocalPosition = starts[k];
    }

    protected override void Update()
    {
        if (cam == null || fonds.Count == 0) return;
        var t = fonds[i].Transform;
        var p = t.Position;
        if (p.X < cam.Transform.Position.X - 30)
        {
            t.Position = new Vector3(p.X + StripPeriod, p.Y, p.Z);
            i = i + 1 >= fonds.Count ? 0 : i + 1;
        }
    }
}

/// <summary>The backdrop body the camera drags along slightly slower than itself.</summary>
public sealed partial class Fond : Behaviour
{
    sealed class Shared { public Body2D? rb2Dfond = null; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref Body2D? rb2Dfond => ref S.rb2Dfond;

    public Vector3 startpos;
    int i;

    protected override void Awake() => rb2Dfond = GetComponent<Body2D>();

    protected override void OnEnable()
    {
        if (i == 0) { startpos = Transform.Position; i = 1; }
        else Transform.Position = startpos;
    }
}
