using System.Globalization;
using System.Numerics;
using Kessi.Game.Levels;

namespace Kessi.Game.Editor;

/// <summary>What a handle changes.</summary>
public enum HandleKind { LineStart, LineEnd, DoorCentre, DoorHeight, SpinnerArm, SwayAmplitude }

public readonly record struct Handle(int Line, HandleKind Kind, Vector2 Position);

/// <summary>One value of the selected statement as the property panel shows it.</summary>
public readonly record struct Property(string Name, string Value, string Range, bool Set);

/// <summary>
/// The level editor's model, without a window: a document, the selection, the tools (place, select by
/// click or box, move by drag or arrow keys, copy, delete, handles, grid snap, property values) and
/// undo and redo of every step. Every edit goes through <see cref="Edit"/>, which keeps the step for undo.
/// </summary>
public sealed class LevelEditor
{
    public LevelDocument Document { get; private set; }
    /// <summary>Selected lines (indices into the document), in file order.</summary>
    public List<int> Selection { get; } = new();
    public bool Snap { get; set; } = true;
    public const float Grid = 0.5f, Fine = 0.1f, HitSlop = 0.3f, HandleRadius = 0.35f;

    readonly record struct Step(string[] Texts, string[] Breaks, int[] Selection);
    readonly List<Step> undo = new(), redo = new();
    List<List<string>> clipboard = new();

    int version, checkedVersion = -1;
    readonly List<LevelProblem> problems = new();
    LevelData? data;
    LayoutFigures? figures;

    public LevelEditor(LevelDocument document) { Document = document; }

    /// <summary>The standard new level: the fields every level needs and nothing on the course.</summary>
    public static string Template => "# a new level\ncontrol  drag\nspeed    4\nend      120\n";

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;
    /// <summary>Whether the document differs from the last save.</summary>
    public bool Dirty { get; private set; }
    public int Version => version;

    // ---- checks --------------------------------------------------------------------------------

    void Recheck()
    {
        if (checkedVersion == version) return;
        checkedVersion = version;
        problems.Clear();
        data = Document.Check(problems);
        figures = null;
        if (data != null && problems.Count == 0)
        {
            try { figures = LevelFigures.Measure(data); } catch (Exception) { figures = null; }
        }
    }

    /// <summary>The checker's problems for the text as it stands.</summary>
    public IReadOnlyList<LevelProblem> Problems { get { Recheck(); return problems; } }
    /// <summary>The level the text makes, or null when it has problems.</summary>
    public LevelData? Level { get { Recheck(); return problems.Count == 0 ? data : null; } }
    /// <summary>The layout's figures, or null while the file has problems.</summary>
    public LayoutFigures? Figures { get { Recheck(); return figures; } }

    /// <summary>The problems the checker gives for one line (a line's problems stand beside it).</summary>
    public IEnumerable<LevelProblem> ProblemsOf(int index) => Problems.Where(p => p.Line == index + 1);

    // ---- steps ---------------------------------------------------------------------------------

    Step Now() => new(Document.Snapshot(), Document.BreakSnapshot(), Selection.ToArray());

    void Apply(Step s)
    {
        Document.Restore(s.Texts, s.Breaks);
        Selection.Clear();
        Selection.AddRange(s.Selection.Where(i => i < Document.Lines.Count));
        version++;
        Dirty = true;
    }

    /// <summary>Runs one edit as one undoable step; an edit that changes nothing leaves no step.</summary>
    public void Edit(Action change)
    {
        var before = Now();
        change();
        if (before.Texts.SequenceEqual(Document.Snapshot()) && before.Breaks.SequenceEqual(Document.Breaks)) return;
        undo.Add(before);
        redo.Clear();
        version++;
        Dirty = true;
    }

    public bool Undo()
    {
        if (undo.Count == 0) return false;
        redo.Add(Now());
        Apply(undo[^1]);
        undo.RemoveAt(undo.Count - 1);
        return true;
    }

    public bool Redo()
    {
        if (redo.Count == 0) return false;
        undo.Add(Now());
        Apply(redo[^1]);
        redo.RemoveAt(redo.Count - 1);
        return true;
    }

    /// <summary>The file's bytes, and the document counts as saved.</summary>
    public byte[] Save()
    {
        Dirty = false;
        return Document.ToBytes();
    }

    // ---- reading statements ----------------------------------------------------------------------

    public StatementKind? KindOf(int index) => StatementKinds.Of(Document.Lines[index].Keyword);

    static bool Num(IReadOnlyList<string> w, int i, out float v)
    {
        v = 0;
        return i < w.Count && float.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
    }

    /// <summary>Where the option's name stands among the words, or −1.</summary>
    static int OptionAt(StatementKind k, IReadOnlyList<string> w, string name)
    {
        int i = 1 + k.Positional.Length;
        while (i < w.Count)
        {
            if (w[i] == name) return i;
            var p = k.Option(w[i]);
            i += 1 + (p == null ? 0 : StatementKinds.Arity(p));
        }
        return -1;
    }

    float OptionNumber(int index, string name, int part, float fallback)
    {
        var k = KindOf(index);
        var w = Document.Lines[index].Words;
        if (k == null) return fallback;
        int at = OptionAt(k, w, name);
        return at >= 0 && Num(w, at + 1 + part, out var v) ? v : fallback;
    }

    /// <summary>The statement's place on the course (a segment's middle, a wall's middle), or null.</summary>
    public Vector2? PositionOf(int index)
    {
        var k = KindOf(index);
        var w = Document.Lines[index].Words;
        if (k == null) return null;
        int a = 1 + k.At;
        switch (k.Shape)
        {
            case Shape.Point:
                return Num(w, a, out var x) && Num(w, a + 1, out var y) ? new Vector2(x, y) : null;
            case Shape.Segment:
                if (Num(w, 1, out var x1) && Num(w, 2, out var y1) && Num(w, 3, out var x2) && Num(w, 4, out var y2))
                    return new Vector2((x1 + x2) / 2, (y1 + y2) / 2);
                return null;
            case Shape.Column:
                if (!Num(w, 1, out var cx)) return null;
                return new Vector2(cx, (OptionNumber(index, "from", 0, -5) + OptionNumber(index, "to", 0, 5)) / 2);
            default:
                return null;
        }
    }

    /// <summary>The box a statement covers on the course (min, max), or null.</summary>
    public (Vector2 Min, Vector2 Max)? BoundsOf(int index)
    {
        var k = KindOf(index);
        if (k == null || PositionOf(index) is not Vector2 p) return null;
        var w = Document.Lines[index].Words;
        switch (k.Shape)
        {
            case Shape.Segment:
            {
                Num(w, 1, out var x1); Num(w, 2, out var y1); Num(w, 3, out var x2); Num(w, 4, out var y2);
                float r = OptionNumber(index, "size", 0, 1) / 2;
                return (new Vector2(MathF.Min(x1, x2) - r, MathF.Min(y1, y2) - r), new Vector2(MathF.Max(x1, x2) + r, MathF.Max(y1, y2) + r));
            }
            case Shape.Column:
            {
                float r = OptionNumber(index, "size", 0, 1) / 2;
                return (new Vector2(p.X - r, OptionNumber(index, "from", 0, -5)), new Vector2(p.X + r, OptionNumber(index, "to", 0, 5)));
            }
            default:
            {
                float r = k.Keyword switch
                {
                    "rock" => Num(w, 3, out var s) ? s / 2 : 0.5f,
                    "spinner" => OptionNumber(index, "length", 0, 3) / 2,
                    "text" => OptionNumber(index, "width", 0, 7) / 2,
                    _ => 0.4f,
                };
                float ry = k.Keyword == "text" ? 0.5f : r;
                return (p - new Vector2(r, ry), p + new Vector2(r, ry));
            }
        }
    }

    /// <summary>The statement under a point, the latest line first (it is drawn on top); −1 for none.</summary>
    public int HitTest(Vector2 at)
    {
        for (int i = Document.Lines.Count - 1; i >= 0; i--)
        {
            if (BoundsOf(i) is not var (lo, hi)) continue;
            if (KindOf(i)!.Shape == Shape.Segment && !NearSegment(i, at)) continue;
            if (at.X >= lo.X - HitSlop && at.X <= hi.X + HitSlop && at.Y >= lo.Y - HitSlop && at.Y <= hi.Y + HitSlop) return i;
        }
        return -1;
    }

    bool NearSegment(int i, Vector2 at)
    {
        var w = Document.Lines[i].Words;
        Num(w, 1, out var x1); Num(w, 2, out var y1); Num(w, 3, out var x2); Num(w, 4, out var y2);
        Vector2 a = new(x1, y1), b = new(x2, y2), ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(at - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(a + t * ab, at) <= OptionNumber(i, "size", 0, 1) / 2 + HitSlop;
    }

    // ---- selection -----------------------------------------------------------------------------

    /// <summary>A click: selects what is under it (adding to the selection with <paramref name="add"/>), or clears.</summary>
    public void Click(Vector2 at, bool add = false)
    {
        int hit = HitTest(at);
        if (!add) Selection.Clear();
        if (hit < 0) return;
        if (add && Selection.Remove(hit)) return;
        Selection.Add(hit);
        Selection.Sort();
    }

    /// <summary>Selects every statement whose place lies inside the box.</summary>
    public void SelectBox(Vector2 a, Vector2 b, bool add = false)
    {
        if (!add) Selection.Clear();
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        for (int i = 0; i < Document.Lines.Count; i++)
            if (PositionOf(i) is Vector2 p && p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && !Selection.Contains(i))
                Selection.Add(i);
        Selection.Sort();
    }

    public void SelectLine(int index)
    {
        Selection.Clear();
        if (index >= 0 && index < Document.Lines.Count) Selection.Add(index);
    }

    // ---- editing -------------------------------------------------------------------------------

    float SnapV(float v) => Snap ? MathF.Round(v / Grid) * Grid : MathF.Round(v * 100) / 100;
    static float ClampX(float x) => Math.Clamp(x, -10f, 900f);
    static float ClampY(float y) => Math.Clamp(y, -LevelFile.MaxY, LevelFile.MaxY);

    void SetWords(int index, List<string> words) => Document.Lines[index] = Document.Lines[index].With(words);

    /// <summary>Places a new statement of the palette's kind at a point (snapped); it becomes the selection.</summary>
    public int Place(string keyword, Vector2 at)
    {
        var k = StatementKinds.Of(keyword) ?? throw new ArgumentException($"no statement '{keyword}'", nameof(keyword));
        int index = -1;
        Edit(() =>
        {
            // a field that stands once is changed where it is, not written twice
            if (k.Once && FindLine(keyword) is int found and >= 0) { index = found; return; }
            index = Document.Append(k.Template);
            if (k.Shape != Shape.None) MoveTo(index, new Vector2(SnapV(at.X), SnapV(at.Y)));
        });
        SelectLine(index);
        return index;
    }

    public int FindLine(string keyword) => Document.Lines.FindIndex(l => l.Keyword == keyword);

    /// <summary>Moves a statement so its place is <paramref name="to"/>, keeping its shape.</summary>
    void MoveTo(int index, Vector2 to)
    {
        if (PositionOf(index) is Vector2 p) MoveBy(index, to - p);
    }

    void MoveBy(int index, Vector2 d)
    {
        var k = KindOf(index);
        if (k == null) return;
        var w = Document.Lines[index].Words.ToList();
        void Shift(int i, float by, bool isY)
        {
            if (!Num(w, i, out var v)) return;
            float n = isY ? ClampY(v + by) : ClampX(v + by);
            w[i] = LevelDocument.Num(MathF.Round(n * 100) / 100);
        }
        switch (k.Shape)
        {
            case Shape.Point: Shift(1 + k.At, d.X, false); Shift(2 + k.At, d.Y, true); break;
            case Shape.Segment: Shift(1, d.X, false); Shift(2, d.Y, true); Shift(3, d.X, false); Shift(4, d.Y, true); break;
            case Shape.Column:
                Shift(1, d.X, false);
                if (d.Y != 0)
                {
                    int door = OptionAt(k, w, "door");
                    if (door >= 0) Shift(door + 1, d.Y, true);
                    foreach (var (name, def) in new[] { ("from", -5f), ("to", 5f) })
                    {
                        int at = OptionAt(k, w, name);
                        if (at < 0) { w.Add(name); w.Add(LevelDocument.Num(def)); at = w.Count - 2; }
                        Shift(at + 1, d.Y, true);
                    }
                }
                break;
        }
        SetWords(index, w);
    }

    /// <summary>Moves the selection by a step (arrow keys): a grid step with the grid on, a tenth without.</summary>
    public void Nudge(int dx, int dy)
    {
        float step = Snap ? Grid : Fine;
        Edit(() => { foreach (var i in Selection) MoveBy(i, new Vector2(dx * step, dy * step)); });
    }

    public void Delete()
    {
        if (Selection.Count == 0) return;
        Edit(() =>
        {
            foreach (var i in Selection.OrderDescending()) Document.Remove(i);
            Selection.Clear();
        });
    }

    /// <summary>Keeps the selected statements to paste.</summary>
    public void Copy() => clipboard = Selection.Select(i => Document.Lines[i].Words.ToList()).ToList();

    /// <summary>Pastes what was copied, one grid step to the right and down, and selects it.</summary>
    public void Paste()
    {
        if (clipboard.Count == 0) return;
        var added = new List<int>();
        Edit(() =>
        {
            foreach (var w in clipboard)
            {
                var k = StatementKinds.Of(w[0]);
                if (k == null || (k.Once && FindLine(w[0]) >= 0)) continue;
                int i = Document.Append(w);
                MoveBy(i, new Vector2(1, -1));
                added.Add(i);
            }
        });
        Selection.Clear();
        Selection.AddRange(added);
    }

    public void Duplicate() { Copy(); Paste(); }

    // ---- dragging ------------------------------------------------------------------------------

    enum DragMode { None, Move, Box, Handle }
    DragMode drag;
    Vector2 dragFrom, dragAt;
    Handle dragHandle;
    Step dragStart;

    /// <summary>The box being drawn, for the view.</summary>
    public (Vector2 From, Vector2 To)? BoxBeingDrawn => drag == DragMode.Box ? (dragFrom, dragAt) : null;

    /// <summary>A press on the course: on a handle drags it, on a statement moves the selection, elsewhere draws a box.</summary>
    public void PointerDown(Vector2 at, bool add = false)
    {
        dragFrom = dragAt = at;
        dragStart = Now();
        foreach (var h in Handles())
            if (Vector2.Distance(h.Position, at) <= HandleRadius) { drag = DragMode.Handle; dragHandle = h; return; }
        int hit = HitTest(at);
        if (hit < 0) { drag = DragMode.Box; if (!add) Selection.Clear(); return; }
        if (!Selection.Contains(hit)) Click(at, add);
        drag = DragMode.Move;
    }

    public void PointerMove(Vector2 at)
    {
        if (drag == DragMode.None) return;
        dragAt = at;
        if (drag == DragMode.Box) return;
        // every move starts again from the press, so snapping never drifts
        Document.Restore(dragStart.Texts, dragStart.Breaks);
        if (drag == DragMode.Move)
        {
            var d = at - dragFrom;
            if (Snap) d = new Vector2(MathF.Round(d.X / Grid) * Grid, MathF.Round(d.Y / Grid) * Grid);
            foreach (var i in Selection) MoveBy(i, d);
        }
        else DragHandle(dragHandle, at);
        version++;
    }

    public void PointerUp(Vector2 at, bool add = false)
    {
        var mode = drag;
        PointerMove(at);
        drag = DragMode.None;
        if (mode == DragMode.Box) { SelectBox(dragFrom, at, add); return; }
        if (mode is DragMode.Move or DragMode.Handle)
        {
            // the whole drag is one step
            if (!dragStart.Texts.SequenceEqual(Document.Snapshot()))
            {
                undo.Add(dragStart);
                redo.Clear();
                version++;
                Dirty = true;
            }
        }
    }

    // ---- handles -------------------------------------------------------------------------------

    /// <summary>The handles of the selected statements.</summary>
    public List<Handle> Handles()
    {
        var list = new List<Handle>();
        HandlesInto(list);
        return list;
    }

    /// <summary>The handles of the selected statements, into a list the caller keeps (the view's, each frame).</summary>
    public void HandlesInto(List<Handle> list)
    {
        list.Clear();
        foreach (var i in Selection)
        {
            var k = KindOf(i);
            if (k == null || PositionOf(i) is not Vector2 p) continue;
            var w = Document.Lines[i].Words;
            switch (k.Keyword)
            {
                case "line" or "trail":
                    if (Num(w, 1, out var x1) && Num(w, 2, out var y1) && Num(w, 3, out var x2) && Num(w, 4, out var y2))
                    {
                        list.Add(new(i, HandleKind.LineStart, new(x1, y1)));
                        list.Add(new(i, HandleKind.LineEnd, new(x2, y2)));
                    }
                    break;
                case "wall":
                    if (OptionAt(k, w, "door") >= 0)
                    {
                        float c = OptionNumber(i, "door", 0, 0), h = OptionNumber(i, "door", 1, 3);
                        list.Add(new(i, HandleKind.DoorCentre, new(p.X, c)));
                        list.Add(new(i, HandleKind.DoorHeight, new(p.X, c + h / 2)));
                    }
                    break;
                case "spinner":
                {
                    float len = OptionNumber(i, "length", 0, 3), ang = OptionNumber(i, "angle", 0, 0) * MathF.PI / 180;
                    list.Add(new(i, HandleKind.SpinnerArm, p + len / 2 * new Vector2(MathF.Cos(ang), MathF.Sin(ang))));
                    break;
                }
            }
            if (OptionAt(k, w, "sway") >= 0)
            {
                float amp = OptionNumber(i, "sway", 0, 1);
                // beside the place, so it never sits on another handle
                list.Add(new(i, HandleKind.SwayAmplitude, p + new Vector2(0.6f, amp)));
            }
        }
    }

    void DragHandle(Handle h, Vector2 at)
    {
        var k = KindOf(h.Line)!;
        var w = Document.Lines[h.Line].Words.ToList();
        var p = PositionOf(h.Line) ?? Vector2.Zero;
        string N(float v) => LevelDocument.Num(v);
        void SetOption(string name, params float[] values)
        {
            int at = OptionAt(k, w, name);
            if (at < 0) { w.Add(name); foreach (var v in values) w.Add(N(v)); return; }
            for (int j = 0; j < values.Length; j++)
            {
                // a damaged option may lack its values: they are written in
                if (at + 1 + j < w.Count && Num(w, at + 1 + j, out _)) w[at + 1 + j] = N(values[j]);
                else w.Insert(at + 1 + j, N(values[j]));
            }
        }
        switch (h.Kind)
        {
            case HandleKind.LineStart: w[1] = N(ClampX(SnapV(at.X))); w[2] = N(ClampY(SnapV(at.Y))); break;
            case HandleKind.LineEnd: w[3] = N(ClampX(SnapV(at.X))); w[4] = N(ClampY(SnapV(at.Y))); break;
            case HandleKind.DoorCentre:
                SetOption("door", ClampY(SnapV(at.Y)), OptionNumber(h.Line, "door", 1, 3));
                break;
            case HandleKind.DoorHeight:
            {
                float c = OptionNumber(h.Line, "door", 0, 0);
                SetOption("door", c, Math.Clamp(SnapV(2 * MathF.Abs(at.Y - c)), 0.5f, 10f));
                break;
            }
            case HandleKind.SpinnerArm:
            {
                var d = at - p;
                float len = Math.Clamp(SnapV(2 * d.Length()), 1f, 9f);
                // the angle snaps to 15° steps with the grid on
                float ang = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
                ang = Snap ? MathF.Round(ang / 15) * 15 : MathF.Round(ang);
                SetOption("length", len);
                SetOption("angle", ang);
                break;
            }
            case HandleKind.SwayAmplitude:
                SetOption("sway", Math.Clamp(SnapV(MathF.Abs(at.Y - p.Y)), 0.2f, 4f), OptionNumber(h.Line, "sway", 1, 5));
                break;
        }
        SetWords(h.Line, w);
    }

    // ---- properties ----------------------------------------------------------------------------

    /// <summary>Every value the statement takes: its numbers, then each option with its default when not given.</summary>
    public List<Property> Properties(int index)
    {
        var list = new List<Property>();
        var k = KindOf(index);
        if (k == null) return list;
        var w = Document.Lines[index].Words;
        for (int j = 0; j < k.Positional.Length; j++)
            list.Add(new(k.Positional[j].Name, j + 1 < w.Count ? w[j + 1] : "", k.Positional[j].Range, true));
        foreach (var o in k.Options)
        {
            int at = OptionAt(k, w, o.Name);
            string value = at < 0 ? o.Default ?? "" : o.Kind switch
            {
                ParamKind.Flag => "on",
                ParamKind.Pair => string.Join(' ', w.Skip(at + 1).Take(2)),
                _ => at + 1 < w.Count ? w[at + 1] : "",
            };
            list.Add(new(o.Name, value, o.Range, at >= 0));
        }
        return list;
    }

    /// <summary>
    /// Steps one value by a notch up or down (the panel's keys): a number by its step within its range, a
    /// choice to the next, a flag on or off; an option at its default starts from the default. Null, or why not.
    /// </summary>
    public string? StepProperty(int index, string name, int direction)
    {
        var k = KindOf(index);
        if (k == null) return "not a statement";
        var param = Array.Find(k.Positional, p => p.Name == name) ?? k.Option(name);
        if (param == null) return $"{k.Keyword} takes no '{name}'";
        var current = Properties(index).FirstOrDefault(p => p.Name == name).Value ?? "";
        string next;
        switch (param.Kind)
        {
            case ParamKind.Flag:
                next = current == "on" ? "off" : "on";
                break;
            case ParamKind.Word when param.Choices is { Length: > 0 } choices:
            {
                int at = Array.IndexOf(choices, current);
                next = choices[((at < 0 ? (direction > 0 ? -1 : 0) : at) + direction + choices.Length) % choices.Length];
                break;
            }
            case ParamKind.Number or ParamKind.Pair:
            {
                var parts = current.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                float v = parts.Length > 0 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : param.Min;
                float step = param.Whole ? 1 : param.Max - param.Min > 50 ? (Snap ? Grid : 1) : 0.1f;
                v = Math.Clamp(MathF.Round((v + direction * step) / step) * step, param.Min, param.Max);
                next = LevelDocument.Num(v);
                if (param.Kind == ParamKind.Pair)
                    next += " " + (parts.Length > 1 ? parts[1] : LevelDocument.Num(Math.Clamp(5, param.Min2, param.Max2)));
                break;
            }
            default:
                return $"{name} is typed, not stepped";
        }
        return SetProperty(index, name, next);
    }

    /// <summary>
    /// Sets one value of a statement as one step; an option set to "" is taken out (its default then holds).
    /// Returns null, or why the value is refused (out of its range, not a number): a refused value changes nothing.
    /// </summary>
    public string? SetProperty(int index, string name, string value)
    {
        var k = KindOf(index);
        if (k == null) return "not a statement";
        value = value.Trim();
        var w = Document.Lines[index].Words.ToList();
        int pos = Array.FindIndex(k.Positional, p => p.Name == name);
        if (pos >= 0)
        {
            if (k.Positional[pos].Refuse(value) is string why) return why;
            while (w.Count <= pos + 1) w.Add("0");
            w[pos + 1] = value;
        }
        else
        {
            var o = k.Option(name);
            if (o == null) return $"{k.Keyword} takes no '{name}'";
            int at = OptionAt(k, w, name);
            int arity = StatementKinds.Arity(o);
            bool remove = value.Length == 0 || (o.Kind == ParamKind.Flag && value == "off");
            if (!remove && o.Refuse(value) is string why) return why;
            if (at >= 0) w.RemoveRange(at, Math.Min(1 + arity, w.Count - at));
            if (!remove)
            {
                var add = new List<string> { name };
                if (o.Kind != ParamKind.Flag) add.AddRange(value.Split(' ', StringSplitOptions.RemoveEmptyEntries));
                w.InsertRange(at >= 0 ? at : w.Count, add);
            }
        }
        Edit(() => SetWords(index, w));
        return null;
    }
}
