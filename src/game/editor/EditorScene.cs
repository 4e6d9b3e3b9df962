/*
 * Runs the level editor's screen: it turns keys and pointer into calls on a LevelEditor and
 * redraws the course from it every frame. Build makes the camera, canvas and view, and Layout
 * creates a fixed pool of images and four text labels once. Each Update then runs Keys, Pointer
 * and Draw in that order, and Draw ends by refreshing the texts. The document, view position,
 * zoom, tool and prover live in an engine slot rather than in the view, so they outlast the scene
 * when a play-test replaces it. Open must have set an editor before Update does anything.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kessi.Game.Art;
using Kessi.Game.Levels;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Editor;

/// <summary>The level editor's scene: the course with the view's frame, the palette, the property panel and the problems.</summary>
public static class EditorScene
{
    public const string Name = "editor";

    public static void Build()
    {
        Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>();
        var canvas = CanvasObj("Canvas");
        var view = Obj("Editor", canvas.Transform).AddComponent<EditorView>();
        // Layout returns at once without a canvas, so this has to be set first.
        view.Canvas = canvas;
        view.Layout();
    }
}

/// <summary>
/// Drives a <see cref="LevelEditor"/> from the pointer and keys and draws it: the file being edited is
/// the game's (<see cref="GameOptions.EditFile"/>), kept in the engine so two games never share one.
/// </summary>
public sealed class EditorView : Behaviour
{
    /// <summary>
    /// What must survive a change of scene. The tool is an index into StatementKinds.All, or -1 for
    /// none; property is the index of the marked value in the panel; camX is the course position at
    /// the middle of the screen.
    /// </summary>
    sealed class Shared { public LevelEditor? editor; public LevelProver? prover; public string? path; public string status = ""; public bool fromGame; public int property; public bool asking; public float camX, zoom = 1; public int tool = -1; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The current game's editor (null until the scene opens a file).</summary>
    public static LevelEditor? Current => S.editor;
    /// <summary>What the last save or load said.</summary>
    public static string Status => S.status;

    public Canvas? Canvas;
    /// <summary>
    /// The most boxes one frame can show; Rect drops what comes after, so things drawn late are the
    /// first to go missing.
    /// </summary>
    const int Pool = 900;
    /// <summary>
    /// Widths in canvas units, not pixels: Pointer divides by Scale before comparing with them.
    /// </summary>
    const float PaletteWidth = 250, PanelWidth = 430;
    static readonly Color Back = new(0.03f, 0.04f, 0.09f), GridColor = new(1, 1, 1, 0.06f), FrameColor = new(1f, 0.85f, 0.3f, 0.9f),
        RockColor = new(0.62f, 0.55f, 0.5f), FragColor = new(0.3f, 0.85f, 1f), PickColor = new(0.4f, 1f, 0.5f), HoleColor = new(0.6f, 0.3f, 0.9f),
        TextColor = new(0.9f, 0.9f, 0.9f, 0.5f), SelColor = new(1f, 0.9f, 0.2f, 0.5f), HandleColor = new(1f, 0.4f, 0.2f), EndColor = new(0.3f, 1f, 0.4f, 0.8f),
        BadColor = new(1f, 0.3f, 0.3f, 0.5f);
    readonly List<Image> images = new(Pool);
    /// <summary>
    /// Parallel to images: the element at an index belongs to the image at that index, saving a
    /// component lookup for each box.
    /// </summary>
    readonly List<UiElement> elements = new(Pool);
    /// <summary>
    /// Pool boxes taken so far this frame. Draw sets it to zero and Rect moves it on.
    /// </summary>
    int used;
    Text? palette, panel, problems, status;
    /// <summary>
    /// The state the labels were last written from, compared in Texts. Tool and proof start at -2
    /// because -1 is a real value for both (no tool, no prover), so the first call is sure to
    /// write.
    /// </summary>
    int shownVersion = -1, shownSelection = -1, shownTool = -2, shownProof = -2;
    readonly StringBuilder sb = new(1024);
    /// <summary>
    /// The last level that had no problems, kept so the course does not vanish while a statement is
    /// half typed or wrong.
    /// </summary>
    LevelData? lastSound;
    readonly List<Handle> handles = new(16);

    /// <summary>
    /// This hides System.IO.Path inside the class, which is why file name calls here are written
    /// out in full.
    /// </summary>
    static string? Path => GameApp.Options.EditFile;

    /// <summary>Opens a user level (or a new one) from the game's own pages, then the editor's scene.</summary>
    public static void OpenFromGame(string path)
    {
        Open(path);
        // Set after Open, which clears it. It lets Escape lead back to the Custom page.
        S.fromGame = true;
        Engine.Require().Scenes.Load(EditorScene.Name);
    }

    /// <summary>Opens the file named on the command line (a missing one starts from the template).</summary>
    public static void Open(string path)
    {
        var s = S;
        s.fromGame = false;
        // The old proof is about the level being replaced, so it is stopped and forgotten before
        // the new file comes in.
        s.prover?.Stop();
        s.prover = null;
        s.path = path;
        byte[] bytes;
        // A missing file is no error and gives the template. A failed read gives it too but says
        // so in the status; exceptions of other kinds pass to the caller.
        try { bytes = File.Exists(path) ? File.ReadAllBytes(path) : Encoding.UTF8.GetBytes(LevelEditor.Template); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s.status = "cannot read " + path + ": " + e.Message;
            bytes = Encoding.UTF8.GetBytes(LevelEditor.Template);
        }
        s.editor = new LevelEditor(LevelDocument.FromBytes(System.IO.Path.GetFileName(path), bytes));
        s.camX = 0;
    }

    /// <summary>Writes the document to its file whole (through a temporary file), or says why not.</summary>
    public static bool Save()
    {
        var s = S;
        if (s.editor == null || s.path == null) return false;
        var bytes = s.editor.Document.ToBytes();
        // A new level's folder may not exist yet, and the write below needs it.
        try { Directory.CreateDirectory(System.IO.Path.GetDirectoryName(s.path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { s.status = "not saved: " + e.Message; return false; }
        // The editor is told of the save only once the bytes are on the disk, so a failed write
        // does not pass for a saved one.
        if (AtomicFile.TryWrite(s.path, bytes, out var error)) { s.editor.Save(); s.status = "saved " + System.IO.Path.GetFileName(s.path); return true; }
        s.status = "not saved: " + error;
        return false;
    }

    /// <summary>The prover of this game's editor, while one has been started.</summary>
    public static LevelProver? Prover => S.prover;

    /// <summary>Starts proving the level as it stands; a proof under way is stopped first.</summary>
    public static void Prove(LevelData level)
    {
        S.prover?.Stop();
        S.prover = LevelProver.Start(level, GameApp.Options.LevelsDir);
    }

    /// <summary>Writes the level as it stands to a file chosen in the system's dialog.</summary>
    public static void Export()
    {
        var s = S;
        var dialog = Os.FileDialog;
        if (s.editor == null || dialog == null || s.asking) return;
        s.asking = true;
        // Taken before the dialog opens, so the export holds the level as it stood at the key
        // press, whatever is edited while the dialog waits.
        var bytes = s.editor.Document.ToBytes();
        dialog.AskSave(EditorTexts.Export.Now, System.IO.Path.GetFileName(s.path ?? "level.lvl"), choice =>
        {
            // Cleared before the test for a cancel, or a cancelled dialog would block later
            // exports.
            s.asking = false;
            if (choice.Path == null) return;
            s.status = AtomicFile.TryWrite(choice.Path, bytes, out var error) ? EditorTexts.Export.Now + ": " + choice.Path : "not written: " + error;
        });
    }

    /// <summary>
    /// Creation order is depth here: the backdrop, the pool, the panels' backs and then their
    /// texts, so that shapes reaching under a panel are covered by it. Within the pool the same
    /// holds, which is why Draw takes its boxes from back to front.
    /// </summary>
    public void Layout()
    {
        if (Canvas == null) return;
        var c = Canvas.Transform;
        Picture("back", c, TopLeft, V(0, 0), V(4000, 3000), null, Back, TopLeft);
        // The boxes start hidden and are centred on their position, as Rect expects. The aspect is
        // freed so that one square can become a line or a bar.
        for (int i = 0; i < Pool; i++)
        {
            // plain boxes, rounded into discs where they stand for rocks
            var img = Picture("shape", c, TopLeft, V(0, 0), V(1, 1), null, Color.White, V(0.5f, 0.5f));
            img.PreserveAspect = false;
            img.GameObject.SetActive(false);
            images.Add(img);
            elements.Add(img.GameObject.GetComponent<UiElement>()!);
        }
        Picture("palette back", c, TopLeft, V(0, 0), V(PaletteWidth, 3000), null, new Color(0, 0, 0, 0.6f), TopLeft);
        Picture("panel back", c, TopRight, V(0, 0), V(PanelWidth, 3000), null, new Color(0, 0, 0, 0.6f), TopRight);
        palette = Label("palette", c, TopLeft, V(16, 16), V(PaletteWidth - 24, 1000), "", 22, TextAlign.TopLeft, null, TopLeft);
        panel = Label("panel", c, TopRight, V(-16, 16), V(PanelWidth - 24, 760), "", 22, TextAlign.TopLeft, null, TopRight);
        problems = Label("problems", c, BottomRight, V(-16, -16), V(PanelWidth - 24, 280), "", 20, TextAlign.BottomLeft, new Color(1f, 0.6f, 0.5f), BottomRight);
        status = Label("status", c, BottomLeft, V(PaletteWidth + 16, -12), V(1200, 40), "", 22, TextAlign.BottomLeft, null, BottomLeft);
        foreach (var t in new[] { palette, panel, problems, status }) { t.ShrinkToFit = false; t.Wrap = true; }
    }

    protected override void Start()
    {
        // The file from the options is opened only when there is no editor yet. On the way back
        // from a play-test one exists, and opening again would lose unsaved edits.
        if (S.editor == null && Path != null) Open(Path);
    }

    // ---- the course on screen ----------------------------------------------------------------------

    float Ppu => Screen.Height / 12f * S.zoom;
    /// <summary>
    /// At zoom 1 the screen is 12 units high, and y is turned over since screens count downwards.
    /// On 1920 × 1080 a unit is 90 pixels, so with camX 0 the point (2, 1) lands at (1140, 450).
    /// </summary>
    Vector2 ToScreen(Vector2 w) => new((w.X - S.camX) * Ppu + Screen.Width / 2f, Screen.Height / 2f - w.Y * Ppu);
    /// <summary>
    /// The exact inverse of ToScreen; change the two together, or clicks will miss what is drawn.
    /// </summary>
    Vector2 ToWorld(Vector2 p) => new((p.X - Screen.Width / 2f) / Ppu + S.camX, (Screen.Height / 2f - p.Y) / Ppu);
    /// <summary>
    /// Pixels to a canvas unit, or 1 when there is no canvas or its scale is not above zero, so it
    /// can be divided by.
    /// </summary>
    float Scale => Canvas?.PixelScale is float k and > 0 ? k : 1;

    /// <summary>
    /// Input comes before drawing, so a frame already shows what its own keys and pointer did.
    /// </summary>
    protected override void Update()
    {
        var ed = S.editor;
        if (ed == null) return;
        Keys(ed);
        Pointer(ed);
        Draw(ed);
    }

    void Keys(LevelEditor ed)
    {
        bool ctrl = Input.KeyHeld("ctrl");
        if (ctrl)
        {
            if (Input.KeyPressed("z")) ed.Undo();
            if (Input.KeyPressed("y")) ed.Redo();
            if (Input.KeyPressed("s")) Save();
            if (Input.KeyPressed("c")) ed.Copy();
            if (Input.KeyPressed("v")) ed.Paste();
            if (Input.KeyPressed("d")) ed.Duplicate();
            // Ctrl+Shift+P: from the view's place on the course, as the level stands when the view gets there
            if (Input.KeyPressed("p") && ed.Level is LevelData level) EditorPlay.Start(Input.KeyHeld("shift") ? LevelShift.From(level, S.camX) : level);
            // Level is null while the file has problems, so neither a proof nor a play-test starts
            // then.
            if (Input.KeyPressed("b") && ed.Level is LevelData proved) Prove(proved);
            if (Input.KeyPressed("e")) Export();
            // Leaving here keeps Ctrl combinations from the plain keys below: Ctrl+S would
            // otherwise also pick the spinner tool.
            return;
        }
        if (Input.KeyPressed("delete") || Input.KeyPressed("backspace")) ed.Delete();
        if (Input.KeyPressed("g")) ed.Snap = !ed.Snap;
        if (Input.KeyPressed("escape"))
        {
            // opened from the game (Create, Edit), Escape on a clear screen goes back to the Custom page
            if (S.tool < 0 && ed.Selection.Count == 0 && S.fromGame) { Engine.Require().Scenes.Load(CustomLevelsScene.Name); return; }
            S.tool = -1;
            ed.Selection.Clear();
        }
        // Opposite keys pressed in the same frame cancel out.
        int dx = (Input.KeyPressed("right") ? 1 : 0) - (Input.KeyPressed("left") ? 1 : 0);
        int dy = (Input.KeyPressed("up") ? 1 : 0) - (Input.KeyPressed("down") ? 1 : 0);
        if (dx != 0 || dy != 0)
        {
            // With something selected the arrows move it. With nothing selected, left and right
            // pan by 4 units, and up and down change nothing.
            if (ed.Selection.Count > 0) ed.Nudge(dx, dy);
            else S.camX = Math.Clamp(S.camX + dx * 4, -10, 900);
        }
        // A page is half the 17.8-unit frame, less when zoomed in: 8.9 units at zoom 1, 4.45 at
        // zoom 2.
        if (Input.KeyPressed("pagedown")) S.camX = Math.Clamp(S.camX + 8.9f / S.zoom, -10, 900);
        if (Input.KeyPressed("pageup")) S.camX = Math.Clamp(S.camX - 8.9f / S.zoom, -10, 900);
        // with one statement selected, Tab picks a value in the panel and + / - step it; else they zoom
        bool tab = Input.KeyPressed("tab"), plus = Input.KeyPressed("plus"), minus = Input.KeyPressed("minus");
        if (ed.Selection.Count == 1 && (tab || plus || minus))
        {
            int count = ed.Properties(ed.Selection[0]).Count;
            // Shift+Tab adds count - 1 instead of taking 1 away, so the remainder never goes
            // negative: with 5 values, 0 goes to 4.
            if (Input.KeyPressed("tab") && count > 0) S.property = (S.property + (Input.KeyHeld("shift") ? count - 1 : 1)) % count;
            int step = (Input.KeyPressed("plus") ? 1 : 0) - (Input.KeyPressed("minus") ? 1 : 0);
            if (step != 0 && count > 0)
            {
                // The index outlives a move from one single selection to another, so it may be too
                // big for the new statement. With 4 values an index of 6 means the last, 3; Texts
                // marks by the same rule.
                var name = ed.Properties(ed.Selection[0])[Math.Min(S.property, count - 1)].Name;
                // A null answer clears the status, so an earlier message does not linger after a
                // step that went through.
                S.status = ed.StepProperty(ed.Selection[0], name, step) ?? "";
            }
        }
        else if (ed.Selection.Count != 1)
        {
            // With none or several selected no value is marked, so the next single selection
            // starts from its first one.
            S.property = 0;
            if (Input.KeyPressed("plus")) S.zoom = MathF.Min(4, S.zoom * 1.25f);
            if (Input.KeyPressed("minus")) S.zoom = MathF.Max(0.25f, S.zoom / 1.25f);
        }
        foreach (var (key, keyword) in ToolKeys)
            if (Input.KeyPressed(key)) S.tool = ToolOf(keyword);
    }

    static int ToolOf(string keyword)
    {
        // An unknown keyword gives -1, the same as no tool.
        for (int i = 0; i < StatementKinds.All.Length; i++) if (StatementKinds.All[i].Keyword == keyword) return i;
        return -1;
    }

    /// <summary>The palette's keys for the course's objects; the other statements are clicked in the palette.</summary>
    static readonly (string Key, string Keyword)[] ToolKeys =
    [
        ("r", "rock"), ("w", "wall"), ("l", "line"), ("t", "trail"), ("f", "fragment"), ("p", "pickup"), ("s", "spinner"), ("b", "blackhole"), ("x", "text"),
    ];

    /// <summary>
    /// The palette text starts at 16 and its title and blank line take two rows of 26, so
    /// statements begin at 68. A click at canvas y 100 gives (100 - 68) / 26 = 1.2, row 1. This
    /// must match the label's place in Layout and the lines Texts writes.
    /// </summary>
    const float PaletteTop = 16 + 2 * 26, PaletteRow = 26f;

    void Pointer(LevelEditor ed)
    {
        var p = Input.PointerPosition;
        bool shift = Input.KeyHeld("shift");
        float cx = p.X / Scale;
        if (Input.PointerWentDown && cx < PaletteWidth)
        {
            int row = (int)((p.Y / Scale - PaletteTop) / PaletteRow);
            if (row >= 0 && row < StatementKinds.All.Length)
            {
                var k = StatementKinds.All[row];
                // a statement that stands nowhere on the course is added at once
                if (k.Shape == Shape.None) { ed.Place(k.Keyword, default); S.tool = -1; }
                else S.tool = row;
            }
            // A press over the palette ends here even between rows, so it cannot place or select
            // something on the course beneath.
            return;
        }
        if (cx > Screen.Width / Scale - PanelWidth) return;
        var w = ToWorld(p);
        if (Input.PointerWentDown)
        {
            if (S.tool >= 0)
            {
                ed.Place(StatementKinds.All[S.tool].Keyword, w);
                // A tool places one statement and is then put down, so the next press selects
                // again.
                S.tool = -1;
                return;
            }
            ed.PointerDown(w, shift);
        }
        else if (Input.PointerHeld) ed.PointerMove(w);
        // Tested apart from the press, so if both come in one frame PointerUp still follows
        // PointerDown.
        if (Input.PointerWentUp) ed.PointerUp(w, shift);
    }

    // ---- drawing -------------------------------------------------------------------------------

    void Rect(Vector2 center, Vector2 size, Color color, float radius = 0)
    {
        // Takes the next pool box and places it by its centre. Callers give pixels, which are
        // divided by Scale into canvas units: at scale 2 a box 300 pixels wide gets 150. Sizes
        // stop at 1 unit, so thin lines stay visible.
        if (used >= images.Count) return;
        var e = elements[used];
        var img = images[used++];
        if (!img.GameObject.ActiveSelf) img.GameObject.SetActive(true);
        float k = Scale;
        e.Position = center / k;
        e.Size = Vector2.Max(size / k, new Vector2(1, 1));
        img.Color = color;
        img.CornerRadius = radius / k;
    }

    /// <summary>
    /// A corner radius of half the side turns the square box into a disc.
    /// </summary>
    void Dot(Vector2 world, float diameter, Color color) => Rect(ToScreen(world), new Vector2(diameter * Ppu), color, diameter * Ppu / 2);

    /// <summary>
    /// The ends are in course units but the width is in pixels, so grid lines stay thin at any zoom
    /// while spinner arms pass 0.25 × Ppu to grow with it.
    /// </summary>
    void Segment(Vector2 a, Vector2 b, float width, Color color)
    {
        var sa = ToScreen(a);
        var sb2 = ToScreen(b);
        var d = sb2 - sa;
        // A line that is level or upright to within half a pixel needs one box: a drop of 900
        // pixels at width 2 becomes 2 × 900.
        if (MathF.Abs(d.X) < 0.5f || MathF.Abs(d.Y) < 0.5f)
        {
            Rect((sa + sb2) / 2, Vector2.Max(Vector2.Abs(d), new Vector2(width)), color);
            return;
        }
        // the interface draws no turned boxes: a slanted bar is a row of discs
        int n = Math.Clamp((int)(d.Length() / MathF.Max(2, width * 0.5f)), 2, 40);
        // Both ends get a disc, hence n + 1 of them. A bar 300 pixels long and 20 wide has n = 30,
        // so 31 discs 10 pixels apart. The limit of 40 stops a long thin bar from eating the pool.
        for (int i = 0; i <= n; i++) Rect(sa + d * (i / (float)n), new Vector2(width), color, width / 2);
    }

    void Draw(LevelEditor ed)
    {
        used = 0;
        // The course edges of the whole screen, the parts behind the panels included.
        float left = ToWorld(new(0, 0)).X, right = ToWorld(new(Screen.Width, 0)).X;
        // the grid, a line a unit (every fifth when zoomed out)
        float step = S.zoom < 0.6f ? 5 : 1;
        // Starts at the first multiple of the step inside the view: from -7.3 with step 5 that is
        // -5. The lines therefore stay fixed to the course as the view pans.
        for (float x = MathF.Ceiling(left / step) * step; x <= right; x += step)
            Segment(new(x, -LevelFile.MaxY), new(x, LevelFile.MaxY), 1, GridColor);
        for (float y = -5; y <= 5; y += 1) Segment(new(left, y), new(right, y), 1, GridColor);
        // the selection behind what it selects
        foreach (var i in ed.Selection)
            if (ed.BoundsOf(i) is var (lo, hi))
                Rect(ToScreen((lo + hi) / 2), new Vector2((hi.X - lo.X) * Ppu + 14, (hi.Y - lo.Y) * Ppu + 14), SelColor, 8);
        // while the file has problems the last sound level stands, and each statement named by a problem is marked
        var level = ed.Level;
        if (level != null) lastSound = level;
        // the view's frame where the attempt starts: 17.8 × 10 round the camera at x 0
        var fr = new Vector2(8.9f, 5f);
        Segment(new(-fr.X, -fr.Y), new(fr.X, -fr.Y), 2, FrameColor);
        Segment(new(-fr.X, fr.Y), new(fr.X, fr.Y), 2, FrameColor);
        Segment(new(-fr.X, -fr.Y), new(-fr.X, fr.Y), 2, FrameColor);
        Segment(new(fr.X, -fr.Y), new(fr.X, fr.Y), 2, FrameColor);
        // Before the first sound level there is nothing to draw here, and the grid and frame stand
        // alone.
        if (lastSound is LevelData d)
        {
            Segment(new(d.EndX, -LevelFile.MaxY), new(d.EndX, LevelFile.MaxY), 3, EndColor);
            // Rocks well off the screen are skipped to spare the pool. The margin of 3 units keeps
            // those whose centre is outside but whose edge still shows.
            foreach (var r in d.Rocks) if (r.Position.X > left - 3 && r.Position.X < right + 3) Dot(r.Position, r.Size, r.Hits > 0 ? new Color(1f, 0.8f, 0.3f) : RockColor);
            foreach (var i in d.Items) if (i.Position.X > left - 1 && i.Position.X < right + 1) Dot(i.Position, 0.5f, i.Tag == "pickup" ? FragColor : PickColor);
            foreach (var sp in d.Spinners)
                for (int a = 0; a < sp.Arms; a++)
                {
                    // An arm is a whole bar through the centre, so the arms share half a turn, not
                    // a full one: three arms at angle 0 stand at 0, 60 and 120 degrees.
                    float ang = (sp.Angle + a * 180f / sp.Arms) * MathF.PI / 180;
                    var half = sp.Length / 2 * new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                    Segment(sp.Position - half, sp.Position + half, 0.25f * Ppu, RockColor);
                }
            foreach (var b in d.BlackHoles) Dot(b.Position, 1.2f, HoleColor);
            foreach (var t in d.Texts) if (!t.OnView) Rect(ToScreen(t.Position), new Vector2(t.Width * Ppu, 0.8f * Ppu), TextColor, 6);
        }
        if (level == null)
        {
            // Problems count lines from 1 and the document from 0. A problem past the last line,
            // or on a statement without bounds, has no mark here and shows in the problems list.
            var problemList = ed.Problems;
            for (int k = 0; k < problemList.Count; k++)
                if (problemList[k].Line - 1 < ed.Document.Lines.Count && ed.BoundsOf(problemList[k].Line - 1) is var (lo, hi))
                    Rect(ToScreen((lo + hi) / 2), new Vector2((hi.X - lo.X) * Ppu, (hi.Y - lo.Y) * Ppu), BadColor, 6);
        }
        ed.HandlesInto(handles);
        // Handles are 16 pixels across at any zoom, so they stay easy to grab when zoomed out.
        foreach (var h in handles) Rect(ToScreen(h.Position), new Vector2(16, 16), HandleColor, 8);
        if (ed.BoxBeingDrawn is var (from, to))
        {
            var a = ToScreen(from);
            var b = ToScreen(to);
            // The box may be dragged in any direction, so the size is taken without its sign.
            Rect((a + b) / 2, Vector2.Abs(b - a), new Color(0.4f, 0.7f, 1f, 0.2f));
        }
        // Hides what the last frame used beyond this one. Shown boxes always run from index 0
        // without a gap, so the loop can stop at the first hidden one: after 300 boxes, a frame of
        // 250 hides 250 to 299.
        for (int i = used; i < images.Count && images[i].GameObject.ActiveSelf; i++) images[i].GameObject.SetActive(false);
        Texts(ed);
    }

    void Texts(LevelEditor ed)
    {
        // One number for the selection: line index 3 alone with property 2 gives 3 × 7919 + 97 + 2
        // = 23856. The first line and the count are enough, because for several statements the
        // panel writes only how many there are.
        int sel = ed.Selection.Count == 0 ? -1 : ed.Selection[0] * 7919 + ed.Selection.Count * 97 + S.property;
        var proof = S.prover?.Figures ?? default;
        // Changes as games finish: 7 played, 6 won and a failure give 756. It is -1 without a
        // prover.
        int proofKey = S.prover == null ? -1 : proof.Played * 100 + proof.Wins + (proof.Failure == null ? 0 : 50);
        // Skips rebuilding the strings on frames where none of these changed. A new thing shown in
        // the panels must take part in this test, or it will appear late.
        if (shownVersion == ed.Version && shownSelection == sel && shownTool == S.tool && status!.Value == S.status && shownProof == proofKey) return;
        shownProof = proofKey;
        shownVersion = ed.Version;
        shownSelection = sel;
        shownTool = S.tool;
        // Figures are written with a decimal point whatever the system's language.
        var ci = CultureInfo.InvariantCulture;
        sb.Clear().Append(EditorTexts.Title.Now).Append("\n\n");
        for (int i = 0; i < StatementKinds.All.Length; i++)
        {
            var k = StatementKinds.All[i];
            sb.Append(i == S.tool ? "> " : "  ").Append(k.Keyword);
            foreach (var (key, kw) in ToolKeys) if (kw == k.Keyword) sb.Append("  (").Append(key.ToUpperInvariant()).Append(')');
            sb.Append('\n');
        }
        palette!.Value = sb.ToString();

        sb.Clear();
        if (ed.Selection.Count == 1)
        {
            int line = ed.Selection[0];
            sb.Append(EditorTexts.Line.Now).Append(' ').Append((line + 1).ToString(ci)).Append(": ").Append(ed.Document.Lines[line].Text.Trim()).Append("\n\n");
            var props = ed.Properties(line);
            for (int pi = 0; pi < props.Count; pi++)
            {
                var p = props[pi];
                // Brackets round a name and value mean the statement does not set it itself.
                sb.Append(pi == Math.Min(S.property, props.Count - 1) ? "> " : "").Append(p.Set ? "" : "(").Append(p.Name).Append(' ').Append(p.Value).Append(p.Set ? "" : ")").Append("   [").Append(p.Range).Append("]\n");
            }
        }
        else if (ed.Selection.Count > 1) sb.Append(ed.Selection.Count.ToString(ci)).Append(' ').Append(EditorTexts.Selected.Now).Append('\n');
        if (ed.Figures is LayoutFigures f)
            sb.Append('\n').Append(EditorTexts.Figures.Now).Append('\n')
                .Append(f.Seconds.ToString("0.0", ci)).Append(" s, ").Append(f.RocksPer10Mean.ToString("0.0", ci)).Append(" / 10 u, ")
                .Append(f.NarrowestGapInHeroHeights.ToString("0.0", ci)).Append(" (x ").Append(f.NarrowestGapAt.ToString("0", ci)).Append(")\n");
        if (S.prover != null)
        {
            sb.Append('\n').Append(EditorTexts.Prove.Now).Append(": ").Append(proof.Wins.ToString(ci)).Append(" / ").Append(proof.Played.ToString(ci))
                .Append(' ').Append(EditorTexts.Won.Now);
            // While games are still to be played and none has failed, the full number of seeds
            // follows in brackets.
            if (proof.Played < LevelProver.Seeds && proof.Failure == null) sb.Append(" (").Append(LevelProver.Seeds.ToString(ci)).Append(")");
            if (proof.Closest is float c) sb.Append(", ").Append(EditorTexts.Closest.Now).Append(' ').Append(c.ToString("0.00", ci));
            if (proof.Failure != null) sb.Append('\n').Append(proof.Failure);
            sb.Append('\n');
        }
        sb.Append('\n').Append(EditorTexts.Grid.Now).Append(' ').Append(ed.Snap ? "0.5" : EditorTexts.Off.Now);
        panel!.Value = sb.ToString();

        sb.Clear();
        var list = ed.Problems;
        if (list.Count == 0) sb.Append(EditorTexts.Sound.Now);
        // The first 12 problems are listed; the marks on the course are not cut short this way.
        foreach (var p in list.Take(12)) sb.Append(p.Line.ToString(ci)).Append(": ").Append(p.Message).Append('\n');
        problems!.Value = sb.ToString();
        status!.Value = S.status;
    }
}
