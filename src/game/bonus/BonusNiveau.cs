using System.Collections;
using System.Globalization;
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The bonus dimension's two jumps: the hero, a marker and the view go to (0, −50) with the hero's
/// body frozen, and later come back to exactly where they were, with a burst at each jump. Owns
/// the freeze flag every advancing component checks.
/// </summary>
public sealed partial class BonusNiveau : Behaviour
{
    /// <summary>The bonus dimension's state for one game.</summary>
    sealed class Shared
    {
        public BonusNiveau? Instance = null;
        public bool mondestopvelocity = false;
        public bool niveaubonus = false;
        public bool niveaubonusmortentree = false;
        public bool niveauvie = false;
        public float letimer = 0f;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref BonusNiveau? Instance => ref S.Instance;
    public static ref bool mondestopvelocity => ref S.mondestopvelocity;
    public static ref bool niveaubonus => ref S.niveaubonus;
    public static ref bool niveaubonusmortentree => ref S.niveaubonusmortentree;
    public static ref bool niveauvie => ref S.niveauvie;
    public static ref float letimer => ref S.letimer;

    public Camera? MainCamera;
    public GameObject? player;
    public GameObject? anime;
    public GameObject? buttonralen;
    public Text? texttimer;
    /// <summary>What there is to do inside; the scene may have none.</summary>
    public DimensionVisit? visite;

    Vector3 positionperso, positionpersoold, positioncam, positioncamold;

    protected override void Awake()
    {
        Instance = this;
        mondestopvelocity = false;
        PrepareSteps<Stop>();
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void OnEnable()
    {
        mondestopvelocity = false;
        niveaubonusmortentree = false;
        if (texttimer != null) texttimer.Value = "";
        buttonralen?.SetActive(true);
        niveauvie = false;
        letimer = 0;
        niveaubonus = false;
    }

    protected override void Update()
    {
        if (texttimer == null) return;
        if (!niveaubonusmortentree) { texttimer.Enabled = false; return; }
        // the second chance's countdown (nothing grants one yet)
        texttimer.Enabled = true;
        if (letimer > 0)
        {
            letimer -= Time.DeltaTime;
            texttimer.Value = Traduction.surviedans + MathF.Round(letimer).ToString(CultureInfo.InvariantCulture) + "s";
        }
        else texttimer.Value = "";
    }

    public void timertext() => letimer = 0;

    /// <summary>Into the dimension when <see cref="niveaubonus"/> is set, back to the course when it is clear.</summary>
    public void debutfin()
    {
        var hero = player?.Transform;
        if (hero == null) return;
        if (niveaubonus)
        {
            buttonralen?.SetActive(false);
            positionpersoold = new Vector3(hero.Position.X, hero.Position.Y, 0);
            if (MainCamera != null) positioncamold = MainCamera.Transform.Position;
            positioncam = new Vector3(0, -50, 0);
            positionperso = new Vector3(0, -50, 0);
            anime?.Transform.Position = new Vector3(positionperso.X, positionperso.Y, hero.Position.Z);
            Burst(AnimEntrerBonus.Instance);
            hero.Position = new Vector3(positionperso.X, positionperso.Y, hero.Position.Z);
            MainCamera?.Transform.Position = new Vector3(positioncam.X, positioncam.Y, Transform.Position.Z);
            var body = player!.GetComponent<Body2D>();
            if (body != null) body.Constraints = BodyConstraints.FreezeAll;
            visite?.Begin();
        }
        else
        {
            var body = player!.GetComponent<Body2D>();
            if (body != null) body.Constraints = BodyConstraints.None;
            anime?.Transform.Position = hero.Position;
            Burst(AnimEntrerBonus.Instance);
            StartSequence(nameof(stop), ReusableSteps<Stop>());
        }
    }

    void Burst(AnimEntrerBonus? fx)
    {
        var at = anime?.Transform.Position ?? player!.Transform.Position;
        fx?.Explosion(at.X, at.Y, at.Z);
    }

    // the way back from every visit: steps, started again without garbage
    sealed class Stop : Steps { protected override object? Step(int n) => ((BonusNiveau)Owner).stop(n); }

    object? stop(int step)
    {
        switch (step)
        {
            case 0:
                return Wait.Seconds(3f);
            case 1:
                // a hero that died on the way out stays where its death put it, out of view
                if (Player.dead || player == null) return Steps.Done;
                var hero = player.Transform;
                hero.Position = new Vector3(positionpersoold.X, positionpersoold.Y, hero.Position.Z);
                anime?.Transform.Position = hero.Position;
                var at = hero.Position;
                AnimMortBonus.Instance?.Explosion(at.X, at.Y, at.Z);
                MainCamera?.Transform.Position = positioncamold;
                visite?.End();
                return Wait.Seconds(1.5f);
            default:
                mondestopvelocity = false;
                Player.niveaubonusmort = false;
                buttonralen?.SetActive(true);
                return Steps.Done;
        }
    }
}
