using System.Numerics;

namespace Kessi.Platform;

/// <summary>
/// The pad's soft cursor in play. The left stick moves it, faster the longer it is pushed, and it
/// never leaves its bounds (the field). Holding the grab button (A) is the pointer held at the
/// reticle: a press where it stands, moves while it travels, the release when A comes up; so the
/// tap, the drag and the shield's throw read the pad exactly as they read the mouse. With
/// <see cref="RightStickSteers"/>, pushing the right stick grabs at <see cref="Anchor"/> (the hero)
/// and carries him along until the stick is let go.
/// </summary>
public sealed class PadReticle
{
    /// <summary>Below this the stick counts as resting.</summary>
    public const float DeadZone = 0.18f;

    /// <summary>The share of the top speed a fresh push starts at.</summary>
    public const float StartShare = 0.35f;

    /// <summary>Seconds of pushing to reach the top speed.</summary>
    public const float RampSeconds = 0.35f;

    bool active;
    float pushed;
    bool holding, steering, releaseDue;
    Vector2 position;

    /// <summary>The game switches it on while a run can be played, and off otherwise.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (active == value) return;
            active = value;
            pushed = 0;
            if (value) position = Bounds.Center;
            else
            {
                // a pause or a death while A is down: the pointer it held is let go next frame
                releaseDue = holding || steering;
                holding = steering = false;
            }
        }
    }

    /// <summary>Where it may go, in screen pixels (the field).</summary>
    public Rect Bounds { get; set; }

    /// <summary>Its top speed, in screen pixels a second (of real time: a slow motion does not slow the hand).</summary>
    public float TopSpeed { get; set; } = 600f;

    /// <summary>The right stick carries the hero directly (a setting).</summary>
    public bool RightStickSteers { get; set; }

    /// <summary>Where the right stick grabs (the hero, in screen pixels), set by the game each frame.</summary>
    public Vector2 Anchor { get; set; }

    /// <summary>Where it is, in screen pixels.</summary>
    public Vector2 Position => position;

    /// <summary>The pad holds the pointer down at the reticle.</summary>
    public bool Holding => holding || steering;

    /// <summary>Puts it somewhere (kept inside its bounds).</summary>
    public void MoveTo(Vector2 p) => position = Clamp(p);

    /// <summary>The speed a stick pushed all the way has after <paramref name="seconds"/> of pushing.</summary>
    public float SpeedAfter(float seconds) => TopSpeed * (StartShare + (1f - StartShare) * Math.Clamp(seconds / RampSeconds, 0f, 1f));

    internal void Step(Input.State s, float dt)
    {
        if (releaseDue) { releaseDue = false; if (s.pointerHeld) s.PadPointer(InputEventKind.Release, position); }
        if (!active) return;
        var start = position;
        bool steerNow = RightStickSteers && s.rightStick.Length() > DeadZone;
        if (steerNow && !steering && !holding)
        {
            position = Clamp(Anchor);
            s.PadPointer(InputEventKind.Press, position);
            steering = true;
            start = position;
        }
        var stick = steering ? s.rightStick : s.leftStick;
        float amount = stick.Length();
        if (amount > DeadZone)
        {
            pushed += dt;
            // past the dead zone the push grows from nothing: a light touch aims finely
            float share = MathF.Min(1f, (amount - DeadZone) / (1f - DeadZone));
            var dir = stick / amount;
            position = Clamp(position + dir * (share * SpeedAfter(pushed) * dt));
        }
        else pushed = 0;

        bool a = (s.padHeld & (1 << (int)PadButton.A)) != 0;
        if (!steering)
        {
            if (a && !holding && (s.padDown & (1 << (int)PadButton.A)) != 0) { holding = true; s.PadPointer(InputEventKind.Press, position); }
            else if (holding && position != start) s.PadPointer(InputEventKind.Move, position);
            if (holding && !a) { holding = false; s.PadPointer(InputEventKind.Release, position); }
        }
        else
        {
            if (position != start) s.PadPointer(InputEventKind.Move, position);
            if (!steerNow) { steering = false; s.PadPointer(InputEventKind.Release, position); }
        }
    }

    Vector2 Clamp(Vector2 p)
    {
        var b = Bounds;
        if (b.Width <= 0 || b.Height <= 0) return p;
        return new Vector2(Math.Clamp(p.X, b.X, b.X + b.Width), Math.Clamp(p.Y, b.Y, b.Y + b.Height));
    }
}
