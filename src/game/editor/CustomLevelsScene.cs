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
        page.Buttons = new GameObject[Rows * 2];
        for (int i = 0; i < Rows; i++)
        {
            int row = i;
            float y = 170 + i * 92;
            page.Rows[i] = Label("niveau" + i, c, Top, V(-300, y), V(900, 80), "", 36, TextAlign.Left, UiColors.Text, Top);
            page.Buttons[2 * i] = MenuUi.TextButton("jouer" + i, c, Top, V(300, y), V(230, 80), MenuUi.Look.Primary, () => page.Play(row), nameof(CustomLevelsPage.Play), out var play, 36, Top).GameObject;
            LocalLabel.On(play, () => CardTexts.Play.Now);
            page.Buttons[2 * i + 1] = MenuUi.TextButton("editer" + i, c, Top, V(550, y), V(230, 80), MenuUi.Look.Secondary, () => page.Edit(row), nameof(CustomLevelsPage.Edit), out var edit, 36, Top).GameObject;
            LocalLabel.On(edit, () => EditorTexts.Edit.Now);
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
    bool asking;

    protected override void Start() => Refresh();

    void Refresh()
    {
        files = UserLevels.List();
        levels.Clear();
        for (int i = 0; i < Rows.Length; i++)
        {
            bool shown = i < files.Count;
            if (2 * i + 1 < Buttons.Length) { Buttons[2 * i].SetActive(shown); Buttons[2 * i + 1].SetActive(shown); }
            if (!shown) { Rows[i].Value = ""; levels.Add(null); continue; }
            var problems = new List<LevelProblem>();
            var data = UserLevels.Read(files[i], problems);
            levels.Add(data);
            var name = System.IO.Path.GetFileNameWithoutExtension(files[i]);
            Rows[i].Value = data != null ? name + "  ·  " + CardTexts.Seconds(data.LengthSeconds) : name + "  ·  " + EditorTexts.Problems(problems.Count);
        }
        if (files.Count == 0 && Note != null) Note.Value = EditorTexts.NoneYet.Now;
    }

    public void Play(int row)
    {
        if (row < levels.Count && levels[row] is LevelData level) EditorPlay.Start(level, CustomLevelsScene.Name);
    }

    public void Edit(int row)
    {
        if (row < files.Count) EditorView.OpenFromGame(files[row]);
    }

    public void Create()
    {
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
            if (Note != null) Note.Value = kept != null ? System.IO.Path.GetFileName(kept) : string.Join("  ", problems.Take(2));
            Refresh();
        });
    }

    public void Back() => Engine.Require().Scenes.Load(RunContext.LevelSelectScene);
}
