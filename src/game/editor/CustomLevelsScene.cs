/*
 * Builds the page that lists the player's own level files and wires its buttons. Build creates
 * eight rows of one label and three buttons and hands them to a CustomLevelsPage, whose Start
 * calls Refresh to fill them from the disk. Refresh keeps two lists indexed by row, the file paths
 * and the levels read from them, and the button methods look their row up there. Playing goes
 * through EditorPlay and editing through EditorView. Import and export wait for a file dialog's
 * callback, and the page holds back a second dialog until the first has answered.
 */
using System.Numerics;
using Kessi.Game.Levels;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Editor;

/// <summary>The Custom page: the player's own levels, each to play or edit, and a new one, an import, an export.</summary>
public static class CustomLevelsScene
{
    public const string Name = "custom-levels";
    /// <summary>
    /// Refresh walks this many rows, so files past the eighth in the list get no row on the page.
    /// </summary>
    const int Rows = 8;

    public static void Build()
    {
        Obj("Traduction").AddComponent<TraductionHost>();
        var cam = Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>();
        Kessi.Game.Scenery.SpaceScenery.AddToMenu(null, cam, 3, 7.9f, -4.1f, 0.45f);
        var canvas = CanvasObj("Canvas");
        var c = canvas.Transform;
        var page = Obj("Custom", c).AddComponent<CustomLevelsPage>();
        var title = Label("titre", c, Top, V(0, 40), V(1200, 100), "", 72, TextAlign.Center, UiColors.Gold, Top);
        title.Bold = true;
        LocalLabel.On(title, () => EditorTexts.Custom.Now);
        page.Rows = new Text[Rows];
        // Row i owns buttons 3i to 3i + 2, in the order play, edit, export: row 2 has 6, 7 and 8.
        // Refresh shows and hides them by the same sum, so a fourth button needs both places
        // changed.
        page.Buttons = new GameObject[Rows * 3];
        for (int i = 0; i < Rows; i++)
        {
            // The lambdas below need their own copy: a for loop has one variable for all its
            // turns, so capturing i would make every button pass 8.
            int row = i;
            float y = 170 + i * 92;
            page.Rows[i] = Label("niveau" + i, c, Top, V(-360, y), V(1000, 80), "", 32, TextAlign.Left, UiColors.Text, Top);
            page.Rows[i].MinFontSize = 22;
            page.Buttons[3 * i] = MenuUi.TextButton("jouer" + i, c, Top, V(270, y), V(220, 80), MenuUi.Look.Primary, () => page.Play(row), nameof(CustomLevelsPage.Play), out var play, 34, Top).GameObject;
            LocalLabel.On(play, () => CardTexts.Play.Now);
            page.Buttons[3 * i + 1] = MenuUi.TextButton("editer" + i, c, Top, V(505, y), V(220, 80), MenuUi.Look.Secondary, () => page.Edit(row), nameof(CustomLevelsPage.Edit), out var edit, 34, Top).GameObject;
            LocalLabel.On(edit, () => EditorTexts.Edit.Now);
            page.Buttons[3 * i + 2] = MenuUi.TextButton("exporter" + i, c, Top, V(740, y), V(220, 80), MenuUi.Look.Secondary, () => page.Export(row), nameof(CustomLevelsPage.Export), out var export, 34, Top).GameObject;
            LocalLabel.On(export, () => EditorTexts.Export.Now);
        }
        MenuUi.TextButton("creer", c, Bottom, V(-300, -40), V(300, 100), MenuUi.Look.Gold, page.Create, nameof(CustomLevelsPage.Create), out var create, 44, Bottom);
        LocalLabel.On(create, () => EditorTexts.Create.Now);
        MenuUi.TextButton("importer", c, Bottom, V(50, -40), V(300, 100), MenuUi.Look.Secondary, page.Import, nameof(CustomLevelsPage.Import), out var import, 44, Bottom);
        LocalLabel.On(import, () => EditorTexts.Import.Now);
        var back = MenuUi.BackButton(c, BottomLeft, V(40, -36), page.Back, nameof(CustomLevelsPage.Back), out _, BottomLeft);
        back.GameObject.AddComponent<BackKey>().button = back;
        page.Note = Label("note", c, Bottom, V(0, -160), V(1400, 60), "", 30, TextAlign.Center, UiColors.TextDim, Bottom);
        AppPaused.AddTo(null);
    }
}

/// <summary>What the Custom page's buttons do.</summary>
public sealed class CustomLevelsPage : Behaviour
{
    public Text[] Rows = [];
    public GameObject[] Buttons = [];
    public Text? Note;
    List<string> files = new();
    readonly List<LevelData?> levels = new();
    /// <summary>
    /// True from the opening of a dialog until its callback runs. Import and Export share it, so
    /// neither can open a dialog over the other's.
    /// </summary>
    bool asking;

    protected override void Start() => Refresh();

    void Refresh()
    {
        files = UserLevels.List();
        levels.Clear();
        for (int i = 0; i < Rows.Length; i++)
        {
            bool shown = i < files.Count;
            for (int b = 3 * i; b < 3 * i + 3 && b < Buttons.Length; b++) Buttons[b].SetActive(shown);
            // The null keeps levels in step with the rows; it then has one entry a row, however
            // few files there are.
            if (!shown) { Rows[i].Value = ""; levels.Add(null); continue; }
            var problems = new List<LevelProblem>();
            var data = UserLevels.Read(files[i], problems);
            levels.Add(data);
            // The bare file name is also the key of the level's record: Play passes the same name
            // to EditorPlay, so the runs are counted where this looks them up.
            var name = System.IO.Path.GetFileNameWithoutExtension(files[i]);
            var text = data != null ? name + "  ·  " + CardTexts.Seconds(data.LengthSeconds) : name + "  ·  " + EditorTexts.Problems(problems.Count);
            // the level's own record, once it has been played
            var record = LevelRecords.Of(name);
            if (record.Attempts > 0 && data != null) text += "  ·  " + CardTexts.Attempts(record.Attempts) + "  ·  " + CardTexts.Best(record, data.Goal);
            Rows[i].Value = text;
        }
        // With files present the note is left alone, so what Import has just written there stays
        // readable after its Refresh.
        if (files.Count == 0 && Note != null) Note.Value = EditorTexts.NoneYet.Now;
    }

    public void Play(int row)
    {
        // A file that did not read as a level has null here and does nothing. A level that is not
        // null came from files[row], so that index is in range.
        if (row < levels.Count && levels[row] is LevelData level) EditorPlay.Start(level, CustomLevelsScene.Name, System.IO.Path.GetFileNameWithoutExtension(files[row]));
    }

    public void Edit(int row)
    {
        // This asks for a file, not a sound level, so one with problems can still be opened and
        // mended.
        if (row < files.Count) EditorView.OpenFromGame(files[row]);
    }

    /// <summary>Writes a user level, as its file is, to a file chosen in the system's dialog (the editor's Ctrl+E).</summary>
    public void Export(int row)
    {
        var dialog = Os.FileDialog;
        if (row >= files.Count || dialog == null || asking) return;
        asking = true;
        var path = files[row];
        dialog.AskSave(EditorTexts.Export.Now, System.IO.Path.GetFileName(path), choice =>
        {
            // Cleared before the test for a cancelled dialog; after it, one cancel would block
            // both import and export for as long as the page lives.
            asking = false;
            if (choice.Path == null) return;
            var error = UserLevels.Export(path, choice.Path);
            if (Note != null) Note.Value = error == null ? EditorTexts.Export.Now + ": " + choice.Path : "not written: " + error;
        });
    }

    public void Create()
    {
        // The path need not exist yet: EditorView.Open starts a missing file from the template.
        // With no path to give, the button does nothing.
        if (UserLevels.NewPath() is string path) EditorView.OpenFromGame(path);
    }

    public void Import()
    {
        var dialog = Os.FileDialog;
        if (dialog == null || asking) return;
        asking = true;
        dialog.AskOpen(EditorTexts.Import.Now, choice =>
        {
            asking = false;
            if (choice.Path == null) return;
            var problems = new List<LevelProblem>();
            var kept = UserLevels.Import(choice.Path, problems);
            // A null result means nothing was kept, and the first two problems are shown in place
            // of the file name.
            if (Note != null) Note.Value = kept != null ? System.IO.Path.GetFileName(kept) : string.Join("  ", problems.Take(2));
            Refresh();
        });
    }

    public void Back() => Engine.Require().Scenes.Load(RunContext.LevelSelectScene);
}
