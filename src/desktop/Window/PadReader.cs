using System.Numerics;
using Kessi.Platform;
using Raylib_cs;

namespace Kessi.Desktop;

/// <summary>
/// The first gamepad Raylib knows (its mapping database names the buttons in one layout for every
/// maker), turned into the engine's pad events: buttons on their edges, a stick when it moved, the
/// pad's coming and going.
/// </summary>
sealed class PadReader
{
    const int Pad = 0;
    // below this a stick rests: a worn one need not drift the reticle
    const float Rest = 0.12f;

    static readonly (GamepadButton Raylib, PadButton Game)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftTrigger1, PadButton.LB), (GamepadButton.RightTrigger1, PadButton.RB),
        (GamepadButton.LeftTrigger2, PadButton.LT), (GamepadButton.RightTrigger2, PadButton.RT),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
    ];

    bool connected;
    readonly bool[] held = new bool[Buttons.Length];
    Vector2 left, right;

    public void Read()
    {
        bool now = Raylib.IsGamepadAvailable(Pad);
        if (now != connected)
        {
            connected = now;
            Input.Enqueue(new InputEvent(now ? InputEventKind.PadConnect : InputEventKind.PadGone));
            Array.Clear(held);
            left = right = Vector2.Zero;
        }
        if (!now) return;
        for (int i = 0; i < Buttons.Length; i++)
        {
            // read as held rather than as edges: a press and release between two frames still ends released
            bool down = Raylib.IsGamepadButtonDown(Pad, Buttons[i].Raylib);
            if (down == held[i]) continue;
            held[i] = down;
            Input.Enqueue(new InputEvent(down ? InputEventKind.PadDown : InputEventKind.PadUp, Id: (int)Buttons[i].Game));
        }
        Stick(0, ref left, GamepadAxis.LeftX, GamepadAxis.LeftY);
        Stick(1, ref right, GamepadAxis.RightX, GamepadAxis.RightY);
    }

    static void Stick(int id, ref Vector2 last, GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(Pad, x), Raylib.GetGamepadAxisMovement(Pad, y));
        if (v.Length() < Rest) v = Vector2.Zero;
        if (Vector2.DistanceSquared(v, last) < 1e-4f) return;
        last = v;
        Input.Enqueue(new InputEvent(InputEventKind.Stick, v, id));
    }
}
