using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The results panel of a run: it grows from nothing each time it is shown, and holds the ways
/// on. On a desktop R plays again.
/// </summary>
public sealed class MenuMort : Behaviour
{
    /// <summary>Raised by the survival replay, after its fields are set (the main scene restarts the run).</summary>
    public event Action? Rejoue;

    UiElement? element;

    protected override void Awake() => element = GetComponent<UiElement>();

    protected override void OnEnable() => SetScale(Vector3.Zero);

    protected override void Update()
    {
        var s = Transform.LocalScale;
        double limit = SaveGPGMort.mort ? 0.8 : 0.75;
        if (s.Z < limit) SetScale(s + new Vector3(0.06f, 0.06f, 0.06f));
        // Enter presses the focused button, which starts on play again
        if (Input.KeyPressed("r"))
        {
            if (RunContext.Current.IsSurvival) rejouer(); else rejoueraventure();
        }
    }

    void SetScale(Vector3 s)
    {
        Transform.LocalScale = s;
        if (element != null) element.Scale = s.X;
    }

    /// <summary>Shows the attempt that just ended again, in the window (its record stays as it is).</summary>
    public void regarder() => GameApp.RequestWatch(GameApp.Recorder?.LastKept);

    /// <summary>Survival: back to the main menu.</summary>
    public void retour() => MenuChangement.camactuelle = Panel.Menu;

    /// <summary>Survival: a new attempt.</summary>
    public void rejouer()
    {
        MenuEnJeu.isPaused = false;
        BonusTemps.moderalenti = true;
        Score.timer = 0;
        MenuChangement.camactuelle = Panel.Run;
        Rejoue?.Invoke();
    }

    /// <summary>Adventure: the level select, opened on this level's act.</summary>
    public void retouraventure()
    {
        var scenes = Engine.Require().Scenes;
        MenuAventure.scenedavant = scenes.ActiveName;
        LoadingOverlay.Show();
        scenes.Load(RunContext.LevelSelectScene);
    }

    /// <summary>Adventure: the same level again; its run objects are shown anew, the scene stays.</summary>
    public void rejoueraventure()
    {
        MenuEnJeu.isPaused = false;
        BonusTemps.moderalenti = true;
        Score.timer = 0;
        MenuChangementNiveau.camactuelle = Panel.Run;
    }

    /// <summary>Adventure, after a win: the next level, or the level select at the end of a page.</summary>
    public void suivant()
    {
        BonusNiveau.mondestopvelocity = false;
        MenuEnJeu.isPaused = false;
        BonusTemps.moderalenti = true;
        Score.timer = 0;
        var scenes = Engine.Require().Scenes;
        var next = RunContext.Current.NextLevel;
        // the end of a page (its successor may still be covered), and the very last level, lead back to the list
        if (next == null || !scenes.Exists(next))
        {
            MenuAventure.scenedavant = scenes.ActiveName;
            LoadingOverlay.Show();
            scenes.Load(RunContext.LevelSelectScene);
            return;
        }
        LoadingOverlay.Show();
        scenes.Load(next);
        MenuChangementNiveau.camactuelle = Panel.Run;
    }
}

/// <summary>The survival results: score, distance and shards of the attempt that just ended.</summary>
public sealed class MenuMortTexte : Behaviour
{
    public const string LoadingPubTag = "loadingPubDisplay";

    public Text? textdistance, textscore, textgold, labelscore, labeldist, rejouer, menu;
    /// <summary>"New best!" or the best score, and the best distance, beside the run's own.</summary>
    public Text? bestscore, bestdist;
    public GameObject? LoadingPub;

    // the shard line is rebuilt only when its figures change
    int shownGold = int.MinValue, shownGain = int.MinValue;

    protected override void Awake()
    {
        if (labelscore != null) labelscore.Value = Traduction.score;
        if (labeldist != null) labeldist.Value = Traduction.distance;
        if (rejouer != null) rejouer.Value = Traduction.rejouer;
        if (menu != null) menu.Value = Traduction.menu;
    }

    protected override void OnEnable()
    {
        if (!Player.timerestvrai) return;
        LoadingPub?.SetActive(true);
        Player.timerestvrai = false;
        StartAdvert();
    }

    internal static void StartAdvert() => AdsButton.bouton1();

    protected override void OnGui()
    {
        if (textdistance != null) textdistance.Value = SaveGPGMort.distance;
        if (textscore != null) textscore.Value = SaveGPGMort.niceTime;
        ShardLine(textgold, ref shownGold, ref shownGain);
        if (bestscore != null) bestscore.Value = BestRun.ScoreLine();
        if (bestdist != null) bestdist.Value = BestRun.DistanceLine();
    }

    /// <summary>"1234 (+56)": the balance after the run, then what the run earned.</summary>
    public static string Shards(int gold, int gain) => gold.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + " (+" + gain.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";

    internal static void ShardLine(Text? text, ref int shownGold, ref int shownGain)
    {
        if (text == null || (shownGold == SaveGPGMort.gold && shownGain == SaveGPGMort.goldgame)) return;
        shownGold = SaveGPGMort.gold;
        shownGain = SaveGPGMort.goldgame;
        text.Value = Shards(shownGold, shownGain);
    }

    public static void DisableLoadingPub() => GameObject.FindWithTag(LoadingPubTag)?.SetActive(false);
}

/// <summary>The adventure results: the same figures, and a victory or defeat look.</summary>
public sealed class MenuMortTexteNiveau : Behaviour
{
    public static readonly Color DefeatTitle = new(199 / 255f, 0, 0, 1), VictoryTitle = new(0, 1, 0, 1);
    public static readonly Color DefeatBack = Color.White, VictoryBack = new(0, 195 / 255f, 166 / 255f, 1);

    public Text? textdistance, textscore, textgold, labelscore, labeldist, rejouer, menu, suivant, felictation;
    public GameObject? brejouer, brejouerlogo, bsuivant;
    public Sprite? textoversp, textvictory;
    public Image? textover, fond;
    public GameObject? LoadingPub;
    int shownGold = int.MinValue, shownGain = int.MinValue;

    protected override void Awake()
    {
        if (labelscore != null) labelscore.Value = Traduction.score;
        if (labeldist != null) labeldist.Value = Traduction.distance;
        if (menu != null) menu.Value = Traduction.menu;
        if (rejouer != null) rejouer.Value = Traduction.rejouer;
        if (suivant != null) suivant.Value = Traduction.suivant;
    }

    protected override void OnEnable()
    {
        if (PlayerNiveauBonus.timerestvrai || Player.timerestvrai)
        {
            PlayerNiveauBonus.timerestvrai = false;
            Player.timerestvrai = false;
            LoadingPub?.SetActive(true);
            MenuMortTexte.StartAdvert();
        }
        bool defeat = SaveGPGMort.mort;
        brejouer?.SetActive(defeat);
        brejouerlogo?.SetActive(!defeat);
        bsuivant?.SetActive(!defeat);
        // the congratulations belong to a win only
        felictation?.GameObject.SetActive(!defeat);
        if (textover != null)
        {
            if (defeat) textover.Sprite = textoversp;
            textover.Color = defeat ? DefeatTitle : VictoryTitle;
            if (!defeat) textover.Sprite = textvictory;
        }
        if (fond != null) fond.Color = defeat ? DefeatBack : VictoryBack;
    }

    protected override void OnGui()
    {
        if (textdistance != null) textdistance.Value = SaveGPGMort.distance;
        if (textscore != null) textscore.Value = SaveGPGMort.niceTime;
        MenuMortTexte.ShardLine(textgold, ref shownGold, ref shownGain);
    }

    /// <summary>Closes the first-win reward pop-up.</summary>
    public void ok()
    {
        var c = GameObject.FindWithTag("larecompense")?.GetComponent<Canvas>();
        if (c != null) c.Enabled = false;
    }

    public static void DisableLoadingPub() => MenuMortTexte.DisableLoadingPub();
}

/// <summary>The line under a results panel that tells, once per launch, that progress could not be saved or the settings file was damaged.</summary>
public sealed class StorageNoticeLine : Behaviour
{
    public Text? text;

    protected override void OnEnable()
    {
        if (text == null) return;
        var s = StorageNotices.TakeForResults();
        text.Value = s;
        text.GameObject.SetActive(s.Length > 0);
    }
}
