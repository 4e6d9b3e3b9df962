/*
 * Builds the level select screen from code: music, camera, act chooser, one panel per act, and a
 * level card that the panels share. Build creates the MenuAventure component first, because the
 * back and act buttons bind to its methods, then hands it the objects it works with. ActPanel
 * creates an act's ProgressionMonde component and fills its arrays and pop-up fields through
 * LevelButton, Cover and the pop-up builders. Those arrays share one index, the level's place in
 * its act counted from 0. The chooser, panels, card and pop-ups are left inactive, so the
 * components holding them decide what is shown.
 */
using System.Globalization;
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>
/// The level select: the act chooser with its four act buttons, and one panel per act with its
/// pages of level buttons, the covers of the pages still to buy and the two pop-ups of a purchase.
/// </summary>
public static class LevelSelectScene
{
    /// <summary>Tint of a level button that is still shut.</summary>
    static readonly Color Shut = Color.FromHex(0x2B4283FF, true);
    /// <summary>
    /// Backdrop of the level card and the pop-ups: 60% opaque, so the screen behind stays visible
    /// but recedes.
    /// </summary>
    static readonly Color Dim = new(0.01f, 0.02f, 0.06f, 0.6f);

    /// <summary>
    /// The order matters: aventure must exist before the buttons that bind to it, balance before
    /// the act IV panel that borrows it, and the act panels before the card that is given to them.
    /// </summary>
    public static void Build()
    {
        RunContext.Enter(RunContext.ForScene(RunContext.LevelSelectScene));
        Obj("Traduction").AddComponent<TraductionHost>();
        var music = Obj("MenuNiveau");
        var source = music.AddComponent<AudioSource>();
        source.Clip = Audio.Load("music_levelselect");
        source.Loop = true;
        music.AddComponent<MenuNiveau>();

        var cam = Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>();
        Kessi.Game.Scenery.SpaceScenery.AddToMenu(null, cam, 3, 7.9f, -4.1f, 0.45f);

        var canvas = CanvasObj("Canvas");
        var c = canvas.Transform;
        var aventure = Obj("MenuAventure", c).AddComponent<MenuAventure>();

        var title = Label("aventure", c, Top, V(0, 34), V(880, 110), "", 84, TextAlign.Center, UiColors.Gold, Top);
        title.Bold = true;
        title.MinFontSize = 56;
        LocalLabel.On(title, () => Traduction.aventure);
        Picture("shard", c, TopLeft, V(36, 40), V(60, 60), SpriteCatalog.Get("icon_shard"), null, TopLeft);
        var balance = Label("goldtext", c, TopLeft, V(106, 42), V(420, 56), "", 44, TextAlign.Left, UiColors.Gold, TopLeft);
        balance.Bold = true;
        balance.MinFontSize = 28;
        balance.GameObject.AddComponent<ShardBalance>().text = balance;

        var retour = MenuUi.BackButton(c, BottomLeft, V(40, -36), aventure.onclickretour, nameof(MenuAventure.onclickretour), out _, BottomLeft);
        retour.GameObject.AddComponent<BackKey>().button = retour;
        // Takes exactly the same corner as retour, so only one of the two should be active at a
        // time. This one starts hidden, and MenuAventure gets both objects to swap them.
        var retourchoix = MenuUi.BackButton(c, BottomLeft, V(40, -36), aventure.onclickretourchoix, nameof(MenuAventure.onclickretourchoix), out _, BottomLeft);
        retourchoix.GameObject.Name = "retourchoix";
        // Each back button carries its own BackKey, so the key's target is switched on and off
        // together with the button it presses.
        retourchoix.GameObject.AddComponent<BackKey>().button = retourchoix;
        retourchoix.GameObject.SetActive(false);
        aventure.retour = retour.GameObject;
        aventure.retourchoix = retourchoix.GameObject;

        var choix = Stretch("choix", c).GameObject;
        var labels = new Text[4];
        // The order is the act order: entry i goes to the card of act i + 1, and labels[i] becomes
        // that act's text below. Reordering this array alone would make a card open another act.
        Action[] open = [aventure.onclickmonde1, aventure.onclickmonde2, aventure.onclickmonde3, aventure.onclickmonde4];
        for (int i = 0; i < 4; i++)
            labels[i] = ActCard(choix.Transform, i + 1, open[i]);
        // the player's own levels, beside the acts
        MenuUi.TextButton("custom", choix.Transform, BottomRight, V(-40, -36), V(360, 96), MenuUi.Look.Secondary,
            () => Engine.Require().Scenes.Load(Editor.CustomLevelsScene.Name), "custom", out var customText, 40, BottomRight);
        LocalLabel.On(customText, () => EditorTexts.Custom.Now);
        // Hidden only after its cards are built. The act panels start hidden as well, so neither
        // the chooser nor a panel is active until something activates it.
        choix.SetActive(false);
        aventure.choix = choix;
        (aventure.acte1txt, aventure.acte2txt, aventure.acte3txt, aventure.acte4txt) = (labels[0], labels[1], labels[2], labels[3]);

        var panels = new GameObject[4];
        var lists = new ProgressionMonde[4];
        // Acts count from 1, as in the object names and the Actes calls, while the arrays count
        // from 0, hence the act - 1 here and in ActPanel.
        for (int act = 1; act <= 4; act++)
        {
            lists[act - 1] = ActPanel(c, act, balance, out panels[act - 1]);
        }
        // One card serves all four acts. It is created after the panels so that it comes later
        // under the canvas, and each list is then given the same instance.
        var card = Card(c);
        foreach (var list in lists) list.carte = card;
        (aventure.acte1, aventure.acte2, aventure.acte3, aventure.acte4) = (panels[0], panels[1], panels[2], panels[3]);

        MenuScene.BuildLoadingOverlay(shown: true);
        AppPaused.AddTo(null);
    }

    /// <summary>
    /// Gives the handler's name as text for Button.Bind, for example "onclickmonde3" for act 3. The
    /// compiler does not check it as it would a nameof, so renaming a MenuAventure.onclickmonde
    /// method means changing this too.
    /// </summary>
    static string Method(int act) => "onclickmonde" + act.ToString(CultureInfo.InvariantCulture);

    /// <summary>One act button of the chooser: the act's planet over its label, and a word when none of its levels are in yet.</summary>
    static Text ActCard(Transform parent, int act, Action handler)
    {
        const float W = 380, H = 470, Step = 420;
        // Subtracting 2.5 centres four cards on the view: acts 1 to 4 land at x = -630, -210, 210
        // and 630. With a step of 420 and a width of 380, 40 units stay free between neighbours. A
        // fifth card would need another midpoint.
        var box = MenuUi.Box("boutonacte" + act, parent, Center, V((act - 2.5f) * Step, 30), V(W, H), UiColors.Accent, 34);
        MenuUi.Filled(box, 4, MenuUi.ButtonFill);
        var button = box.GameObject.AddComponent<Button>();
        button.Bind(handler, Method(act));
        button.IsDefault = act == 1;
        // Planet sprites count from 0, so act 1 shows planet0 and act 4 shows planet3.
        var planet = Picture("planet", box.Transform, Top, V(0, 34), V(170, 170), SpriteCatalog.Get("planet" + (act - 1)), null, Top);
        // The act number serves as the phase, so the four planets do not bob in step.
        planet.GameObject.AddComponent<Bob>().phase = act;
        // the act's name over its count, in the middle of the card below the planet
        var label = Label("acte" + act + "txt", box.Transform, Top, V(0, 214), V(W - 40, 190), "", 56, TextAlign.Center, UiColors.Text, Top);
        label.Bold = true;
        label.MinFontSize = 32;
        // One playable level is enough to leave the word out. The card stays pressable either way,
        // since only the label depends on this test.
        if (!Actes.Scenes(act).Any(Actes.Playable))
        {
            var soon = Label("bientot", box.Transform, Bottom, V(0, -22), V(W - 40, 44), "", 30, TextAlign.Center, UiColors.TextDim, Bottom);
            soon.MinFontSize = 22;
            LocalLabel.On(soon, () => Traduction.bientot);
        }
        return label;
    }

    /// <summary>
    /// Picks the component class by act, and all of them are handled as ProgressionMonde
    /// afterwards. The last case takes any other number as act 4, so callers must pass 1 to 4.
    /// </summary>
    static ProgressionMonde Component(GameObject go, int act) => act switch
    {
        1 => go.AddComponent<ProgressionMonde1>(),
        2 => go.AddComponent<ProgressionMonde2>(),
        3 => go.AddComponent<ProgressionMonde3>(),
        _ => go.AddComponent<ProgressionMonde4>(),
    };

    /// <summary>An act's panel: its heading, its pages behind a pager with arrows, the covers and the pop-ups.</summary>
    static ProgressionMonde ActPanel(Transform canvas, int act, Text balance, out GameObject panel)
    {
        panel = Stretch("acte" + act, canvas).GameObject;
        var list = Component(panel, act);
        list.imageunlock = SpriteCatalog.Get("ui_level");
        list.encre = MenuUi.Ink;
        // Only the act IV class has this field. It receives the balance label in the corner of the
        // canvas, not a copy inside the panel.
        if (list is ProgressionMonde4 four) four.goldtext1 = balance;

        var heading = Label("titre", panel.Transform, Top, V(0, 150), V(900, 80), "", 56, TextAlign.Center, UiColors.Text, Top);
        heading.Bold = true;
        heading.MinFontSize = 36;
        LocalLabel.On(heading, () => Traduction.chapitre + " " + Actes.Roman[act - 1]);

        // act IV has longer pages: three rows of eight smaller buttons
        bool wide = act == 4;
        // Both layouts fit the 1460-wide view: 7 tiles of 168 with 6 gaps of 40 make 1416, and 8
        // tiles of 136 with 7 gaps of 30 make 1298. Check these sums before changing a size or a
        // column count.
        int cols = wide ? 8 : 7;
        float tile = wide ? 136 : 168, gap = wide ? 30 : 40;
        var view = Ui("pages", panel.Transform, Center, V(0, 70), V(1460, 600));
        var pager = view.GameObject.AddComponent<PageScroller>();
        list.pages = pager;

        // first is the scene number of the act's first level and count the number of its level
        // buttons. The page starts below are scene numbers too, not indices within the act.
        int first = Actes.Base[act - 1], count = Actes.Buttons[act - 1];
        var starts = Actes.PageStarts[act - 1];
        // All of these arrays must be in place before LevelButton runs, as it writes into them at
        // the level's index.
        list.bouton = new Button?[count];
        list.levelLocks = new GameObject?[count];
        list.recompense = new GameObject?[count];
        list.bientot = new GameObject?[count];
        list.numero = new Text?[count];
        list.etat = new Text?[count];
        list.etoile = new Image?[count];
        for (int p = 0; p < starts.Length; p++)
        {
            var page = Ui("page" + (p + 1), view.Transform, Center, Vector2.Zero, view.Size);
            // A page runs up to, but not including, the start of the next one. The last page has
            // no next start and ends after the act's final level, at first + count.
            int from = starts[p], to = p + 1 < starts.Length ? starts[p + 1] : first + count;
            // Division rounded up, so a partly filled row still counts: 15 levels in 7 columns
            // give (15 + 6) / 7 = 3 rows.
            int rows = (to - from + cols - 1) / cols;
            float gridH = rows * tile + (rows - 1) * gap;
            for (int n = from; n < to; n++)
            {
                // k is the place on this page and sets the position; i is the place in the whole
                // act and sets the array slot and the number shown. They differ from the second
                // page on.
                int k = n - from, i = n - first;
                int row = k / cols, col = k % cols;
                // The last row may be short, and its own length is used to centre it. With 15
                // levels in 7 columns the third row holds min(7, 15 - 14) = 1 button, which lands
                // at x = 0, while a full row runs from -624 to 624.
                int inRow = Math.Min(cols, to - from - row * cols);
                float x = (col - (inRow - 1) / 2f) * (tile + gap);
                // y grows downwards, so row 0 is the top one, and the -20 lifts the whole grid a
                // little. Three rows of 168 with gaps of 40 make gridH 584 and put the rows at
                // -228, -20 and 188.
                float y = -gridH / 2 + tile / 2 + row * (tile + gap) - 20;
                LevelButton(page.Transform, list, i, n, x, y, tile);
            }
            // p counts from 0, so this is the second page, and PagePrice is asked for page 2. The
            // cover is added after the page's level buttons so that it lies over them. An act with
            // fewer pages leaves the matching field unset.
            if (p == 1) list.buypage2 = Cover(page.Transform, list, "buypage2", PagePrice(act, 2));
            if (p == 2) list.buypage3 = Cover(page.Transform, list, "buypage3", PagePrice(act, 3));
        }

        var arrows = panel.AddComponent<PageArrows>();
        arrows.pager = pager;
        arrows.precedente = Arrow(panel.Transform, "precedente", Left, V(60, 70), arrows.pageprecedente, nameof(PageArrows.pageprecedente), true);
        arrows.suivante = Arrow(panel.Transform, "suivante", Right, V(-60, 70), arrows.pagesuivante, nameof(PageArrows.pagesuivante), false);

        var avis = Label("avis", panel.Transform, Bottom, V(0, -60), V(900, 56), "", 36, TextAlign.Center, UiColors.TextDim, Bottom);
        avis.MinFontSize = 24;
        avis.GameObject.SetActive(false);
        list.avis = avis;

        list.confirmerlepopup = ConfirmPopup(panel.Transform, list);
        // Act IV gets no error pop-up, so erreurlepopup and texterreurdepenser stay unset in its
        // list. Code common to the four acts must allow for that.
        if (act != 4) list.erreurlepopup = ErrorPopup(panel.Transform, list);
        list.pagefermee = PageShutPopup(panel.Transform, list);
        panel.SetActive(false);
        return list;
    }

    /// <summary>
    /// Price in shards of a page, counted from 1. Acts 1 and 2 ask 3000 for page 2 and 4000 for
    /// page 3; acts 3 and 4 have one price for both. Here the result only becomes the caption of
    /// the cover's button and is not passed to buy1.
    /// </summary>
    static int PagePrice(int act, int page) => act switch
    {
        3 => 3500,
        4 => 500,
        _ => page == 2 ? 3000 : 4000,
    };

    /// <summary>
    /// Builds one button in its shut state: not pressable, dark, with lock and reward marker
    /// showing and the record, star and "···" hidden. The list receives the parts at index i and
    /// can change them from there.
    /// </summary>
    static void LevelButton(Transform page, ProgressionMonde list, int i, int scene, float x, float y, float tile)
    {
        // The object is named after the scene number, while the player sees i + 1, which restarts
        // at 1 in each act. The buttons of an act share the handler clique, so the name is what
        // ties a button to its scene.
        var name = scene.ToString(CultureInfo.InvariantCulture);
        var face = MenuUi.Box(name, page, Center, V(x, y), V(tile, tile), Shut, 26);
        var button = face.GameObject.AddComponent<Button>();
        button.Bind(list.clique, nameof(ProgressionMonde.clique));
        button.Interactable = false;
        var number = Label("numero", face.Transform, Center, V(0, 0), V(tile - 20, tile * 0.6f),
            (i + 1).ToString(CultureInfo.InvariantCulture), tile * 0.42f, TextAlign.Center, UiColors.TextDim);
        number.Bold = true;
        number.Wrap = false;
        number.Shadow = false;

        // the reward marker hangs off the top-right corner, the lock off the bottom-right
        var marker = Picture("recompense", face.Transform, TopRight, V(14, -14), V(tile * 0.34f, tile * 0.34f), SpriteCatalog.Get("icon_shard"), null, TopRight);
        // The corner radius of 0.19 tile is half the 0.38 side, which makes the badge round.
        // Change the two together.
        var lockBadge = MenuUi.Box("lock", face.Transform, BottomRight, V(12, 12), V(tile * 0.38f, tile * 0.38f), UiColors.Panel, tile * 0.19f, BottomRight);
        Picture("icon", lockBadge.Transform, Center, Vector2.Zero, V(tile * 0.26f, tile * 0.26f), SpriteCatalog.Get("icon_lock"), UiColors.TextDim);
        var soon = Label("bientot", face.Transform, Bottom, V(0, -6), V(tile - 16, tile * 0.26f), "···", tile * 0.24f, TextAlign.Center, MenuUi.Ink, Bottom);
        soon.Shadow = false;
        soon.GameObject.SetActive(false);
        // the level's record: its best percent along the bottom, a star in the corner once won
        var best = Label("etat", face.Transform, Bottom, V(0, -8), V(tile - 16, tile * 0.24f), "", tile * 0.2f, TextAlign.Center, MenuUi.Ink, Bottom);
        best.Bold = true;
        best.Shadow = false;
        best.Wrap = false;
        best.GameObject.SetActive(false);
        // Sits at the same corner and offset as the reward marker and is slightly larger, so the
        // two would overlap if both were active.
        var star = Picture("etoile", face.Transform, TopRight, V(14, -14), V(tile * 0.38f, tile * 0.38f), ResultArt.Victory, null, TopRight);
        star.GameObject.SetActive(false);
        list.etat[i] = best;
        list.etoile[i] = star;

        list.bouton[i] = button;
        list.levelLocks[i] = lockBadge.GameObject;
        list.recompense[i] = marker.GameObject;
        list.bientot[i] = soon.GameObject;
        list.numero[i] = number;
    }

    /// <summary>The level card over the act panels: the level's name, its goal, its record, and Play, Practice and Back.</summary>
    static LevelCard Card(Transform canvas)
    {
        // The component lives on its own object rather than on root, so it stays active while the
        // card it controls is hidden.
        var host = Obj("LevelCard", canvas).AddComponent<LevelCard>();
        var root = Stretch("carte", canvas).GameObject;
        root.AddComponent<Image>().Color = Dim;
        // a press beside the card closes it, as on the other pop-ups
        root.AddComponent<Button>().Bind(host.fermer, nameof(LevelCard.fermer));
        root.AddComponent<Modal>();
        var box = MenuUi.Panel("card", root.Transform, Center, Vector2.Zero, V(1100, 720)).Transform;
        host.titre = Label("titre", box, Top, V(0, 44), V(1000, 100), "", 64, TextAlign.Center, UiColors.Gold, Top);
        host.titre.Bold = true;
        host.titre.MinFontSize = 36;
        host.objectif = Label("objectif", box, Top, V(0, 170), V(1000, 70), "", 46, TextAlign.Center, UiColors.Text, Top);
        host.objectif.MinFontSize = 30;
        host.record = Label("record", box, Top, V(0, 260), V(1000, 70), "", 46, TextAlign.Center, UiColors.Text, Top);
        host.record.MinFontSize = 30;
        host.essais = Label("essais", box, Top, V(0, 340), V(1000, 60), "", 38, TextAlign.Center, UiColors.TextDim, Top);
        host.essais.MinFontSize = 26;
        host.regarderButton = MenuUi.TextButton("regarder", box, Top, V(0, 440), V(420, 84), MenuUi.Look.Secondary, host.regarder, nameof(LevelCard.regarder), out var watch, 36, Top).GameObject;
        watch.MinFontSize = 24;
        LocalLabel.On(watch, () => CardTexts.WatchBest.Now);
        MenuUi.TextButton("jouer", box, Bottom, V(-340, -50), V(300, 120), MenuUi.Look.Primary, host.jouer, nameof(LevelCard.jouer), out var play, 52, Bottom);
        LocalLabel.On(play, () => CardTexts.Play.Now);
        MenuUi.TextButton("entrainement", box, Bottom, V(0, -50), V(330, 120), MenuUi.Look.Gold, host.entrainement, nameof(LevelCard.entrainement), out var practice, 44, Bottom);
        practice.MinFontSize = 28;
        LocalLabel.On(practice, () => CardTexts.Practice.Now);
        var back = MenuUi.TextButton("fermer", box, Bottom, V(340, -50), V(300, 120), MenuUi.Look.Secondary, host.fermer, nameof(LevelCard.fermer), out var backText, 48, Bottom);
        LocalLabel.On(backText, () => CardTexts.Back.Now);
        // Placed on root, so it is active only while the card is. It presses Back, which does the
        // same as a press beside the card.
        root.AddComponent<BackKey>().button = back;
        host.root = root;
        root.SetActive(false);
        return host;
    }

    /// <summary>The cover of a page on sale: a press anywhere on it, or on its price button, offers the page.</summary>
    static GameObject Cover(Transform page, ProgressionMonde list, string name, int price)
    {
        // Centred at y = -20 like the button grid, and wide enough for the 1416 units of a full
        // row. At 93% opacity the levels beneath still show faintly.
        var cover = MenuUi.Box(name, page, Center, V(0, -20), V(1444, 500), new Color(0.03f, 0.05f, 0.12f, 0.93f), 36);
        cover.GameObject.AddComponent<Button>().Bind(list.buy1, nameof(ProgressionMonde.buy1));
        Picture("lock", cover.Transform, Center, V(0, -110), V(150, 150), SpriteCatalog.Get("icon_lock"), UiColors.Accent);
        var buy = MenuUi.TextButton("buy", cover.Transform, Center, V(0, 110), V(420, 130), MenuUi.Look.Gold,
            list.buy1, nameof(ProgressionMonde.buy1), out var caption, 60, left: 70);
        caption.Value = price.ToString(CultureInfo.InvariantCulture);
        Picture("shard", buy.Transform, Left, V(36, 0), V(70, 70), SpriteCatalog.Get("icon_shard"), null, Left);
        return cover.GameObject;
    }

    static Button Arrow(Transform parent, string name, Vector2 anchor, Vector2 pos, Action handler, string handlerName, bool back)
    {
        // The radius of 55 is half the side of 110, so the box is a circle. The anchor is also
        // passed as the last argument, which keeps the arrow inside the panel's edge.
        var box = MenuUi.Box(name, parent, anchor, pos, V(110, 110), UiColors.Accent, 55, anchor);
        MenuUi.Filled(box, 4, MenuUi.ButtonFill);
        Picture("icon", box.Transform, Center, Vector2.Zero, V(64, 64), SpriteCatalog.Get(back ? "icon_previous" : "icon_next"), UiColors.Accent);
        var b = box.GameObject.AddComponent<Button>();
        b.Bind(handler, handlerName);
        return b;
    }

    /// <summary>
    /// Common frame of the purchase pop-ups: a dim backdrop over the whole panel with a message box
    /// in the middle. A press on the backdrop runs outside, so callers pass the handler that
    /// dismisses without buying. The root comes back already hidden, and callers go on filling the
    /// box.
    /// </summary>
    static (GameObject Root, UiElement Box) Popup(Transform parent, string name, Action outside, string outsideName)
    {
        var root = Stretch(name, parent).GameObject;
        var dim = root.AddComponent<Image>();
        dim.Color = Dim;
        root.AddComponent<Button>().Bind(outside, outsideName);
        root.AddComponent<Modal>();
        var box = MenuUi.Panel("message", root.Transform, Center, Vector2.Zero, V(940, 470));
        root.SetActive(false);
        return (root, box.GetComponent<UiElement>()!);
    }

    static GameObject ConfirmPopup(Transform panel, ProgressionMonde list)
    {
        // A press outside the box counts as a refusal, the same as the "non" button.
        var (root, box) = Popup(panel, "confirmerlepopup", list.nonconfirmer, nameof(ProgressionMonde.nonconfirmer));
        Picture("shard", box.Transform, Top, V(0, 40), V(100, 100), SpriteCatalog.Get("icon_shard"), null, Top);
        var question = Label("textdepenser", box.Transform, Top, V(0, 150), V(840, 140), "", 50, TextAlign.Center, UiColors.Text, Top);
        question.MinFontSize = 32;
        // Left empty here, as are the captions of the two buttons, which go straight into list.oui
        // and list.non. The list has to fill all three before the pop-up is read.
        list.textdepenser = question;
        MenuUi.TextButton("oui", box.Transform, Bottom, V(-210, -40), V(360, 120), MenuUi.Look.Gold,
            list.ouiconfirmer, nameof(ProgressionMonde.ouiconfirmer), out list.oui, 52, Bottom);
        var no = MenuUi.TextButton("non", box.Transform, Bottom, V(210, -40), V(360, 120), MenuUi.Look.Secondary,
            list.nonconfirmer, nameof(ProgressionMonde.nonconfirmer), out list.non, 52, Bottom);
        // The back key presses "non", so it can never confirm a purchase.
        root.AddComponent<BackKey>().button = no;
        return root;
    }

    static GameObject ErrorPopup(Transform panel, ProgressionMonde list)
    {
        var (root, box) = Popup(panel, "erreurlepopup", list.erreurconfirmer, nameof(ProgressionMonde.erreurconfirmer));
        Picture("icon", box.Transform, Top, V(0, 40), V(100, 100), ResultArt.Defeat, UiColors.Danger, Top);
        var text = Label("texterreurdepenser", box.Transform, Top, V(0, 150), V(840, 140), "", 46, TextAlign.Center, UiColors.Text, Top);
        text.MinFontSize = 30;
        list.texterreurdepenser = text;
        // The button, the backdrop and the back key all end in erreurconfirmer, so there is a
        // single way out of this pop-up.
        var ok = MenuUi.TextButton("ok", box.Transform, Bottom, V(0, -40), V(360, 120), MenuUi.Look.Primary,
            list.erreurconfirmer, nameof(ProgressionMonde.erreurconfirmer), out var okText, 52, Bottom);
        okText.Value = "OK";
        root.AddComponent<BackKey>().button = ok;
        return root;
    }

    /// <summary>Says which level to win before a page goes on sale.</summary>
    static GameObject PageShutPopup(Transform panel, ProgressionMonde list)
    {
        var (root, box) = Popup(panel, "pagefermee", list.fermerpagefermee, nameof(ProgressionMonde.fermerpagefermee));
        Picture("icon", box.Transform, Top, V(0, 40), V(100, 100), SpriteCatalog.Get("icon_lock"), UiColors.Accent, Top);
        var text = Label("textepagefermee", box.Transform, Top, V(0, 150), V(840, 140), "", 46, TextAlign.Center, UiColors.Text, Top);
        text.MinFontSize = 30;
        // The list writes the sentence, since the level to win depends on the page; only the close
        // caption is set here.
        list.textepagefermee = text;
        var close = MenuUi.TextButton("fermer", box.Transform, Bottom, V(0, -40), V(360, 120), MenuUi.Look.Primary,
            list.fermerpagefermee, nameof(ProgressionMonde.fermerpagefermee), out var closeText, 52, Bottom);
        LocalLabel.On(closeText, () => UiTexts.Close.Now);
        root.AddComponent<BackKey>().button = close;
        return root;
    }
}
