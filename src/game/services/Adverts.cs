using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The two adverts: the timed one that a results screen starts when one is due, and the rewarded
/// video of the shop's video panel, which pays 300 shards when it is watched to the end.
/// </summary>
public sealed class AdsButton : Behaviour
{
    public const string placementId = "QuarRowInGameAds";
    public const string placementId2 = "RewardedButton";
    public const int Reward = 300;
    /// <summary>The game's identifier at the advertising service.</summary>
    public const string DefaultGameId = "kessi-desktop";

    sealed class Shared { public bool le1; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>True while the advert in progress is the timed one, false for the rewarded video.</summary>
    public static ref bool le1 => ref S.le1;

    public string gameId = DefaultGameId;
    /// <summary>The button that starts a rewarded video.</summary>
    public Button? adButton;


    protected override void Start()
    {
        var ads = GameServices.Ads;
        if (ads is { IsSupported: true }) ads.Initialize(gameId, testMode: false);
    }

    protected override void Update()
    {
        if (adButton != null) adButton.Interactable = GameServices.Ads?.IsReady(placementId2) ?? false;
    }

    /// <summary>The timed advert; when none can be shown, the screen's advert cover goes at once.</summary>
    public static void bouton1()
    {
        var ads = GameServices.Ads;
        if (ads != null && ads.IsReady(placementId))
        {
            le1 = true;
            TimerPub.time = 0;
            ShowAd(ads, placementId);
        }
        else HideAdvertCover();
    }

    /// <summary>The rewarded video (the video button).</summary>
    public void bouton2()
    {
        le1 = false;
        var ads = GameServices.Ads;
        if (ads == null) HandleAdResult(AdResult.Failed);
        else ShowAd(ads, placementId2);
    }

    // only the advert the flag names is shown, so the completion knows which one it was
    static void ShowAd(IAdService ads, string placement)
    {
        if ((placement == placementId) != le1) return;
        ads.Show(placement, HandleAdResult);
    }

    public static void HandleAdResult(AdResult result)
    {
        if (le1)
        {
            // a timed advert pays nothing, whatever its end
            HideAdvertCover();
            return;
        }
        if (result == AdResult.Finished)
        {
            GPG_CloudSaveSystem.savegold = GPG_CloudSaveSystem.Add(GPG_CloudSaveSystem.savegold, Reward);
            GPG_CloudSaveSystem.savestore();
            PubPopUp.reussi = true;
            PubPopUp.lerreur = false;
        }
        else PubPopUp.lerreur = true;
    }

    /// <summary>The advert cover of the screen that asked for the advert (survival or level results).</summary>
    static void HideAdvertCover()
    {
        if (RunContext.Current.IsSurvival) MenuMortTexte.DisableLoadingPub();
        else MenuMortTexteNiveau.DisableLoadingPub();
    }
}

/// <summary>Seconds of play since the last timed advert, capped just past a minute; one for the whole game.</summary>
public sealed class TimerPub : Behaviour
{
    sealed class Shared
    {
        public float time = 45f;
        public TimerPub? instanceRef;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref float time => ref S.time;
    /// <summary>The game's timer, the first one made: it keeps counting across scene loads.</summary>
    public static ref TimerPub? instanceRef => ref S.instanceRef;


    protected override void Awake()
    {
        if (instanceRef != null && instanceRef != this && !instanceRef.GameObject.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instanceRef = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        if (instanceRef == this && time <= 60) time += Time.DeltaTime;
    }

    /// <summary>A timer object for a scene; the first one made keeps counting across scene loads.</summary>
    public static void AddTo() => new GameObject("TimerPub").AddComponent<TimerPub>();
}

/// <summary>Shows the reward pop-up, or its error face, after a rewarded video, until it is closed.</summary>
public sealed class PubPopUp : Behaviour
{
    sealed class Shared
    {
        public bool reussi = false;
        public bool lerreur = false;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The last rewarded video paid, or failed.</summary>
    public static ref bool reussi => ref S.reussi;
    public static ref bool lerreur => ref S.lerreur;

    public GameObject? larecompense, recompense, erreur;

    protected override void Update()
    {
        if (reussi)
        {
            erreur?.SetActive(false);
            larecompense?.SetActive(true);
            recompense?.SetActive(true);
        }
        else if (lerreur)
        {
            recompense?.SetActive(false);
            larecompense?.SetActive(true);
            erreur?.SetActive(true);
        }
    }
}

/// <summary>The shop's video panel and the pop-ups of the rewarded video.</summary>
public sealed class MenuIAP : Behaviour
{
    public GameObject? iap, recompense, larecompense1, larecompense2, larecompense3, larecompense4, erreur, erreurconnexion;
    public Text? boutique, texterreurconnexion, erreurachat, regarder;

    protected override void Start() => iap?.SetActive(false);

    protected override void OnEnable()
    {
        if (boutique != null) boutique.Value = Traduction.boutique;
        if (texterreurconnexion != null) texterreurconnexion.Value = Traduction.echec;
        if (erreurachat != null) erreurachat.Value = Traduction.erreur;
        if (regarder != null) regarder.Value = Traduction.regardervideo;
    }

    public void display()
    {
        MenuChangement.camactuelle = Panel.Shop;
        iap?.SetActive(true);
    }

    public void ok() => iap?.SetActive(false);

    public void okrecompense()
    {
        recompense?.SetActive(false);
        larecompense1?.SetActive(false);
        larecompense2?.SetActive(false);
        larecompense3?.SetActive(false);
        larecompense4?.SetActive(false);
        erreur?.SetActive(false);
        erreurconnexion?.SetActive(false);
        PubPopUp.reussi = false;
        PubPopUp.lerreur = false;
    }
}
