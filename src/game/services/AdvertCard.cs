using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game;

public enum AdvertKind { Timed, Rewarded }

/// <summary>
/// The full-screen advert cards, over every scene and its advert cover. The timed card shows one of
/// the game's own things (a skin, an act, the story) for five seconds and can be skipped after two;
/// the rewarded card plays a fifteen-second scene with a countdown and a close button (closing early
/// is a skip). While a card is up the game's time and sounds stand still, and it takes every press
/// and key for itself. One persistent canvas is made on first use and kept across scene loads.
/// </summary>
public sealed class AdvertCard : Behaviour
{
    public const float TimedLength = 5f, TimedSkippableAfter = 2f, RewardedLength = 15f;
    /// <summary>Above the scenes and the loading overlay, under the game service's own screens.</summary>
    public const int SortOrder = 4500;

    static readonly Localized AdvertText = new("Advert", "Publicité", "Werbung", "Anuncio", "Pubblicità");
    static readonly Localized SkipText = new("Skip", "Passer", "Überspringen", "Omitir", "Salta");
    static readonly Localized CloseText = new("Close", "Fermer", "Schließen", "Cerrar", "Chiudi");
    static readonly Localized RewardText = new("at the end", "à la fin", "am Ende", "al final", "alla fine");

    sealed class Shared { public AdvertCard? card; }
    static readonly int slot = Engine.TakeSlot();

    /// <summary>The card of the running game, if one was made.</summary>
    static AdvertCard? Current =>
        Engine.Current != null && ((Shared?)Engine.Slots[slot])?.card is { } card && !card.GameObject.IsDestroyed ? card : null;

    public static bool IsShowing => Current is { Showing: not null };

    /// <summary>The card of a placement, or null for a placement this build does not know.</summary>
    public static AdvertKind? KindOf(string placement) => placement switch
    {
        AdsButton.placementId => AdvertKind.Timed,
        AdsButton.placementId2 => AdvertKind.Rewarded,
        _ => null,
    };

    /// <summary>Puts a card up; false when there is nothing to draw it on or one is already up.</summary>
    public static bool Show(AdvertKind kind, Action<AdResult> done)
    {
        var e = Engine.Current;
        if (e?.Scenes.Active == null || IsShowing) return false;
        var card = Current;
        if (card == null)
        {
            card = Create();
            ((Shared)(Engine.Slots[slot] ??= new Shared())).card = card;
        }
        card.Open(kind, done);
        return true;
    }

    /// <summary>What is up: the kind, or null.</summary>
    public AdvertKind? Showing { get; private set; }
    /// <summary>Real seconds the card has been up.</summary>
    public float Elapsed { get; private set; }
    /// <summary>Which of the timed card's <see cref="Subjects"/> shows.</summary>
    public string Subject { get; private set; } = "";
    /// <summary>The card of the running engine, once one has been shown.</summary>
    public static AdvertCard? Instance => Current;

    Action<AdResult>? done;
    float savedTimeScale = 1;
    bool savedAudioPause;
    int shownCount = -1;

    // built once
    GameObject timed = null!, rewarded = null!;
    GameObject[] subjects = null!;
    Image subjectHero = null!, sceneHero = null!, flash = null!, ring = null!;
    Text advertLabel = null!, skipLabel = null!, closeLabel = null!, countdown = null!, rewardLabel = null!, caption = null!;
    Text skinTitle = null!, skinLine = null!, actTitle = null!, actLine = null!, storyLine = null!;
    Button skip = null!;
    UiElement progress = null!, progressFill = null!;
    UiElement[] stars = null!, rocks = null!, shards = null!;
    UiElement heroAt = null!, flashAt = null!;
    Canvas canvas = null!;
    float[] rockSpeed = null!;
    string[] numbers = null!;
    float heroY, heroTargetY, nextJump;
    int captionIndex = -1;
    InputDevice captionFor;

    static AdvertCard Create()
    {
        // in the scene that runs first, so the card takes the frame's keys before the game sees them
        var root = Engine.Require().CreatePersistentRoot("AdvertCard");
        // built switched off, so nothing is enabled half made
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        root.AddComponent<Modal>();
        var c = root.AddComponent<AdvertCard>();
        c.canvas = canvas;
        c.Build(root.Transform);
        return c;
    }

    void Build(Transform root)
    {
        // catches every press that misses the card's own buttons, so nothing underneath reacts
        Stretch("blocker", root).GameObject.AddComponent<Button>().Interactable = false;
        Stretch("backdrop", root).GameObject.AddComponent<Image>().Color = Color.FromHex(Palette.Hex.SpaceMid, true).WithAlpha(1f);
        var glow = Picture("glow", root, Center, V(0, -60), V(1300, 900), SpriteCatalog.Get("glow_soft"), UiColors.Accent.WithAlpha(0.16f));
        glow.PreserveAspect = false;

        numbers = new string[(int)RewardedLength + 2];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);

        timed = Stretch("timed", root).GameObject;
        BuildTimed(timed.Transform);
        rewarded = Stretch("rewarded", root).GameObject;
        BuildRewarded(rewarded.Transform);

        var tag = MenuUi.Box("tag", root, TopLeft, V(36, 30), V(220, 64), UiColors.Gold, 16, TopLeft);
        advertLabel = Label("label", tag.Transform, Center, Vector2.Zero, V(200, 56), "", 36, TextAlign.Center, MenuUi.Ink);
        advertLabel.Bold = true;
        advertLabel.Shadow = false;
        advertLabel.Wrap = false;

        progress = MenuUi.Box("progress", root, Bottom, V(0, -36), V(1200, 14), new Color(1, 1, 1, 0.14f), 7, Bottom).GameObject.GetComponent<UiElement>()!;
        var fill = MenuUi.Box("fill", progress.Transform, Left, Vector2.Zero, V(0, 14), UiColors.Accent, 7, Left);
        progressFill = fill.GameObject.GetComponent<UiElement>()!;
    }

    void BuildTimed(Transform t)
    {
        subjects = new GameObject[3];

        // a skin: the one most likely to tempt, turning slowly under its own light
        var skin = Stretch("skin", t);
        subjects[0] = skin.GameObject;
        Picture("halo", skin.Transform, Center, V(-330, -20), V(560, 560), SpriteCatalog.Get("glow_soft"), UiColors.Gold.WithAlpha(0.35f));
        subjectHero = Picture("hero", skin.Transform, Center, V(-330, -20), V(380, 380), SpriteCatalog.Get("hero1"));
        subjectHero.GameObject.AddComponent<Bob>().amplitude = 18;
        skinTitle = Headline(skin.Transform, V(300, -150));
        skinLine = Body(skin.Transform, V(300, 10));
        var price = Ui("price", skin.Transform, Center, V(300, 150), V(560, 90));
        Picture("shard", price.Transform, Left, V(130, 0), V(76, 76), SpriteCatalog.Get("icon_shard"), null, Left);
        var amount = Label("amount", price.Transform, Left, V(220, 0), V(300, 90), "2500", 72, TextAlign.Left, UiColors.Gold, Left);
        amount.Bold = true;

        // an act: its world, far off
        var act = Stretch("act", t);
        subjects[1] = act.GameObject;
        Picture("planet", act.Transform, Center, V(-340, -10), V(460, 460), SpriteCatalog.Get("planet1"));
        Picture("rock", act.Transform, Center, V(-120, -200), V(120, 120), SpriteCatalog.Get("asteroid2"));
        Picture("hero", act.Transform, Center, V(-520, 170), V(130, 130), SpriteCatalog.Get("hero0")).GameObject.AddComponent<Bob>();
        actTitle = Headline(act.Transform, V(300, -150));
        actLine = Body(act.Transform, V(300, 40));

        // the story: the blast, and the last planet
        var story = Stretch("story", t);
        subjects[2] = story.GameObject;
        Picture("sun", story.Transform, Center, V(-450, -60), V(420, 420), SpriteCatalog.Get("glow_soft"), new Color(1, 0.55f, 0.2f, 0.9f));
        Picture("Ulvar", story.Transform, Center, V(-180, 40), V(300, 300), SpriteCatalog.Get("planet2"));
        Picture("hero", story.Transform, Center, V(-480, 200), V(110, 110), SpriteCatalog.Get("hero0")).GameObject.AddComponent<Bob>();
        storyLine = Body(story.Transform, V(330, -20), 700, 420);

        skip = MenuUi.TextButton("skip", t, BottomRight, V(-60, -80), V(380, 110), MenuUi.Look.Secondary, close, nameof(close), out skipLabel, 44, BottomRight);
    }

    static Text Headline(Transform parent, Vector2 at)
    {
        var h = Label("title", parent, Center, at, V(700, 110), "", 80, TextAlign.Left, UiColors.Text);
        h.Bold = true;
        h.MinFontSize = 48;
        return h;
    }

    static Text Body(Transform parent, Vector2 at, float width = 700, float height = 200)
    {
        var b = Label("line", parent, Center, at, V(width, height), "", 46, TextAlign.Left, UiColors.Text);
        b.MinFontSize = 30;
        return b;
    }

    void BuildRewarded(Transform t)
    {
        var field = Stretch("field", t);
        stars = new UiElement[2];
        for (int i = 0; i < stars.Length; i++)
        {
            var s = Picture("stars" + i, field.Transform, Center, Vector2.Zero, V(1920, 1080), SpriteCatalog.Get("stars1"), new Color(1, 1, 1, 0.8f));
            s.PreserveAspect = false;
            stars[i] = s.GameObject.GetComponent<UiElement>()!;
        }
        rocks = new UiElement[6];
        rockSpeed = new float[rocks.Length];
        for (int i = 0; i < rocks.Length; i++)
        {
            float size = 90 + 40 * (i % 3);
            var r = Picture("rock" + i, field.Transform, Center, V(-700 + i * 290, (i % 2 == 0 ? -1 : 1) * (120 + 70 * (i % 3))), V(size, size),
                SpriteCatalog.Get("asteroid" + (i % RockArt.AsteroidCount)));
            rocks[i] = r.GameObject.GetComponent<UiElement>()!;
            rockSpeed[i] = 260 + 50 * (i % 4);
        }
        shards = new UiElement[3];
        for (int i = 0; i < shards.Length; i++)
        {
            var s = Picture("shard" + i, field.Transform, Center, V(-200 + i * 420, -260 + i * 200), V(70, 70), SpriteCatalog.Get("pickup"));
            shards[i] = s.GameObject.GetComponent<UiElement>()!;
        }
        flash = Picture("flash", field.Transform, Center, V(-420, 0), V(260, 260), SpriteCatalog.Get("glow_soft"), UiColors.Accent.WithAlpha(0));
        sceneHero = Picture("hero", field.Transform, Center, V(-420, 0), V(170, 170), SpriteCatalog.Get("hero0"));
        heroAt = sceneHero.GameObject.GetComponent<UiElement>()!;
        flashAt = flash.GameObject.GetComponent<UiElement>()!;

        caption = Label("caption", t, Bottom, V(0, -150), V(1300, 80), "", 48, TextAlign.Center, UiColors.Text, Bottom);
        caption.MinFontSize = 30;

        // the countdown: a draining ring with the seconds left
        var clock = Ui("countdown", t, TopRight, V(-320, 26), V(120, 120), TopRight);
        Picture("back", clock.Transform, Center, Vector2.Zero, V(120, 120), SpriteCatalog.Get("ui_gauge_bg"));
        ring = Picture("ring", clock.Transform, Center, Vector2.Zero, V(120, 120), SpriteCatalog.Get("ui_gauge_fill"), UiColors.Gold);
        ring.RadialFill = true;
        countdown = Label("seconds", clock.Transform, Center, Vector2.Zero, V(100, 80), "", 54, TextAlign.Center, UiColors.Text);
        countdown.Bold = true;
        countdown.Wrap = false;

        MenuUi.TextButton("close", t, TopRight, V(-36, 30), V(260, 110), MenuUi.Look.Secondary, close, nameof(close), out closeLabel, 44, TopRight);

        var reward = Ui("reward", t, Top, V(0, 34), V(700, 90), Top);
        Picture("shard", reward.Transform, Left, V(140, 0), V(72, 72), SpriteCatalog.Get("icon_shard"), null, Left);
        var plus = Label("plus", reward.Transform, Left, V(222, 0), V(180, 90), "+" + AdsButton.Reward, 64, TextAlign.Left, UiColors.Gold, Left);
        plus.Bold = true;
        plus.Wrap = false;
        rewardLabel = Label("when", reward.Transform, Left, V(390, 0), V(320, 70), "", 40, TextAlign.Left, UiColors.TextDim, Left);
        rewardLabel.Wrap = false;
    }

    void Open(AdvertKind kind, Action<AdResult> onDone)
    {
        done = onDone;
        Showing = kind;
        Elapsed = 0;
        shownCount = -1;
        captionIndex = -1;
        savedTimeScale = Time.TimeScale;
        savedAudioPause = Audio.Paused;
        Hold();

        var lang = Achievements.Language;
        advertLabel.Value = AdvertText.In(lang);
        closeLabel.Value = CloseText.In(lang);
        rewardLabel.Value = RewardText.In(lang);
        timed.SetActive(kind == AdvertKind.Timed);
        rewarded.SetActive(kind == AdvertKind.Rewarded);
        var skinNow = Player.SkinOf(GPG_CloudSaveSystem.saveskinactif);
        sceneHero.Sprite = SpriteCatalog.Get("hero" + Math.Max(0, skinNow));
        if (kind == AdvertKind.Timed) PickSubject();
        else
        {
            heroY = heroTargetY = 0;
            nextJump = 1.1f;
        }
        GameObject.SetActive(true);
        Animate();
    }

    /// <summary>The timed card's subjects, in the order of its pages.</summary>
    public static readonly string[] Subjects = ["skin", "act", "story"];

    /// <summary>Shows one of the timed card's subjects (it picks one at random as it opens).</summary>
    public void ShowSubject(string subject)
    {
        int which = Array.IndexOf(Subjects, subject);
        if (which < 0) return;
        for (int i = 0; i < subjects.Length; i++) subjects[i].SetActive(i == which);
        Subject = subject;
    }

    void PickSubject()
    {
        ShowSubject(Subjects[Rand.Range(0, Subjects.Length)]);
        // a skin the player does not own yet, when there is one
        int skin = 2 + Rand.Range(0, 5);
        for (int k = 0; k < 5 && MenuBoutique.Owned(skin) == "1"; k++) skin = skin == 6 ? 2 : skin + 1;
        subjectHero.Sprite = SpriteCatalog.Get("hero" + (skin - 1));
        skinTitle.Value = Traduction.boutique;
        skinLine.Value = Traduction.tuto16;
        int act = 1 + Rand.Range(0, 4);
        actTitle.Value = Traduction.aventure + " · " + Traduction.chapitre + " " + act;
        actLine.Value = Traduction.kessierre + "\r\n" + Traduction.alarecherche;
        storyLine.Value = Traduction.suitealexplosion + "\r\n" + Traduction.kessiseretrouve + "\r\n" + Traduction.piegeparlesfrgmt;
    }

    // the game underneath stands still; a run's pause menu may have set the time scale back meanwhile
    static void Hold()
    {
        Time.TimeScale = 0;
        Audio.Paused = true;
    }

    protected override void Update()
    {
        if (Showing == null) return;
        bool back = Input.BackPressed;
        Input.Swallow();
        Elapsed += Time.UnscaledDeltaTime;
        float length = Showing == AdvertKind.Timed ? TimedLength : RewardedLength;
        if (Elapsed >= length) { Finish(AdResult.Finished); return; }
        if (back) close();
        if (Showing != null) Animate();
    }

    protected override void LateUpdate()
    {
        if (Showing != null) Hold();
    }

    /// <summary>The skip or close button, and the back key: a skip, once skipping is allowed.</summary>
    public void close()
    {
        if (Showing == AdvertKind.Timed && Elapsed < TimedSkippableAfter) return;
        if (Showing != null) Finish(AdResult.Skipped);
    }

    void Finish(AdResult result)
    {
        var callback = done;
        done = null;
        Showing = null;
        Time.TimeScale = savedTimeScale;
        Audio.Paused = savedAudioPause;
        GameObject.SetActive(false);
        callback?.Invoke(result);
    }

    void Animate()
    {
        float length = Showing == AdvertKind.Timed ? TimedLength : RewardedLength;
        progressFill.Size = V(progress.Size.X * Math.Clamp(Elapsed / length, 0, 1), progress.Size.Y);
        if (Showing == AdvertKind.Timed)
        {
            bool can = Elapsed >= TimedSkippableAfter;
            skip.Interactable = can;
            int wait = can ? 0 : (int)MathF.Ceiling(TimedSkippableAfter - Elapsed);
            if (wait != shownCount)
            {
                shownCount = wait;
                var word = SkipText.In(Achievements.Language);
                skipLabel.Value = can ? word : word + " (" + numbers[wait] + ")";
            }
            return;
        }

        int left = (int)MathF.Ceiling(RewardedLength - Elapsed);
        if (left != shownCount)
        {
            shownCount = left;
            countdown.Value = numbers[Math.Clamp(left, 0, numbers.Length - 1)];
        }
        ring.FillAmount = 1 - Elapsed / RewardedLength;
        int line = (int)(Elapsed / 5f) % 3;
        if (line != captionIndex || Input.LastDevice != captionFor)
        {
            (captionIndex, captionFor) = (line, Input.LastDevice);
            caption.Value = line switch
            {
                0 => MouseWords.Pick(nameof(Traduction.tuto1), captionFor),
                1 => Traduction.tuto2,
                _ => Traduction.tuto16,
            };
        }

        float w = canvas.Width;
        float drift = Elapsed * 90 % w;
        stars[0].Size = stars[1].Size = V(w, 1080);
        stars[0].Position = V(-drift, 0);
        stars[1].Position = V(w - drift, 0);
        float half = w / 2 + 120;
        for (int i = 0; i < rocks.Length; i++)
        {
            var p = rocks[i].Position;
            float x = -700 + i * 290 - Elapsed * rockSpeed[i];
            x = (x + half) % (2 * half);
            if (x < 0) x += 2 * half;
            rocks[i].Position = V(x - half, p.Y);
        }
        // Kessi teleports from lane to lane, with a flash where he lands
        if (Elapsed >= nextJump)
        {
            nextJump += 1.3f;
            heroTargetY = heroTargetY > 0 ? -200 : heroTargetY < 0 ? 0 : 220;
            heroY = heroTargetY;
        }
        float since = Elapsed - (nextJump - 1.3f);
        flash.Color = UiColors.Accent.WithAlpha(Math.Clamp(0.7f - since * 1.6f, 0, 0.7f));
        float bob = MathF.Sin(Elapsed * 3.1f) * 10;
        heroAt.Position = V(-420 + MathF.Sin(Elapsed * 0.7f) * 60, heroY + bob);
        flashAt.Position = V(heroAt.Position.X, heroY);
        for (int i = 0; i < shards.Length; i++)
            shards[i].Scale = 1 + 0.15f * MathF.Sin(Elapsed * 4 + i * 2);
    }
}
