using System.Globalization;
using System.Numerics;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game;

/// <summary>
/// The player's choices, over the main menu or the pause panel: the language, the music and effects
/// volumes, fewer shakes and flashes, the hit boxes, the pad's cursor speed and right-stick steering, and the game service the next start uses (this
/// computer's, or a server this data folder has signed in to with --service-url). Every change goes to the preferences at
/// once; the progress record is not touched (the music and effects switches stay where they are).
/// A new language rebuilds the main menu in it; chosen during a run, it comes with the next screen
/// (the menu is rebuilt when the run is left, a level's next scene is built in it anyway).
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const int VolumeStep = 10;

    sealed class Shared { public bool reopen; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The menu is being rebuilt in a new language: open the panel again when it is up.</summary>
    static ref bool reopen => ref S.reopen;

    public GameObject? panel;
    public Text? title, languageLabel, languageValue, musicLabel, musicValue, effectsLabel, effectsValue,
        shakeLabel, shakeValue, boxesLabel, boxesValue, ghostsLabel, ghostsValue, padSpeedLabel, padSpeedValue, stickLabel, stickValue, serviceLabel, serviceValue;
    public Button? languagePrevious, languageNext;
    /// <summary>Over the pause panel: a new language waits for the run to be left (the menu scene holds the run).</summary>
    public bool inRun;

    public bool IsOpen => panel is { ActiveSelf: true };

    static Preferences P => Preferences.Current;

    static readonly string[] Choices = ["", .. UiTexts.Languages.Select(l => l.Code)];

    protected override void Awake()
    {
        panel?.SetActive(false);
        if (title != null) title.Value = UiTexts.Settings.Now;
        if (languageLabel != null) languageLabel.Value = UiTexts.Language.Now;
        if (musicLabel != null) musicLabel.Value = UiTexts.MusicVolume.Now;
        if (effectsLabel != null) effectsLabel.Value = UiTexts.EffectsVolume.Now;
        if (shakeLabel != null) shakeLabel.Value = UiTexts.ReduceShake.Now;
        if (boxesLabel != null) boxesLabel.Value = UiTexts.HitBoxes.Now;
        if (ghostsLabel != null) ghostsLabel.Value = UiTexts.Ghosts.Now;
        if (padSpeedLabel != null) padSpeedLabel.Value = UiTexts.PadSpeed.Now;
        if (stickLabel != null) stickLabel.Value = UiTexts.RightStick.Now;
        if (serviceLabel != null) serviceLabel.Value = UiTexts.GameService.Now;
    }

    protected override void Start()
    {
        if (!reopen || inRun) return;
        reopen = false;
        open();
    }

    public void open()
    {
        Refresh();
        panel?.SetActive(true);
    }

    public void close() => panel?.SetActive(false);

    void Refresh()
    {
        if (languageValue != null) languageValue.Value = LanguageName(P.Language);
        if (musicValue != null) musicValue.Value = Percent(P.MusicVolume);
        if (effectsValue != null) effectsValue.Value = Percent(P.EffectsVolume);
        if (shakeValue != null) shakeValue.Value = (P.ReduceShake ? UiTexts.On : UiTexts.Off).Now;
        if (boxesValue != null) boxesValue.Value = (P.ShowHitBoxes ? UiTexts.On : UiTexts.Off).Now;
        if (ghostsValue != null) ghostsValue.Value = (P.ShowGhosts ? UiTexts.On : UiTexts.Off).Now;
        if (padSpeedValue != null) padSpeedValue.Value = Percent(P.PadSpeed);
        if (stickValue != null) stickValue.Value = (P.RightStickSteers ? UiTexts.On : UiTexts.Off).Now;
        if (serviceValue != null)
        {
            string chosen = P.Folder == null ? "" : GameServiceChoice.Chosen(P.Folder);
            serviceValue.Value = chosen.Length == 0 ? UiTexts.ThisComputer.Now : GameServiceChoice.Shown(chosen);
        }
    }

    static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";

    public static string LanguageName(string code)
    {
        foreach (var (c, name) in UiTexts.Languages) if (c == code) return name;
        return UiTexts.SystemLanguage.Now;
    }

    public void languenext() => StepLanguage(1);
    public void langueprevious() => StepLanguage(-1);

    void StepLanguage(int step)
    {
        int i = Array.IndexOf(Choices, P.Language);
        P.Language = Choices[((i + step) % Choices.Length + Choices.Length) % Choices.Length];
        P.Save();
        Traduction.LanguageOverride = P.Language.Length > 0 ? P.Language : null;
        if (inRun)
        {
            Refresh();
            return;
        }
        // every text of the menu is set when its screen is built: build it again in the new words
        reopen = true;
        LoadingOverlay.Show();
        Engine.Require().Scenes.Load(Engine.Require().Scenes.ActiveName);
    }

    public void musiqueplus() => Music(VolumeStep);
    public void musiquemoins() => Music(-VolumeStep);
    public void effetsplus() => Effects(VolumeStep);
    public void effetsmoins() => Effects(-VolumeStep);

    void Music(int step)
    {
        P.MusicVolume = Math.Clamp(P.MusicVolume + step, 0, 100);
        Changed();
    }

    void Effects(int step)
    {
        P.EffectsVolume = Math.Clamp(P.EffectsVolume + step, 0, 100);
        Changed();
    }

    public void secousses()
    {
        P.ReduceShake = !P.ReduceShake;
        Changed();
    }

    public void zones()
    {
        P.ShowHitBoxes = !P.ShowHitBoxes;
        Changed();
    }

    public void fantomes()
    {
        P.ShowGhosts = !P.ShowGhosts;
        Changed();
    }

    public const int PadSpeedStep = 25;

    public void manetteplus() => PadSpeed(PadSpeedStep);
    public void manettemoins() => PadSpeed(-PadSpeedStep);

    void PadSpeed(int step)
    {
        P.PadSpeed = Math.Clamp(P.PadSpeed + step, Preferences.PadSpeedMin, Preferences.PadSpeedMax);
        Changed();
    }

    public void stickdroit()
    {
        P.RightStickSteers = !P.RightStickSteers;
        Changed();
    }

    /// <summary>The next of this computer's service and the servers the data folder knows; kept for the next start.</summary>
    public void serveur()
    {
        if (P.Folder == null) return;
        string[] choices = ["", .. GameServiceChoice.Known(P.Folder)];
        int i = Array.IndexOf(choices, GameServiceChoice.Chosen(P.Folder));
        try { GameServiceChoice.Choose(P.Folder, choices[(i + 1) % choices.Length]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Engine.Current?.ReportProblem("the game service's choice was not kept: " + e.Message); }
        Refresh();
    }

    void Changed()
    {
        P.ApplyVolumes();
        P.Save();
        Refresh();
    }
}

/// <summary>Lays out the settings panel on a canvas.</summary>
public static class SettingsScreen
{
    // nine rows: they fit a 16:10 screen's height with the title and the back button
    const float Width = 1160, RowTop = 146, RowStep = 86, RowHeight = 78, LabelWidth = 560;

    public static SettingsPanel Build(Transform canvas, bool inRun)
    {
        var host = Obj("SettingsPanel", canvas);
        var s = host.AddComponent<SettingsPanel>();
        s.inRun = inRun;
        var root = Stretch("settings", canvas).GameObject;
        root.AddComponent<Modal>();
        root.AddComponent<Image>().Color = new Color(0.01f, 0.02f, 0.06f, 0.7f);
        var box = MenuUi.Panel("panel", root.Transform, Center, Vector2.Zero, V(Width, 9 * RowStep + RowTop + 146));
        var t = box.Transform;
        s.title = Label("title", t, Top, V(0, 34), V(800, 96), "", 68, TextAlign.Center, UiColors.Text, Top);
        s.title.Bold = true;
        s.title.MinFontSize = 44;

        float y = RowTop;
        (s.languageLabel, s.languageValue, s.languagePrevious, s.languageNext) =
            Cycle(t, "langue", y, s.langueprevious, nameof(SettingsPanel.langueprevious), s.languenext, nameof(SettingsPanel.languenext));
        s.languageNext.IsDefault = !inRun;
        y += RowStep;
        (s.musicLabel, s.musicValue, _, _) = Cycle(t, "musique", y, s.musiquemoins, nameof(SettingsPanel.musiquemoins), s.musiqueplus, nameof(SettingsPanel.musiqueplus), "–", "+");
        y += RowStep;
        (s.effectsLabel, s.effectsValue, _, _) = Cycle(t, "effets", y, s.effetsmoins, nameof(SettingsPanel.effetsmoins), s.effetsplus, nameof(SettingsPanel.effetsplus), "–", "+");
        y += RowStep;
        (s.shakeLabel, s.shakeValue) = Switch(t, "secousses", y, s.secousses, nameof(SettingsPanel.secousses));
        y += RowStep;
        (s.boxesLabel, s.boxesValue) = Switch(t, "zones", y, s.zones, nameof(SettingsPanel.zones));
        y += RowStep;
        (s.ghostsLabel, s.ghostsValue) = Switch(t, "fantomes", y, s.fantomes, nameof(SettingsPanel.fantomes));
        y += RowStep;
        (s.padSpeedLabel, s.padSpeedValue, _, _) = Cycle(t, "manette", y, s.manettemoins, nameof(SettingsPanel.manettemoins), s.manetteplus, nameof(SettingsPanel.manetteplus), "–", "+");
        y += RowStep;
        (s.stickLabel, s.stickValue) = Switch(t, "stickdroit", y, s.stickdroit, nameof(SettingsPanel.stickdroit));
        y += RowStep;
        (s.serviceLabel, s.serviceValue) = Switch(t, "serveur", y, s.serveur, nameof(SettingsPanel.serveur));

        var back = MenuUi.BackButton(t, Bottom, V(0, -40), s.close, nameof(SettingsPanel.close), out _, Bottom);
        if (inRun) back.IsDefault = true;
        root.AddComponent<BackKey>().button = back;
        s.panel = root;
        return s;
    }

    static Text RowLabel(Transform t, string name, float y)
    {
        var l = Label(name, t, Top, V(-Width / 2 + 60 + LabelWidth / 2, y + 2), V(LabelWidth, 80), "", 42, TextAlign.Left, UiColors.Text, Top);
        l.MinFontSize = 26;
        return l;
    }

    /// <summary>A label, then "◀ value ▶" (or "− value +").</summary>
    static (Text Label, Text Value, Button Previous, Button Next) Cycle(Transform t, string name, float y,
        Action previous, string previousName, Action next, string nextName, string left = "<", string right = ">")
    {
        var label = RowLabel(t, name, y);
        float x = Width / 2 - 60 - 210;
        var minus = MenuUi.TextButton(name + "-", t, Top, V(x - 170, y), V(RowHeight, RowHeight), MenuUi.Look.Secondary, previous, previousName, out var lt, 56, Top);
        lt.Value = left;
        var plus = MenuUi.TextButton(name + "+", t, Top, V(x + 170, y), V(RowHeight, RowHeight), MenuUi.Look.Secondary, next, nextName, out var rt, 56, Top);
        rt.Value = right;
        var value = Label(name + "value", t, Top, V(x, y + 2), V(240, 80), "", 42, TextAlign.Center, UiColors.Gold, Top);
        value.Bold = true;
        value.MinFontSize = 26;
        value.Wrap = false;
        return (label, value, minus, plus);
    }

    static (Text Label, Text Value) Switch(Transform t, string name, float y, Action toggle, string handlerName)
    {
        var label = RowLabel(t, name, y);
        MenuUi.TextButton(name, t, Top, V(Width / 2 - 60 - 210, y), V(436, RowHeight), MenuUi.Look.Secondary, toggle, handlerName, out var value, 44, Top);
        return (label, value);
    }
}

/// <summary>
/// On the main menu: when the chosen language is not the one the menu was built in (it was chosen
/// during a run), the menu is built again in it.
/// </summary>
public sealed class LanguageWatch : Behaviour
{
    // the wanted table is worked out again only when the choice changes: no garbage per frame
    string? seenOverride;
    string wanted = "";

    protected override void Update()
    {
        if (MenuChangement.camactuelle == Panel.Run || Traduction.langage.Length == 0) return;
        if (wanted.Length == 0 || !ReferenceEquals(seenOverride, Traduction.LanguageOverride))
        {
            seenOverride = Traduction.LanguageOverride;
            wanted = Wanted();
        }
        if (Traduction.langage == wanted) return;
        LoadingOverlay.Show();
        Engine.Require().Scenes.Load(Engine.Require().Scenes.ActiveName);
    }

    /// <summary>The table the current choice (or the system) selects.</summary>
    public static string Wanted() =>
        Traduction.LanguageOf(Traduction.LanguageOverride ?? System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName);
}
