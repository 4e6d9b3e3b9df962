using System.Numerics;

namespace Kessi.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }

public struct Touch
{
    public int FingerId;
    public Vector2 Position; // screen pixels from the top-left
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>What the host or a script tells the game about the user, in screen pixels from the top-left.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, int Id = 0, string Key = "");

public enum InputEventKind { Press, Move, Release, Touch, Lift, Key, KeyUp, PadDown, PadUp, Stick, PadConnect, PadGone }

/// <summary>A gamepad's buttons in a maker-neutral layout (A the bottom face button, B the right one).</summary>
public enum PadButton { A, B, X, Y, Start, Back, LB, RB, LT, RT, Up, Down, Left, Right }

/// <summary>What the player touched last, for the prompts that name a control.</summary>
public enum InputDevice { Mouse, Touch, Keyboard, Pad }

/// <summary>
/// The primary pointer, the touch list (the mouse is finger 0) and keys. Hosts and scripts queue
/// events; each frame applies them up to the first release of something pressed in that same
/// frame (or a new press of something released in it), so a press and release inside one frame
/// is still seen as a press, and a quick second tap gets a frame of its own. One gamepad is read
/// the same way: its buttons (<see cref="PadButton"/>, an <see cref="InputEvent.Id"/>) and its two
/// sticks (Id 0 left, 1 right; the position is the stick, −1 to 1, y down).
/// </summary>
public static class Input
{
    /// <summary>One game's pointer, touches, keys and queued events (the engine owns it).</summary>
    internal sealed class State
    {
        // sized from the start: the first events of a game's play must not grow them
        internal readonly Queue<InputEvent> queue = new(16);
        internal readonly List<Touch> touches = new(4);
        internal readonly HashSet<string> keysDown = new(8), keysHeld = new(8), keysUp = new(8);
        internal bool pointerHeld, pointerDown, pointerUp;
        internal Vector2 pointer;
        internal bool lastPressWasTouch;
        internal int eventsThisFrame;
        internal IFrameRecorder? recorder;
        // the pad: buttons as bits of PadButton, sticks as -1..1
        internal int padHeld, padDown, padUp;
        internal Vector2 leftStick, rightStick;
        internal bool padConnected, padGone, padArrived;
        internal InputDevice lastDevice = InputDevice.Mouse;
        internal int stickNav, stickNavDown;
        internal readonly PadReticle reticle = new();

        internal void BeginFrame(float realDelta = 0f)
        {
            pointerDown = pointerUp = false;
            keysDown.Clear();
            keysUp.Clear();
            padDown = padUp = 0;
            padGone = padArrived = false;
            // previous frame's ended touches leave; the rest become stationary until they move
            for (int i = touches.Count - 1; i >= 0; i--)
            {
                if (touches[i].Phase == TouchPhase.Ended) { touches.RemoveAt(i); continue; }
                var t = touches[i];
                t.Phase = TouchPhase.Stationary;
                t.DeltaPosition = Vector2.Zero;
                touches[i] = t;
            }
            eventsThisFrame = 0;
            while (queue.Count > 0)
            {
                var e = queue.Peek();
                if (EndsSomethingPressedThisFrame(e)) break;
                queue.Dequeue();
                eventsThisFrame++;
                recorder?.Event(e);
                Apply(e);
            }
            stickNavDown = StickDirections(leftStick) & ~stickNav;
            stickNav = StickDirections(leftStick);
            reticle.Step(this, realDelta);
        }

        // the left stick as the D-pad's bits, with a gap so that a stick resting near the line does not flicker
        int StickDirections(Vector2 v)
        {
            int bits = 0;
            float on = 0.6f, keep = 0.4f;
            float up = (stickNav & Bit(PadButton.Up)) != 0 ? keep : on, down = (stickNav & Bit(PadButton.Down)) != 0 ? keep : on;
            float left = (stickNav & Bit(PadButton.Left)) != 0 ? keep : on, right = (stickNav & Bit(PadButton.Right)) != 0 ? keep : on;
            if (v.Y <= -up) bits |= Bit(PadButton.Up);
            if (v.Y >= down) bits |= Bit(PadButton.Down);
            if (v.X <= -left) bits |= Bit(PadButton.Left);
            if (v.X >= right) bits |= Bit(PadButton.Right);
            return bits;
        }

        bool EndsSomethingPressedThisFrame(InputEvent e) => e.Kind switch
        {
            InputEventKind.Release => pointerDown,
            InputEventKind.Lift => IndexOf(e.Id) is int i and >= 0 && touches[i].Phase == TouchPhase.Began,
            InputEventKind.KeyUp => keysDown.Contains(e.Key),
            // a press right after a release in the same frame would hide the release (and its click)
            InputEventKind.Press => pointerUp,
            InputEventKind.Touch => IndexOf(e.Id) is int j and >= 0 && touches[j].Phase == TouchPhase.Ended,
            InputEventKind.Key => keysUp.Contains(e.Key),
            InputEventKind.PadUp => (padDown & Bit(e.Id)) != 0,
            InputEventKind.PadDown => (padUp & Bit(e.Id)) != 0,
            _ => false,
        };

        void Apply(InputEvent e)
        {
            switch (e.Kind)
            {
                case InputEventKind.Press:
                    pointer = e.Position;
                    if (!pointerHeld) pointerDown = true;
                    pointerHeld = true;
                    lastPressWasTouch = false;
                    lastDevice = InputDevice.Mouse;
                    SetTouch(0, e.Position, TouchPhase.Began);
                    break;
                case InputEventKind.Move:
                    pointer = e.Position;
                    if (pointerHeld) SetTouch(0, e.Position, TouchPhase.Moved);
                    break;
                case InputEventKind.Release:
                    if (pointerHeld) pointerUp = true;
                    pointerHeld = false;
                    if (IndexOf(0) >= 0) SetTouch(0, pointer, TouchPhase.Ended);
                    break;
                case InputEventKind.Touch:
                {
                    bool isNew = IndexOf(e.Id) < 0;
                    if (isNew) { lastPressWasTouch = true; lastDevice = InputDevice.Touch; }
                    SetTouch(e.Id, e.Position, isNew ? TouchPhase.Began : TouchPhase.Moved);
                    if (e.Id == 0 || touches.Count == 1)
                    {
                        pointer = e.Position;
                        if (isNew && !pointerHeld) pointerDown = true;
                        pointerHeld = true;
                    }
                    break;
                }
                case InputEventKind.Lift:
                {
                    int i = IndexOf(e.Id);
                    if (i >= 0) SetTouch(e.Id, touches[i].Position, TouchPhase.Ended);
                    if (e.Id == 0 || touches.Count == 1) { if (pointerHeld) pointerUp = true; pointerHeld = false; }
                    break;
                }
                case InputEventKind.Key:
                    if (keysHeld.Add(e.Key)) keysDown.Add(e.Key);
                    lastDevice = InputDevice.Keyboard;
                    break;
                case InputEventKind.KeyUp:
                    keysHeld.Remove(e.Key);
                    keysUp.Add(e.Key);
                    break;
                case InputEventKind.PadDown:
                    if ((uint)e.Id >= PadButtons) break;
                    Arrive();
                    if ((padHeld & Bit(e.Id)) == 0) padDown |= Bit(e.Id);
                    padHeld |= Bit(e.Id);
                    lastDevice = InputDevice.Pad;
                    break;
                case InputEventKind.PadUp:
                    if ((uint)e.Id >= PadButtons) break;
                    if ((padHeld & Bit(e.Id)) != 0) padUp |= Bit(e.Id);
                    padHeld &= ~Bit(e.Id);
                    break;
                case InputEventKind.Stick:
                {
                    Arrive();
                    var v = Vector2.Clamp(e.Position, new Vector2(-1), new Vector2(1));
                    if (float.IsNaN(v.X) || float.IsNaN(v.Y)) v = Vector2.Zero;
                    if (e.Id == 0) leftStick = v; else rightStick = v;
                    // a stick resting off centre (a worn one) is not a player taking it up
                    if (v.LengthSquared() > 0.25f) lastDevice = InputDevice.Pad;
                    break;
                }
                case InputEventKind.PadConnect:
                    Arrive();
                    break;
                case InputEventKind.PadGone:
                    if (!padConnected) break;
                    padConnected = false;
                    padGone = true;
                    // what was held is let go, as a release would
                    padUp |= padHeld;
                    padHeld = 0;
                    leftStick = rightStick = Vector2.Zero;
                    break;
            }
        }

        void Arrive()
        {
            if (padConnected) return;
            padConnected = true;
            padArrived = true;
        }

        /// <summary>A pointer press, move or release made by the pad's reticle, applied at once in this frame.</summary>
        internal void PadPointer(InputEventKind kind, Vector2 p)
        {
            // the pointer follows, but the hand is still on the pad
            var device = lastDevice;
            bool touch = lastPressWasTouch;
            Apply(new InputEvent(kind, p));
            lastDevice = device;
            lastPressWasTouch = touch;
        }

        int IndexOf(int id)
        {
            for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == id) return i;
            return -1;
        }

        void SetTouch(int id, Vector2 p, TouchPhase phase)
        {
            int i = IndexOf(id);
            if (i < 0) { touches.Add(new Touch { FingerId = id, Position = p, Phase = phase }); return; }
            var t = touches[i];
            // a touch that began this frame stays Began even if it moves in the same frame
            if (!(t.Phase == TouchPhase.Began && phase == TouchPhase.Moved)) t.Phase = phase;
            t.DeltaPosition += p - t.Position;
            t.Position = p;
            touches[i] = t;
        }
    }

    static State S => Engine.Here.input;

    internal const int PadButtons = 14;
    static int Bit(int b) => 1 << b;
    static int Bit(PadButton b) => 1 << (int)b;

    public static bool PointerWentDown => S.pointerDown;
    public static bool PointerHeld => S.pointerHeld;
    public static bool PointerWentUp => S.pointerUp;
    public static Vector2 PointerPosition => S.pointer;
    public static int TouchCount => S.touches.Count;
    public static Touch GetTouch(int i) => S.touches[i];
    public static IReadOnlyList<Touch> Touches => S.touches;

    /// <summary>Whether the latest press came from a touch screen rather than a mouse (false until a finger touches).</summary>
    public static bool LastPressWasTouch => S.lastPressWasTouch;

    /// <summary>The back key (Escape, or the pad's B) went down this frame.</summary>
    public static bool BackPressed => S.keysDown.Contains("escape") || (S.padDown & Bit(PadButton.B)) != 0;
    public static bool KeyPressed(string name) => S.keysDown.Contains(name);
    public static bool KeyHeld(string name) => S.keysHeld.Contains(name);

    /// <summary>
    /// Takes a key press of this frame for the caller: later readers in the frame no longer see it
    /// (a back key that closed a pop-up must not also open the menu behind it).
    /// </summary>
    public static bool ConsumeKey(string name)
    {
        var s = S;
        // the back key is Escape or the pad's B: whoever takes one takes the back press
        if (name == "escape" && (s.padDown & Bit(PadButton.B)) != 0) { s.padDown &= ~Bit(PadButton.B); s.keysDown.Remove(name); return true; }
        return s.keysDown.Remove(name);
    }

    // ---- the pad ----

    /// <summary>A gamepad is connected (the host says so, or a script's pad line came).</summary>
    public static bool PadConnected => S.padConnected;

    /// <summary>The pad went away this frame (pulled out, out of battery).</summary>
    public static bool PadWentAway => S.padGone;

    /// <summary>A pad came this frame.</summary>
    public static bool PadArrived => S.padArrived;

    public static bool PadPressed(PadButton b) => (S.padDown & Bit(b)) != 0;
    public static bool PadHeld(PadButton b) => (S.padHeld & Bit(b)) != 0;
    public static bool PadReleased(PadButton b) => (S.padUp & Bit(b)) != 0;

    /// <summary>Takes a pad press of this frame for the caller, as <see cref="ConsumeKey"/> does a key's.</summary>
    public static bool ConsumePad(PadButton b)
    {
        var s = S;
        bool was = (s.padDown & Bit(b)) != 0;
        s.padDown &= ~Bit(b);
        return was;
    }

    /// <summary>The left stick, −1 to 1 on each axis, y down.</summary>
    public static Vector2 LeftStick => S.leftStick;

    /// <summary>The right stick, −1 to 1 on each axis, y down.</summary>
    public static Vector2 RightStick => S.rightStick;

    /// <summary>
    /// The pad's direction for menus went down this frame: the D-pad, or the left stick pushed past
    /// most of its way (once per push).
    /// </summary>
    public static bool PadNavPressed(PadButton dir) => ((S.padDown | S.stickNavDown) & Bit(dir)) != 0;

    /// <summary>What the player touched last: the prompts name its controls.</summary>
    public static InputDevice LastDevice => S.lastDevice;

    /// <summary>The pad's reticle in play (the game switches it on, bounds it and sets its speed).</summary>
    public static PadReticle Reticle => S.reticle;

    /// <summary>Events applied this frame (for recorders and reports).</summary>
    public static int EventsThisFrame => S.eventsThisFrame;

    public static void Enqueue(InputEvent e) => S.queue.Enqueue(e);
    public static void Press(Vector2 p) => Enqueue(new InputEvent(InputEventKind.Press, p));
    public static void Move(Vector2 p) => Enqueue(new InputEvent(InputEventKind.Move, p));
    public static void Release() => Enqueue(new InputEvent(InputEventKind.Release));
    public static void Key(string name) => Enqueue(new InputEvent(InputEventKind.Key, Key: name));

    /// <summary>
    /// Hides this frame's presses, releases and keys from whatever reads them later in the frame:
    /// a card drawn over the game takes them for itself. What is held stays held.
    /// </summary>
    public static void Swallow()
    {
        var s = S;
        s.pointerDown = s.pointerUp = false;
        s.keysDown.Clear();
        s.keysUp.Clear();
        s.padDown = s.padUp = 0;
        s.stickNavDown = 0;
    }
}

/// <summary>What a frame was fed: its delta, then each input event it applied, in order.</summary>
public interface IFrameRecorder
{
    void BeginFrame(float unscaledDelta);
    void Event(in InputEvent e);
}

/// <summary>
/// A timed script of input, one event per line: game time in seconds, then
/// <c>press X Y</c>, <c>move X Y</c>, <c>release</c>, <c>touch ID X Y</c>, <c>lift ID</c>, <c>key NAME</c>,
/// <c>pad BUTTON down|up</c>, <c>pad connect|disconnect</c> or <c>stick left|right X Y</c>
/// (a chord such as <c>key Ctrl+S</c> holds the modifiers round the key).
/// Blank lines and lines starting with # are ignored.
/// </summary>
public sealed class InputScript
{
    readonly List<(double Time, InputEvent Event)> events;
    int next;

    InputScript(List<(double, InputEvent)> events) => this.events = events;

    public int Count => events.Count;

    /// <summary>The events in the order they are fed.</summary>
    public IReadOnlyList<(double Time, InputEvent Event)> Events => events;

    public static InputScript Parse(string text)
    {
        var list = new List<(double, InputEvent)>();
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var p = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Err(string why) => $"input line {lineNo}: {why}: '{line}'";
            if (p.Length < 2 || !double.TryParse(p[0], System.Globalization.NumberStyles.Float, ci, out var t) || !double.IsFinite(t) || t < 0)
                throw new FormatException(Err("expected a time in seconds and an event"));
            float F(int i) => i < p.Length && float.TryParse(p[i], System.Globalization.NumberStyles.Float, ci, out var v) && float.IsFinite(v)
                ? v : throw new FormatException(Err($"expected a number at field {i + 1}"));
            int I(int i) => i < p.Length && int.TryParse(p[i], System.Globalization.NumberStyles.Integer, ci, out var v)
                ? v : throw new FormatException(Err($"expected an integer at field {i + 1}"));
            InputEvent e = p[1].ToLowerInvariant() switch
            {
                "press" => new InputEvent(InputEventKind.Press, new Vector2(F(2), F(3))),
                "move" => new InputEvent(InputEventKind.Move, new Vector2(F(2), F(3))),
                "release" => new InputEvent(InputEventKind.Release),
                "touch" => new InputEvent(InputEventKind.Touch, new Vector2(F(3), F(4)), I(2)),
                "lift" => new InputEvent(InputEventKind.Lift, Id: I(2)),
                "key" => p.Length >= 3 ? new InputEvent(InputEventKind.Key, Key: p[2].ToLowerInvariant()) : throw new FormatException(Err("key needs a name")),
                "keyup" => p.Length >= 3 ? new InputEvent(InputEventKind.KeyUp, Key: p[2].ToLowerInvariant()) : throw new FormatException(Err("keyup needs a name")),
                "pad" => PadLine(p, Err),
                "stick" => p.Length >= 3 && (p[2].Equals("left", StringComparison.OrdinalIgnoreCase) || p[2].Equals("right", StringComparison.OrdinalIgnoreCase))
                    ? new InputEvent(InputEventKind.Stick, new Vector2(Axis(F(3), Err), Axis(F(4), Err)), p[2].Equals("left", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
                    : throw new FormatException(Err("stick needs left or right, then X and Y")),
                _ => throw new FormatException(Err($"unknown event '{p[1]}'")),
            };
            list.Add((t, e));
        }
        // by time, then by line: a release written after its press at the same time stays after it
        var ordered = list.Select((e, line) => (e, line)).OrderBy(x => x.e.Item1).ThenBy(x => x.line).Select(x => x.e).ToList();
        return new InputScript(ordered);
    }

    static float Axis(float v, Func<string, string> err) =>
        v is >= -1f and <= 1f ? v : throw new FormatException(err("a stick goes from -1 to 1"));

    static readonly string[] PadNames = { "a", "b", "x", "y", "start", "back", "lb", "rb", "lt", "rt", "up", "down", "left", "right" };

    /// <summary>The script's name of a pad button (a, b, x, y, start, back, lb, rb, lt, rt, up, down, left, right).</summary>
    public static string PadName(PadButton b) => PadNames[(int)b];

    static InputEvent PadLine(string[] p, Func<string, string> err)
    {
        if (p.Length >= 3 && p[2].Equals("connect", StringComparison.OrdinalIgnoreCase)) return new InputEvent(InputEventKind.PadConnect);
        if (p.Length >= 3 && p[2].Equals("disconnect", StringComparison.OrdinalIgnoreCase)) return new InputEvent(InputEventKind.PadGone);
        if (p.Length < 4) throw new FormatException(err("pad needs a button and down or up"));
        int b = Array.IndexOf(PadNames, p[2].ToLowerInvariant());
        if (b < 0) throw new FormatException(err($"unknown pad button '{p[2]}'"));
        return p[3].ToLowerInvariant() switch
        {
            "down" => new InputEvent(InputEventKind.PadDown, Id: b),
            "up" => new InputEvent(InputEventKind.PadUp, Id: b),
            _ => throw new FormatException(err("pad needs down or up")),
        };
    }

    /// <summary>Queues every event due at or before <paramref name="gameTime"/>; keys are released a frame later.</summary>
    public void Feed(double gameTime)
    {
        while (next < events.Count && events[next].Time <= gameTime + 1e-9)
        {
            var e = events[next++].Event;
            if (e.Kind == InputEventKind.Key && e.Key.Length > 1 && e.Key.Contains('+'))
            {
                // a chord ("ctrl+s"): the modifiers held down round the key, let go after it
                var keys = e.Key.Split('+', StringSplitOptions.RemoveEmptyEntries);
                foreach (var k in keys) Input.Enqueue(new InputEvent(InputEventKind.Key, Key: k));
                for (int k = keys.Length - 1; k >= 0; k--) Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: keys[k]));
                continue;
            }
            Input.Enqueue(e);
            if (e.Kind == InputEventKind.Key) Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: e.Key));
        }
    }
}
