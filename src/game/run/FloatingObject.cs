using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Makes the main menu drift: this object (the central body) and two of the five items turn
/// slowly, and all five items bob on sine waves a little out of step.
/// </summary>
/// <remarks>
/// Heights are in the items' own units: canvas units for interface elements (whose y grows
/// downwards, so "up" is taken away from it), world units for anything else. The item's
/// buttons are the menus' business; this only moves them.
/// </remarks>
public sealed class FloatingObject : Behaviour
{
    public float degreesPerSecond = 0.05f;
    public float amplitude = 10f;
    public float frequency = 0.3f;
    public GameObject? stats, credit, leaderboard, achievement, boutique;

    /// <summary>Every item rides this far above the height it had on the first frame.</summary>
    public const float Lift = 50f;

    Vector3 statsBase, creditBase, leaderboardBase, achievementBase, boutiqueBase;

    protected override void Start()
    {
        statsBase = BaseOf(stats);
        creditBase = BaseOf(credit);
        leaderboardBase = BaseOf(leaderboard);
        achievementBase = BaseOf(achievement);
        boutiqueBase = BaseOf(boutique);
    }

    protected override void FixedUpdate()
    {
        float d = Time.FixedDeltaTime;
        Transform.Rotate(degreesPerSecond * d);
        credit?.Transform.Rotate(-degreesPerSecond * d);
        achievement?.Transform.Rotate(-degreesPerSecond * d);
        Bob(Time.FixedTime);
    }

    /// <summary>Puts the five items at their heights for the clock time <paramref name="t"/> (seconds).</summary>
    public void Bob(float t)
    {
        float w = MathF.PI * frequency * t;
        Place(achievement, achievementBase, w - 0.3f);
        Place(credit, creditBase, w);
        Place(leaderboard, leaderboardBase, w + 0.1f);
        Place(stats, statsBase, -w);
        Place(boutique, boutiqueBase, -w + 0.2f);
    }

    void Place(GameObject? item, Vector3 baseHeight, float phase)
    {
        if (item == null) return;
        float up = Lift + amplitude * MathF.Sin(phase);
        var el = item.GetComponent<UiElement>();
        if (el != null)
        {
            el.Position = new Vector2(el.Position.X, baseHeight.Y - up);
            return;
        }
        var p = item.Transform.Position;
        item.Transform.Position = new Vector3(p.X, baseHeight.Y + up, p.Z);
    }

    static Vector3 BaseOf(GameObject? item)
    {
        if (item == null) return Vector3.Zero;
        var el = item.GetComponent<UiElement>();
        return el != null ? new Vector3(el.Position, 0) : item.Transform.Position;
    }
}
