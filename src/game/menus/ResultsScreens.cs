using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game;

/// <summary>The emblems of the results panels: white, tinted by the screens.</summary>
public static class ResultArt
{
    // drawn at the first use in the process, by whichever game gets there first
    [KeptAcrossRuns("generated art, made once per process")]
    static readonly Lazy<Sprite> victory = new(() => SpriteCatalog.Picture("result_victory", 64, Star));
    [KeptAcrossRuns("generated art, made once per process")]
    static readonly Lazy<Sprite> defeat = new(() => SpriteCatalog.Picture("result_defeat", 64, Cross));
    [KeptAcrossRuns("generated art, made once per process")]
    static readonly Lazy<Sprite> replay = new(() => SpriteCatalog.Picture("icon_replay", 64, Circle));

    /// <summary>A five-pointed star with a soft glow.</summary>
    public static Sprite Victory => victory.Value;
    /// <summary>A cross in a ring.</summary>
    public static Sprite Defeat => defeat.Value;
    /// <summary>A circular arrow.</summary>
    public static Sprite Replay => replay.Value;

    const int Size = 128;

    static Canvas32 Star()
    {
        var c = new Canvas32(Size, Size);
        var pts = Art.Geometry.Star(new Vector2(64, 68), 5, 52, 22, -MathF.PI / 2f);
        var star = new PolygonSdf(pts);
        c.Glow(star, Col.White.A(0.5f), 6f, BlendMode.Add);
        c.Fill(star, Col.White);
        return c;
    }

    static Canvas32 Cross()
    {
        var c = new Canvas32(Size, Size);
        var m = new Mask(Size, Size);
        m.Add(new StrokeSdf<CircleSdf>(new CircleSdf(64, 64, 52), 9));
        m.Add(new CapsuleSdf(new Vector2(44, 44), new Vector2(84, 84), 6));
        m.Add(new CapsuleSdf(new Vector2(84, 44), new Vector2(44, 84), 6));
        c.Fill(m, Col.White);
        return c;
    }

    static Canvas32 Circle()
    {
        var c = new Canvas32(Size, Size);
        var m = new Mask(Size, Size);
        // most of a circle, open at the top right where the arrowhead sits
        m.Add(new ArcSdf(64, 66, 40, -MathF.PI * 0.3f, MathF.PI * 1.45f, 11));
        var tip = new Vector2(64 + MathF.Cos(-MathF.PI * 0.3f) * 40, 66 + MathF.Sin(-MathF.PI * 0.3f) * 40);
        m.Add(new PolygonSdf([tip + new Vector2(-20, -12), tip + new Vector2(16, -18), tip + new Vector2(6, 18)]));
        c.Fill(m, Col.White);
        return c;
    }
}

/// <summary>What a results panel builder hands back.</summary>
public sealed class ResultsObjects
{
    /// <summary>The object to show and hide (dim backdrop and panel).</summary>
    public required GameObject Root;
    /// <summary>The growing panel.</summary>
    public required MenuMort Panel;
}

/// <summary>Builds the two results panels: survival in the main scene, the adventure one in level scenes.</summary>
public static class ResultsScreens
{
    /// <summary>Designed at full size; it grows to about 0.8 of it.</summary>
    public static readonly Vector2 PanelSize = V(1180, 920);
    static readonly Color Dim = new(0.01f, 0.02f, 0.06f, 0.55f);

    static (GameObject Root, UiElement Panel, Image Back, MenuMort Mort) Frame(Transform canvas)
    {
        var root = Stretch("menumort", canvas).GameObject;
        root.SetActive(false);
        Stretch("dim", root.Transform).GameObject.AddComponent<Image>().Color = Dim;
        var back = MenuUi.SpritePanel("panel", root.Transform, Center, Vector2.Zero, PanelSize);
        var mort = back.GameObject.AddComponent<MenuMort>();
        // below the panel, so it never covers a figure or a button
        var notice = Label("notice", root.Transform, Bottom, V(0, -20), V(1700, 150), "", 36, TextAlign.Center, UiColors.Gold, Bottom);
        notice.MinFontSize = 26;
        root.AddComponent<StorageNoticeLine>().text = notice;
        return (root, back.GameObject.GetComponent<UiElement>()!, back, mort);
    }

    /// <summary>A caption over a value, centred on <paramref name="x"/>.</summary>
    static (Text Label, Text Value) Figure(Transform panel, string name, float x, float y, float width, float valueSize, Color valueColour)
    {
        var label = Label("label" + name, panel, Top, V(x, y), V(width, 60), "", 42, TextAlign.Center, UiColors.TextDim, Top);
        label.MinFontSize = 30;
        var value = Label("text" + name, panel, Top, V(x, y + 62), V(width, valueSize * 1.25f), "", valueSize, TextAlign.Center, valueColour, Top);
        value.Bold = true;
        value.Wrap = false;
        value.MinFontSize = MathF.Round(valueSize * 0.5f);
        return (label, value);
    }

    static GameObject AdvertCover(Transform canvas)
    {
        var cover = Stretch("LoadingPub", canvas).GameObject;
        cover.Tag = MenuMortTexte.LoadingPubTag;
        cover.SetActive(false);
        cover.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.08f, 0.94f);
        var t = Label("chargement", cover.Transform, Center, Vector2.Zero, V(900, 90), "", 52, TextAlign.Center, UiColors.Text);
        LocalLabel.On(t, () => Traduction.chargement);
        return cover;
    }

    /// <summary>
    /// The sky behind the adventure results: a level's own view goes away with its run, so the
    /// panel gets a view of its own, shown whenever <paramref name="results"/> is.
    /// </summary>
    public static void AdventureSky(GameObject results)
    {
        var sky = Obj("ResultsSky");
        var cam = Obj("Results Camera", sky.Transform, 0, 0, -25).AddComponent<Camera>();
        Kessi.Game.Scenery.SpaceScenery.AddToMenu(sky.Transform, cam, 2, 6.9f, -3.3f, 0.42f);
        sky.SetActive(false);
        var follow = Obj("ResultsSkySwitch").AddComponent<ShowWith>();
        (follow.target, follow.source) = (sky, results);
    }

    /// <summary>The survival results panel on <paramref name="canvas"/>; hidden until a run ends.</summary>
    public static ResultsObjects BuildSurvival(Transform canvas)
    {
        var (root, panel, _, mort) = Frame(canvas);
        var p = panel.Transform;
        var texts = panel.GameObject.AddComponent<MenuMortTexte>();

        Picture("emblem", p, Top, V(0, 50), V(130, 130), ResultArt.Defeat, UiColors.Danger, Top);
        var (labelscore, textscore) = Figure(p, "score", 0, 196, 900, 150, UiColors.Text);
        texts.labelscore = labelscore;
        texts.textscore = textscore;
        var bestscore = Label("bestscore", p, Top, V(0, 410), V(900, 56), "", 42, TextAlign.Center, UiColors.Gold, Top);
        bestscore.Bold = true;
        bestscore.MinFontSize = 28;
        texts.bestscore = bestscore;
        var (labeldist, textdistance) = Figure(p, "distance", -270, 470, 480, 76, UiColors.Text);
        texts.labeldist = labeldist;
        texts.textdistance = textdistance;
        var bestdist = Label("bestdist", p, Top, V(-270, 630), V(480, 44), "", 32, TextAlign.Center, UiColors.TextDim, Top);
        bestdist.MinFontSize = 22;
        texts.bestdist = bestdist;
        // the shards have their crystal for a caption
        Picture("shard", p, Top, V(270, 466), V(66, 66), SpriteCatalog.Get("icon_shard"), null, Top);
        var gold = Label("textgold", p, Top, V(270, 532), V(480, 95), "", 76, TextAlign.Center, UiColors.Gold, Top);
        gold.Bold = true;
        gold.Wrap = false;
        gold.MinFontSize = 38;
        texts.textgold = gold;

        var menu = MenuUi.TextButton("menu", p, Bottom, V(-270, -70), V(480, 140), MenuUi.Look.Secondary, mort.retour, nameof(MenuMort.retour), out texts.menu, 54, Bottom);
        root.AddComponent<BackKey>().button = menu;
        MenuUi.TextButton("rejouer", p, Bottom, V(270, -70), V(480, 140), MenuUi.Look.Primary, mort.rejouer, nameof(MenuMort.rejouer), out texts.rejouer, 54, Bottom);
        WatchButton(p, mort);

        texts.LoadingPub = AdvertCover(canvas);
        return new ResultsObjects { Root = root, Panel = mort };
    }

    /// <summary>"Watch replay": the attempt just ended, shown again (a small button in the panel's top corner).</summary>
    static void WatchButton(Transform p, MenuMort mort)
    {
        MenuUi.TextButton("regarder", p, Top, V(350, 36), V(300, 76), MenuUi.Look.Secondary, mort.regarder, nameof(MenuMort.regarder), out var label, 32, Top);
        LocalLabel.On(label, () => CardTexts.WatchReplay.Now);
    }

    /// <summary>
    /// The adventure results panel on <paramref name="canvas"/>: a defeat shows replay, a win the
    /// small replay button and next; the menu button goes to the level select.
    /// </summary>
    public static ResultsObjects BuildAdventure(Transform canvas)
    {
        var (root, panel, back, mort) = Frame(canvas);
        var p = panel.Transform;
        var texts = panel.GameObject.AddComponent<MenuMortTexteNiveau>();
        texts.fond = back;
        texts.textoversp = ResultArt.Defeat;
        texts.textvictory = ResultArt.Victory;
        texts.textover = Picture("textover", p, Top, V(0, 30), V(112, 112), ResultArt.Defeat, MenuMortTexteNiveau.DefeatTitle, Top);
        var felicitation = Label("felictation", p, Top, V(0, 150), V(980, 70), "", 56, TextAlign.Center, UiColors.Gold, Top);
        felicitation.Bold = true;
        felicitation.MinFontSize = 36;
        LocalLabel.On(felicitation, () => Traduction.felicitation);
        texts.felictation = felicitation;

        var (labelscore, textscore) = Figure(p, "score", 0, 236, 900, 116, UiColors.Text);
        texts.labelscore = labelscore;
        texts.textscore = textscore;
        var (labeldist, textdistance) = Figure(p, "distance", -270, 492, 480, 70, UiColors.Text);
        texts.labeldist = labeldist;
        texts.textdistance = textdistance;
        Picture("shard", p, Top, V(270, 488), V(66, 66), SpriteCatalog.Get("icon_shard"), null, Top);
        var gold = Label("textgold", p, Top, V(270, 554), V(480, 88), "", 70, TextAlign.Center, UiColors.Gold, Top);
        gold.Bold = true;
        gold.Wrap = false;
        gold.MinFontSize = 36;
        texts.textgold = gold;

        var menu = MenuUi.TextButton("menu", p, Bottom, V(-340, -64), V(400, 136), MenuUi.Look.Secondary, mort.retouraventure, nameof(MenuMort.retouraventure), out texts.menu, 52, Bottom);
        root.AddComponent<BackKey>().button = menu;
        texts.brejouer = MenuUi.TextButton("brejouer", p, Bottom, V(340, -64), V(400, 136), MenuUi.Look.Primary, mort.rejoueraventure, nameof(MenuMort.rejoueraventure), out texts.rejouer, 52, Bottom).GameObject;
        var logo = MenuUi.Box("brejouerlogo", p, Bottom, V(0, -64), V(136, 136), UiColors.Accent, 30, Bottom);
        MenuUi.Filled(logo, 4, MenuUi.ButtonFill);
        Picture("icon", logo.Transform, Center, Vector2.Zero, V(84, 84), ResultArt.Replay, UiColors.Text);
        logo.GameObject.AddComponent<Button>().Bind(mort.rejoueraventure, nameof(MenuMort.rejoueraventure));
        texts.brejouerlogo = logo.GameObject;
        WatchButton(p, mort);
        texts.bsuivant = MenuUi.TextButton("bsuivant", p, Bottom, V(340, -64), V(400, 136), MenuUi.Look.Gold, mort.suivant, nameof(MenuMort.suivant), out texts.suivant, 52, Bottom).GameObject;

        texts.LoadingPub = AdvertCover(canvas);
        return new ResultsObjects { Root = root, Panel = mort };
    }
}

/// <summary>Shows <see cref="target"/> exactly while <see cref="source"/> is shown.</summary>
public sealed class ShowWith : Behaviour
{
    public GameObject? target, source;

    protected override void LateUpdate()
    {
        if (target == null || source == null) return;
        bool on = source.ActiveInHierarchy;
        if (target.ActiveSelf != on) target.SetActive(on);
    }
}
