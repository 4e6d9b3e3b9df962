using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game;

/// <summary>
/// The main menu's music and effects switches, and the menu music on its own audio source.
/// The switches change the record in memory only; it reaches the store at the next save.
/// </summary>
public sealed class MenuMusique : Behaviour
{
    sealed class Shared { public int levolume, lebruitage; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref int levolume => ref S.levolume;
    public static ref int lebruitage => ref S.lebruitage;

    /// <summary>The pictures shown on the music and effects buttons.</summary>
    public Image? bmusique, bbruitage;
    public Sprite? musiqueon, musiqueoff, bruitageon, bruitageoff;
    /// <summary>The buttons' captions (the main menu's "musique" and "effet" labels).</summary>
    public Text? musiqueLabel, effetLabel;
    AudioSource? source;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        if (musiqueLabel != null) musiqueLabel.Value = Traduction.musique;
        if (effetLabel != null) effetLabel.Value = Traduction.effets;
    }

    // when it starts, and again whenever the panel comes back into view
    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        // the record can change behind the panel: the load after sign-in lands after the first
        // frame, and the pause menu has switches of its own
        if (GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savemusique) != levolume
            || GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savebruitage) != lebruitage)
            Refresh();
        else ApplyMusic();
    }

    void Refresh()
    {
        levolume = GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savemusique);
        ApplyMusic();
        AudioSwitches.Show(bmusique, levolume == 1 ? musiqueon : musiqueoff);
        lebruitage = GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savebruitage);
        AudioSwitches.Show(bbruitage, lebruitage == 1 ? bruitageon : bruitageoff);
    }

    void ApplyMusic()
    {
        // the run has its own music: the menu's gives way while a survival run is on
        bool want = levolume == 1 && MenuChangement.camactuelle != Panel.Run;
        if (source == null || want == source.IsPlaying) return;
        if (want) source.Play(); else source.Stop();
    }

    /// <summary>The music button.</summary>
    public void lamusique()
    {
        if (levolume == 1)
        {
            GPG_CloudSaveSystem.savemusique = "0";
            levolume = 0;
            source?.Stop();
            AudioSwitches.Show(bmusique, musiqueoff);
        }
        else
        {
            GPG_CloudSaveSystem.savemusique = "1";
            levolume = 1;
            source?.Play();
            AudioSwitches.Show(bmusique, musiqueon);
        }
    }

    /// <summary>The effects button.</summary>
    public void unbruitage()
    {
        if (lebruitage == 1)
        {
            GPG_CloudSaveSystem.savebruitage = "0";
            lebruitage = 0;
            AudioSwitches.Show(bbruitage, bruitageoff);
        }
        else
        {
            GPG_CloudSaveSystem.savebruitage = "1";
            lebruitage = 1;
            AudioSwitches.Show(bbruitage, bruitageon);
        }
    }
}

/// <summary>
/// The pause menu's switches. Read again each time the panel opens; the music is the run music
/// on <see cref="cam"/>'s audio source.
/// </summary>
public sealed class MenuMusiqueNiveau : Behaviour
{
    sealed class Shared { public int levolume, lebruitage; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref int levolume => ref S.levolume;
    public static ref int lebruitage => ref S.lebruitage;

    /// <summary>The pictures shown on the music and effects buttons.</summary>
    public Image? bmusiqueIG, bbruitageIG;
    public Sprite? musiqueon, musiqueoff, bruitageon, bruitageoff;
    public GameObject? cam;

    AudioSource? Music => cam?.GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        levolume = GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savemusique);
        if (levolume == 1) Music?.Play();
        AudioSwitches.Show(bmusiqueIG, levolume == 1 ? musiqueon : musiqueoff);
        lebruitage = GPG_CloudSaveSystem.Int(GPG_CloudSaveSystem.savebruitage);
        AudioSwitches.Show(bbruitageIG, lebruitage == 1 ? bruitageon : bruitageoff);
    }

    /// <summary>The music button: off stops the run music at once, on starts it from the top.</summary>
    public void lamusiqueig()
    {
        if (levolume == 1)
        {
            GPG_CloudSaveSystem.savemusique = "0";
            levolume = 0;
            Music?.Stop();
            AudioSwitches.Show(bmusiqueIG, musiqueoff);
        }
        else
        {
            GPG_CloudSaveSystem.savemusique = "1";
            levolume = 1;
            Music?.Play();
            AudioSwitches.Show(bmusiqueIG, musiqueon);
        }
    }

    /// <summary>The effects button.</summary>
    public void unbruitage()
    {
        if (lebruitage == 1)
        {
            GPG_CloudSaveSystem.savebruitage = "0";
            lebruitage = 0;
            AudioSwitches.Show(bbruitageIG, bruitageoff);
        }
        else
        {
            GPG_CloudSaveSystem.savebruitage = "1";
            lebruitage = 1;
            AudioSwitches.Show(bbruitageIG, bruitageon);
        }
    }
}

/// <summary>Builds the two switch panels: the main menu's (with the menu music) and the pause menu's.</summary>
public static class AudioSwitches
{
    const float ButtonSize = 120, CaptionHeight = 56, CellWidth = 260;

    /// <summary>Width and height of a switch row, captions included.</summary>
    public static readonly Vector2 RowSize = V(2 * CellWidth, ButtonSize + 8 + CaptionHeight);

    /// <summary>Shows a picture on a switch.</summary>
    public static void Show(Image? picture, Sprite? sprite)
    {
        if (picture != null) picture.Sprite = sprite;
    }

    /// <summary>
    /// The main menu's switches, centred in <paramref name="menumusique"/> (an interface element or a
    /// canvas): music left, effects right, each captioned below, with the menu music ("music_menu",
    /// looping) on the component's own source.
    /// </summary>
    public static MenuMusique BuildMenuPanel(Transform menumusique)
    {
        var row = Ui("switches", menumusique, Center, Vector2.Zero, RowSize);
        var music = row.GameObject.AddComponent<AudioSource>();
        music.Clip = Audio.Load("music_menu");
        music.Loop = true;
        var m = row.GameObject.AddComponent<MenuMusique>();
        (m.musiqueon, m.musiqueoff, m.bruitageon, m.bruitageoff) = Pictures();
        m.bmusique = Switch("musique", row.Transform, 0, m.lamusique, nameof(MenuMusique.lamusique), m.musiqueon, out m.musiqueLabel);
        m.bbruitage = Switch("effets", row.Transform, 1, m.unbruitage, nameof(MenuMusique.unbruitage), m.bruitageon, out m.effetLabel);
        return m;
    }

    /// <summary>
    /// The pause menu's switches, hung from the top of <paramref name="parent"/> at
    /// <paramref name="position"/>; <paramref name="cam"/> holds the run music's source. The captions
    /// are handed back for the pause menu to fill.
    /// </summary>
    public static MenuMusiqueNiveau BuildPausePanel(Transform parent, Vector2 position, GameObject cam, out Text musique, out Text effet)
    {
        var row = Ui("switches", parent, Top, position, RowSize, Top);
        var m = row.GameObject.AddComponent<MenuMusiqueNiveau>();
        m.cam = cam;
        (m.musiqueon, m.musiqueoff, m.bruitageon, m.bruitageoff) = Pictures();
        m.bmusiqueIG = Switch("musique", row.Transform, 0, m.lamusiqueig, nameof(MenuMusiqueNiveau.lamusiqueig), m.musiqueon, out musique);
        m.bbruitageIG = Switch("effets", row.Transform, 1, m.unbruitage, nameof(MenuMusiqueNiveau.unbruitage), m.bruitageon, out effet);
        return m;
    }

    static (Sprite, Sprite, Sprite, Sprite) Pictures() => (SpriteCatalog.Get("icon_music_on"), SpriteCatalog.Get("icon_music_off"),
        SpriteCatalog.Get("icon_effects_on"), SpriteCatalog.Get("icon_effects_off"));

    /// <summary>
    /// One switch: a rounded button with the picture on it and its caption hanging below (a child, as
    /// the menu's labelled buttons have); returns the picture.
    /// </summary>
    static Image Switch(string name, Transform row, int column, Action handler, string handlerName, Sprite picture, out Text caption)
    {
        var frame = Picture(name, row, TopLeft, V(column * CellWidth + (CellWidth - ButtonSize) / 2, 0), V(ButtonSize, ButtonSize),
            SpriteCatalog.Get("ui_button"), null, TopLeft);
        frame.PreserveAspect = false;
        frame.CornerRadius = 16;
        frame.GameObject.AddComponent<Button>().Bind(handler, handlerName);
        var icon = Picture("picture", frame.Transform, Center, Vector2.Zero, V(ButtonSize * 0.8f, ButtonSize * 0.8f), picture, UiColors.Text);
        caption = Label("caption", frame.Transform, Bottom, V(0, 8), V(CellWidth, CaptionHeight), "", 34, TextAlign.Center, UiColors.TextDim, Top);
        return icon;
    }
}
