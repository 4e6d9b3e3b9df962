using System.Collections;
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The hero: picks its skin, starts every attempt from the same place and size, reacts to what it
/// touches, and runs its timed sequences (partial files by concern: contacts here, sequences in
/// Player.Sequences.cs).
/// </summary>
public sealed partial class Player : Behaviour
{
    /// <summary>What the hero's class keeps for one game.</summary>
    sealed class Shared
    {
        public bool dead = false;
        public int ralentissement = 0;
        public bool paralleleanime = false;
        public bool paralleleanime2 = false;
        public Vector3 taillepersobonus = new(0.42f, 0.36f, 0f);
        public bool timerestvrai = false;
        public readonly List<GameObject> bonus = new();
        public bool niveaubonusmort = false;
        public Body2D? rb2Dplayer = null;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool dead => ref S.dead;
    public static ref int ralentissement => ref S.ralentissement;
    public static ref bool paralleleanime => ref S.paralleleanime;
    public static ref bool paralleleanime2 => ref S.paralleleanime2;
    public static ref Vector3 taillepersobonus => ref S.taillepersobonus;
    public static ref bool timerestvrai => ref S.timerestvrai;
    public static List<GameObject> bonus => S.bonus;
    public static ref bool niveaubonusmort => ref S.niveaubonusmort;
    public static ref Body2D? rb2Dplayer => ref S.rb2Dplayer;

    public GameObject? laRadialProgressBar, laRadialProgressBar2, laRadialProgressBarglisse;
    public GameObject? particulemonde;
    int compteur;
    /// <summary>The six skins' animation controllers (frames); anim1 is skin "0".</summary>
    public Sprite[]? anim1, anim2, anim3, anim4, anim5, anim6;
    /// <summary>The death sound, played on the hero's own source.</summary>
    public AudioSource? deathSource;

    static readonly Vector3 BaseScale = new(0.42f, 0.36f, 0f);
    /// <summary>This attempt has ended (death or win); the next enable starts a new one.</summary>
    bool ended;
    /// <summary>The level's end line; none in the survival run and the meteor levels.</summary>
    public Transform? endLine;

    /// <summary>
    /// Whether the hero's controls answer: not paused, not dead, not caught in a level's death or the
    /// dimension's entry. The tap control also wants its teleport switched on
    /// (<paramref name="needsTeleport"/>); the level's drag stops once the level is won
    /// (<paramref name="levelWon"/>).
    /// </summary>
    public static bool CanAct(bool needsTeleport = false, bool levelWon = false) =>
        !(MenuEnJeu.isPaused || dead || niveaubonusmort || paralleleanime || (needsTeleport && !PlayerTp.tp) || levelWon);

    public static void mesbonus()
    {
        foreach (var go in bonus)
            if (!go.IsDestroyed) go.SetActive(true);
        bonus.Clear();
    }

    protected override void Awake()
    {
        rb2Dplayer = GetComponent<Body2D>();
        // what every bonus starts, ready before play
        Sfx.Prepare(GameObject);
        PrepareSteps<Gros>();
        PrepareSteps<Petit>();
        PrepareSteps<Glisse>();
        PrepareSteps<EntrerBonus>();
        PrepareSteps<BuffNiveau>();
    }

    protected override void OnEnable()
    {
        ApplySkin();
        var body = GetComponent<Body2D>();
        if (body != null) body.Constraints = BodyConstraints.None;
        dead = false;
        ended = false;
        var col = GetComponent<Collider2D>();
        if (col != null) col.IsTrigger = true;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(0.42f, 0.36f, s.Z);
        BonusGros.bonuspointss = false;
        paralleleanime = false;
        paralleleanime2 = false;
        PlayerTp.tp = true;
        // a win ends only its own attempt: a level without the drag would inherit the last one's
        DragNiveau.glissevictoire = false;
        particulemonde?.SetActive(false);
        niveaubonusmort = false;
        compteur = 0;
        Transform.Position = new Vector3(RunContext.Current.HeroStartX, 0, -11);
        taillepersobonus = BaseScale;
        laRadialProgressBar2?.SetActive(false);
        laRadialProgressBar?.SetActive(false);
        laRadialProgressBarglisse?.SetActive(false);
    }

    /// <summary>The skin a worn-skin value names, 0 to 5, or -1 for any other value.</summary>
    public static int SkinOf(string value) => value is { Length: 1 } && value[0] >= '0' && value[0] <= '5' ? value[0] - '0' : -1;

    void ApplySkin()
    {
        Sprite[]? frames = SkinOf(GPG_CloudSaveSystem.saveskinactif) switch
        {
            5 => anim6, 4 => anim5, 3 => anim4, 2 => anim3, 1 => anim2, 0 => anim1,
            _ => null,
        };
        if (frames == null) return;
        var animator = GetComponent<SpriteAnimator>();
        if (animator != null) animator.Frames = frames;
        var r = GetComponent<SpriteRenderer>();
        if (r != null && frames.Length > 0) r.Sprite = frames[0];
    }

    protected override void FixedUpdate()
    {
        if (paralleleanime)
        {
            if (compteur <= 3)
            {
                taillepersobonus = new Vector3(taillepersobonus.X * 1.1f, taillepersobonus.Y * 1.1f, taillepersobonus.Z);
                Transform.LocalScale = taillepersobonus;
                compteur += 1;
            }
            else if (Transform.LocalScale.X >= 0)
            {
                taillepersobonus = new Vector3(taillepersobonus.X * 0.9f, taillepersobonus.Y * 0.9f, taillepersobonus.Z);
                Transform.LocalScale = taillepersobonus;
            }
        }
        if (paralleleanime2 && compteur < 100)
        {
            taillepersobonus = new Vector3(taillepersobonus.X + 0.0018f, taillepersobonus.Y + 0.0015f, taillepersobonus.Z);
            Transform.LocalScale = taillepersobonus;
            compteur += 1;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        var tag = go.Tag;
        BonusTally.Taken(tag);
        var pos = Transform.Position;
        if (tag == "disbuffbig")
        {
            Sfx.PlayGated(GameObject, "grosdebut");
            BonusGros.compteur = 10;
            RadialProgressBar.currentAmount = 10;
            RadialProgressBar.totalAmount = 10;
            TakeOut(go);
            StartSequence(nameof(gros), ReusableSteps<Gros>());
        }
        if (tag == "bonusglisse")
        {
            Sfx.PlayGated(GameObject, "BonusGlisse");
            TakeOut(go);
            StartSequence(nameof(glisse), ReusableSteps<Glisse>());
        }
        if (tag == "buffpetit")
        {
            Sfx.PlayGated(GameObject, "petitdebut");
            TakeOut(go);
            StartSequence(nameof(petit), ReusableSteps<Petit>());
        }
        // once the attempt has ended, by a death or a win, no rock and no end line counts again:
        // two rocks touched in one step are one death
        bool over = dead || ended;
        if (tag == "Asteroid" && !over)
        {
            if (BonusNiveau.niveauvie && RunContext.Current.IsSurvival) SecondChance(go);
            else DeathEntry();
        }
        if (tag == "bufftemps")
        {
            Sfx.PlayGated(GameObject, "temps");
            TakeOut(go);
            ralentissement += 1;
        }
        if (tag == "buffniveau" && BonusNiveau.Instance == null)
        {
            // a scene without a bonus dimension: the portal is only taken, or the course would freeze for good
            Sfx.PlayGated(GameObject, "Niveaudebut");
            TakeOut(go);
        }
        else if (tag == "buffniveau")
        {
            Sfx.PlayGated(GameObject, "Niveaudebut");
            AnimMortBonus.Instance?.Explosion(pos.X, pos.Y, pos.Z);
            bonus.Add(go);
            Transform.LocalScale = BaseScale;
            go.SetActive(false);
            paralleleanime = true;
            StartSequence(nameof(entrerbonus), ReusableSteps<EntrerBonus>());
        }
        if (tag == "EndLine" && !over) ReachEnd();
    }

    protected override void LateUpdate()
    {
        // the line is a thin trigger: a tap, a slide or a drag can carry the hero over it between
        // two physics steps, and a hero beyond it has reached it all the same
        if (endLine != null && !dead && !ended && Transform.Position.X >= endLine.Position.X) ReachEnd();
    }

    /// <summary>The end line is reached: the goal decides between a win and a death.</summary>
    void ReachEnd()
    {
        // in practice the end is not a win, nor a missed goal a death
        if (PracticeRun.ReachedEnd()) return;
        var pos = Transform.Position;
        LevelGoals.FragmentsAtEnd = Pickups.compteurpickup;
        if (RunContext.Current.Goal.Met(Score.niceTime, Pickups.compteurpickup))
        {
            ended = true;
            AnimWin.Instance?.Explosion(pos.X, pos.Y, pos.Z);
            Sfx.Play(GameObject, "WinSound");
            StartSequence(nameof(finlvlaventure), finlvlaventure());
        }
        else DeathEntry();
    }

    static void TakeOut(GameObject go)
    {
        go.SetActive(false);
        bonus.Add(go);
    }

    /// <summary>Death burst, the hero moved out of view, then the death sequence.</summary>
    public void DeathEntry()
    {
        if (dead || ended) return;
        if (PracticeRun.Died()) return;
        ended = true;
        var p = Transform.Position;
        AnimMort.Instance?.Explosion(p.X, p.Y, p.Z);
        Transform.Position = p + new Vector3(300.56f, 800f, 0f);
        StartSequence(nameof(mort), mort());
    }

    void SecondChance(GameObject asteroid)
    {
        laRadialProgressBar2?.SetActive(false);
        laRadialProgressBar?.SetActive(false);
        laRadialProgressBarglisse?.SetActive(false);
        BonusGros.stoptoutbonus = true;
        BonusGros.compteur = 0;
        Transform.LocalScale = BaseScale;
        taillepersobonus = new Vector3(taillepersobonus.X * 0.42f, taillepersobonus.Y * 0.36f, taillepersobonus.Z);
        Transform.LocalScale = taillepersobonus;
        BonusNiveau.niveauvie = false;
        Sfx.PlayGated(GameObject, "Niveaudebut");
        var p = Transform.Position;
        AnimMortBonus.Instance?.Explosion(p.X, p.Y, p.Z);
        bonus.Add(asteroid);
        asteroid.SetActive(false);
        paralleleanime = true;
        StartSequence(nameof(entrerbonus2), entrerbonus2());
    }

    void HideGauges()
    {
        laRadialProgressBar2?.SetActive(false);
        laRadialProgressBar?.SetActive(false);
        laRadialProgressBarglisse?.SetActive(false);
    }

    void SetCollider(bool trigger)
    {
        var col = GetComponent<Collider2D>();
        if (col != null) col.IsTrigger = trigger;
    }
}

/// <summary>
/// A picture of the hero outside a run (the menu, the story, a card): it wears the skin the record
/// names, and changes as soon as another is chosen.
/// </summary>
public sealed class SkinPicture : Behaviour
{
    public Image? image;
    string? shown;

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    void Apply()
    {
        var worn = GPG_CloudSaveSystem.saveskinactif;
        if (image == null || ReferenceEquals(worn, shown)) return;
        shown = worn;
        image.Sprite = Kessi.Game.Art.SpriteCatalog.Get("hero" + Math.Max(0, Player.SkinOf(worn)));
    }

    public static SkinPicture On(Image image)
    {
        var s = image.GameObject.AddComponent<SkinPicture>();
        s.image = image;
        return s;
    }
}
