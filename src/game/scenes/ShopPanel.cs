/*
 * Builds the shop panel as a tree of UI objects and wires it to the components that run it; no
 * purchase or video logic is carried out here. Build creates those components first, because the
 * buttons bind straight to their methods, then passes them to helpers that make the pages, arrows
 * and pop-ups. Each helper writes the labels and objects it makes back into the components'
 * fields, which is how the shop code later reaches them. Pop-ups are finished in a hidden state,
 * and Build returns the few references the rest of the scene needs.
 */
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>
/// The shop's panel of the main scene: the skins on its first page, the removal of adverts and the
/// video offer on its second, the balance, the sale pop-ups, and the video panel with its reward
/// pop-up.
/// </summary>
public static class ShopPanel
{
    /// <summary>
    /// The page area both pages fill. The skin grid uses its whole width: three cards of 250 and
    /// two gaps of 25 make 800. Two rows of 280 with a gap of 20 make 580, inside the 640 of
    /// height. Changing a card size means redoing this sum.
    /// </summary>
    static readonly Vector2 ViewSize = V(800, 640);
    static readonly Vector2 SkinCard = V(250, 280);
    /// <summary>
    /// Two of these stand side by side, each centred 200 from the middle (360 / 2 + 20). That
    /// leaves 40 between them and a total width of 760 within the 800 of the page.
    /// </summary>
    static readonly Vector2 OfferCard = V(360, 540);
    /// <summary>
    /// Only the colour matters here: PopUp replaces the alpha with its own dimming value.
    /// </summary>
    static readonly Color Dim = new(0.01f, 0.02f, 0.06f, 1);

    static readonly Localized NoAdsTitle = new("No more adverts", "Plus de publicités", "Keine Werbung mehr", "Sin anuncios", "Niente più pubblicità");
    static readonly Localized NoVideo = new("No video is available right now.", "Aucune vidéo n'est disponible pour le moment.",
        "Gerade ist kein Video verfügbar.", "No hay ningún vídeo disponible ahora.", "Nessun video disponibile al momento.");

    /// <summary>
    /// What the caller must keep hold of after building. All members are required, so an
    /// initializer that leaves one out does not compile.
    /// </summary>
    public sealed class Parts
    {
        public required GameObject Panel;
        public required MenuBoutique Shop;
        public required MenuIAP Video;
        /// <summary>
        /// Leaves Build with an empty handler, so a press does nothing until the caller binds the
        /// advert component's method to it.
        /// </summary>
        public required Button WatchButton;
    }

    /// <summary>
    /// Returns the panel still active, unlike its pop-ups; showing or hiding the panel itself is
    /// left to the caller.
    /// </summary>
    public static Parts Build(Transform canvas)
    {
        var panel = MenuUi.Panel("shop", canvas, Center, Vector2.Zero, V(MenuScene.PanelWidth, 940));
        var go = panel.GameObject;
        var p = go.Transform;
        // These components must exist before any control is built: the helpers take method
        // references such as shop.cliquepub from them and fill their fields as they go.
        var header = go.AddComponent<MenuBoutiqueBouton>();
        var shop = go.AddComponent<MenuBoutique>();
        var iap = go.AddComponent<MenuIAP>();
        var popup = go.AddComponent<PubPopUp>();

        var title = Label("title", p, Top, V(0, 30), V(520, 96), "", 68, TextAlign.Center, UiColors.Text, Top);
        title.Bold = true;
        title.MinFontSize = 44;
        header.boutique = title;

        // the balance, re-read every frame; on the left, clear of the audio switches on narrow screens
        var balance = Ui("balance", p, TopLeft, V(44, 42), V(210, 72), TopLeft);
        // The shard takes the first 56 units and the number starts at 64, running 146 further to
        // the right edge of the 210-wide row. A wider icon would run into the number.
        Picture("shard", balance.Transform, Left, Vector2.Zero, V(56, 56), SpriteCatalog.Get("icon_shard"), null, Left);
        var gold = Label("goldtext", balance.Transform, Left, V(64, 0), V(146, 64), "", 46, TextAlign.Left, UiColors.Gold, Left);
        gold.Bold = true;
        gold.Wrap = false;
        gold.MinFontSize = 28;
        shop.goldtext = gold;

        // two pages: the skins, then the offers
        var view = Ui("Slider", p, Top, V(0, 140), ViewSize, Top);
        var scroller = view.GameObject.AddComponent<PageScroller>();
        // Both pages are laid at the same centre and size, so they coincide as built. Telling them
        // apart on screen is left to the scroller and Slider_shop, which receives both pages.
        var page1 = Ui("page1", view.Transform, Center, Vector2.Zero, ViewSize).GameObject;
        var page2 = Ui("page2", view.Transform, Center, Vector2.Zero, ViewSize).GameObject;
        var slider = view.GameObject.AddComponent<Slider_shop>();
        (slider.page1, slider.page2, slider.scroller) = (page1, page2, scroller);
        slider.Elastic = false;
        Arrows(p, scroller);

        Skins(page1.Transform, shop);
        Offers(page2.Transform, shop, iap, header);

        var back = MenuUi.BackButton(p, Bottom, V(0, -34), header.unretour, nameof(MenuBoutiqueBouton.unretour), out var backText, Bottom);
        header.retour = backText;
        // The back key is tied to the button, not to a handler of its own, so both leave the shop
        // by the same route.
        go.AddComponent<BackKey>().button = back;

        // pop-ups last, so they cover the panel and its back button
        SaleConfirmation(p, shop);
        SaleError(p, shop);
        var watch = VideoPanel(p, iap);
        RewardPopUp(p, iap, popup);
        return new Parts { Panel = go, Shop = shop, Video = iap, WatchButton = watch };
    }

    /// <summary>
    /// Builds six cards in one loop. Index i stands for skin i + 1 in object names and shop fields,
    /// but for i itself in the sprite name and in SkinCardLook, so the handler list must stay in
    /// skin order.
    /// </summary>
    static void Skins(Transform page, MenuBoutique shop)
    {
        (Action Handler, string Name)[] buttons =
        [
            (shop.cliqueskin1, nameof(MenuBoutique.cliqueskin1)), (shop.cliqueskin2, nameof(MenuBoutique.cliqueskin2)),
            (shop.cliqueskin3, nameof(MenuBoutique.cliqueskin3)), (shop.cliqueskin4, nameof(MenuBoutique.cliqueskin4)),
            (shop.cliqueskin5, nameof(MenuBoutique.cliqueskin5)), (shop.cliqueskin6, nameof(MenuBoutique.cliqueskin6)),
        ];
        var price = new GameObject[6];
        // Entry 0 stays null because the first skin has no price to swap for an owned label; the
        // assignments after the loop therefore start at entry 1.
        var owned = new GameObject?[6];
        for (int i = 0; i < 6; i++)
        {
            // Fills rows from left to right. For i = 5, col is 2 and row is 1, which puts the card
            // at (275, 300): one step right of the middle and one row down.
            int col = i % 3, row = i / 3;
            var at = V((col - 1) * (SkinCard.X + 25), row * (SkinCard.Y + 20));
            var rim = MenuUi.Box("skin" + (i + 1), page, Top, at, SkinCard, UiColors.Accent, 28, Top);
            MenuUi.Filled(rim, 4, MenuUi.ButtonFill);
            rim.GameObject.AddComponent<Button>().Bind(buttons[i].Handler, buttons[i].Name);
            Picture("glow", rim.Transform, Top, V(0, 4), V(200, 190), SpriteCatalog.Get("glow_soft"), UiColors.Accent.WithAlpha(0.18f), Top);
            // The phase differs per card, from 0 to 5.5, so the heroes do not all start their
            // bobbing at the same point.
            Picture("hero", rim.Transform, Top, V(0, 22), V(150, 150), SpriteCatalog.Get("hero" + i), null, Top).GameObject.AddComponent<Bob>().phase = i * 1.1f;
            // Added before the labels because StateLabel registers its pill in this component's
            // list.
            var look = rim.GameObject.AddComponent<SkinCardLook>();
            (look.rim, look.skin) = (rim, i);

            // skin 1 has one label; the others a price until owned, then the owned label
            if (i == 0) price[i] = StateLabel(rim.Transform, "skin1text", look);
            else
            {
                price[i] = PriceLabel(rim.Transform, "skin" + (i + 1) + "text");
                owned[i] = StateLabel(rim.Transform, "skin" + (i + 1) + "textutiliser", look);
                // A new card starts out showing its price. The owned label sits in nearly the same
                // place, so the two would overlap if both were active.
                owned[i]!.SetActive(false);
            }
        }
        (shop.skin1text, shop.skin2text, shop.skin3text, shop.skin4text, shop.skin5text, shop.skin6text) = (price[0], price[1], price[2], price[3], price[4], price[5]);
        (shop.skin2textutiliser, shop.skin3textutiliser, shop.skin4textutiliser, shop.skin5textutiliser, shop.skin6textutiliser) = (owned[1], owned[2], owned[3], owned[4], owned[5]);
    }

    /// <summary>A shard and a price: its text child is what the shop writes.</summary>
    static GameObject PriceLabel(Transform card, string name)
    {
        // The inner row is centred and exactly filled: a shard of 48, a gap of 6 and a text of 116
        // make 170. The outer object is returned, so switching it off hides shard and price
        // together.
        var label = Ui(name, card, Bottom, V(0, -22), V(210, 66), Bottom);
        var row = Ui("row", label.Transform, Center, Vector2.Zero, V(170, 66));
        Picture("shard", row.Transform, Left, Vector2.Zero, V(48, 48), SpriteCatalog.Get("icon_shard"), null, Left);
        var t = Label("text", row.Transform, Left, V(54, 0), V(116, 60), "", 44, TextAlign.Left, UiColors.Gold, Left);
        t.Bold = true;
        t.Wrap = false;
        return label.GameObject;
    }

    /// <summary>"Enable" or "Enabled" on a pill; the worn skin's pill is gold.</summary>
    static GameObject StateLabel(Transform card, string name, SkinCardLook look)
    {
        // The corner radius of 31 is half the height of 62, which gives fully round ends; change
        // the two together.
        var pill = MenuUi.Box(name, card, Bottom, V(0, -24), V(214, 62), UiColors.Accent.WithAlpha(0.2f), 31, Bottom);
        var t = Label("text", pill.Transform, Center, Vector2.Zero, V(196, 56), "", 38, TextAlign.Center, UiColors.Text);
        t.Bold = true;
        t.Wrap = false;
        t.MinFontSize = 24;
        // Pill and text are registered as a pair so that SkinCardLook can restyle both. Each card
        // calls this method once, so its list holds one pair.
        look.pills.Add((pill, t));
        return pill.GameObject;
    }

    static void Offers(Transform page, MenuBoutique shop, MenuIAP iap, MenuBoutiqueBouton header)
    {
        // the video offer: always there
        var video = Offer(page, "video", -(OfferCard.X / 2 + 20), "icon_play", iap.display, nameof(MenuIAP.display));
        // The title is created empty and handed to the header component, whereas the advert card's
        // title below gets its text from a LocalLabel.
        header.video = video.Title;
        Reward(video.Card.Transform, "+" + AdsButton.Reward);

        // the removal of adverts, until it is bought
        var pub = Offer(page, "pubobjet", OfferCard.X / 2 + 20, "icon_noads", shop.cliquepub, nameof(MenuBoutique.cliquepub));
        // A function is passed instead of a finished string, so the wording is looked up when the
        // label asks for it and not frozen at build time.
        LocalLabel.On(pub.Title, () => NoAdsTitle.ToString());
        // No plus sign here: this amount is a cost, while the video card's "+" marks a gain. Both
        // use the same row layout.
        Reward(pub.Card.Transform, GPG_CloudSaveSystem.Fmt(MenuBoutique.RemoveAdsPrice));
        // The shop receives the whole card, not just its title, so it can take the entire offer
        // away at once.
        shop.pubobjet = pub.Card;
    }

    /// <summary>
    /// Shared frame of both offers. The title comes back empty for the caller to fill, and the card
    /// comes back so that a Reward row can be added at its bottom.
    /// </summary>
    static (GameObject Card, Text Title) Offer(Transform page, string name, float x, string icon, Action handler, string handlerName)
    {
        var rim = MenuUi.Box(name, page, Top, V(x, 0), OfferCard, UiColors.Accent, 30, Top);
        MenuUi.Filled(rim, 4, MenuUi.ButtonFill);
        rim.GameObject.AddComponent<Button>().Bind(handler, handlerName);
        Picture("glow", rim.Transform, Top, V(0, 10), V(320, 300), SpriteCatalog.Get("glow_soft"), UiColors.Accent.WithAlpha(0.2f), Top);
        Picture("icon", rim.Transform, Top, V(0, 60), V(180, 180), SpriteCatalog.Get(icon), UiColors.Text, Top);
        var title = Label("title", rim.Transform, Top, V(0, 280), V(OfferCard.X - 40, 130), "", 48, TextAlign.Center, UiColors.Text, Top);
        title.Bold = true;
        title.MinFontSize = 30;
        return (rim.GameObject, title);
    }

    /// <summary>
    /// Places the row at the bottom of its parent. The element is returned because VideoPanel moves
    /// it elsewhere; the offer cards ignore the result.
    /// </summary>
    static UiElement Reward(Transform card, string amount)
    {
        var row = Ui("price", card, Bottom, V(0, -40), V(240, 80), Bottom);
        Picture("shard", row.Transform, Left, V(10, 0), V(60, 60), SpriteCatalog.Get("icon_shard"), null, Left);
        var t = Label("text", row.Transform, Left, V(82, 0), V(158, 76), amount, 56, TextAlign.Left, UiColors.Gold, Left);
        t.Bold = true;
        t.Wrap = false;
        return row;
    }

    static void Arrows(Transform panel, PageScroller scroller)
    {
        // Wired in both directions: the buttons call this component's methods, and the component
        // keeps the buttons. It therefore has to be added before they are made.
        var arrows = panel.GameObject.AddComponent<PageArrows>();
        arrows.pager = scroller;
        // The arrows stand outside the page area: at 445 from the middle and 70 wide, a button
        // begins at 410, while the pages end at 400.
        arrows.precedente = ArrowButton(panel, "previous", -445, "icon_previous", arrows.pageprecedente, nameof(PageArrows.pageprecedente));
        arrows.suivante = ArrowButton(panel, "next", 445, "icon_next", arrows.pagesuivante, nameof(PageArrows.pagesuivante));
    }

    static Button ArrowButton(Transform panel, string name, float x, string icon, Action handler, string handlerName)
    {
        var box = MenuUi.Box(name, panel, Top, V(x, 380), V(70, 150), UiColors.Accent.WithAlpha(0.16f), 22, Top);
        Picture("icon", box.Transform, Center, Vector2.Zero, V(54, 54), SpriteCatalog.Get(icon), UiColors.Accent);
        var b = box.GameObject.AddComponent<Button>();
        b.Bind(handler, handlerName);
        return b;
    }

    /// <summary>A pop-up over the whole panel: a cover that takes the presses, and its box.</summary>
    static (GameObject Root, Transform Box) PopUp(Transform panel, string name, Vector2 size, float dimming = 0.8f)
    {
        // Child order matters: blocker and dim come first and the box last, so the box is drawn
        // over them and its buttons stay reachable. The blocker is a button that cannot be
        // pressed, there only to catch presses meant for the panel beneath.
        var root = Stretch(name, panel).GameObject;
        root.AddComponent<Modal>();
        Stretch("blocker", root.Transform).GameObject.AddComponent<Button>().Interactable = false;
        var dim = Stretch("dim", root.Transform).GameObject.AddComponent<Image>();
        dim.Color = Dim.WithAlpha(dimming);
        dim.CornerRadius = 36;
        var box = MenuUi.Panel("box", root.Transform, Center, Vector2.Zero, size);
        return (root, box.Transform);
    }

    /// <summary>The pop-up starts hidden; the back key presses its way out.</summary>
    static void Closes(GameObject popUp, Button back)
    {
        // The button given here decides what the back key means for this pop-up, so pass the one
        // that declines or dismisses, never the one that accepts.
        popUp.AddComponent<BackKey>().button = back;
        popUp.SetActive(false);
    }

    static Button Ok(Transform box, Action handler, string handlerName)
    {
        var ok = MenuUi.TextButton("ok", box, Bottom, V(0, -36), V(330, 110), MenuUi.Look.Primary, handler, handlerName, out var text, 48, Bottom);
        text.Value = "OK";
        return ok;
    }

    static void SaleConfirmation(Transform panel, MenuBoutique shop)
    {
        var (root, box) = PopUp(panel, "confirmerlepopup", V(820, 440));
        Picture("shard", box, Top, V(0, 34), V(86, 86), SpriteCatalog.Get("icon_shard"), null, Top);
        var q = Label("textdepenser", box, Top, V(0, 130), V(740, 150), "", 50, TextAlign.Center, UiColors.Text, Top);
        q.MinFontSize = 32;
        shop.textdepenser = q;
        // This button is kept in a variable because Closes needs it: the back key must answer no
        // to a sale. The yes button's return value is not needed.
        var noButton = MenuUi.TextButton("non", box, Bottom, V(-200, -36), V(330, 110), MenuUi.Look.Secondary, shop.nonconfirmer, nameof(MenuBoutique.nonconfirmer), out var no, 48, Bottom);
        MenuUi.TextButton("oui", box, Bottom, V(200, -36), V(330, 110), MenuUi.Look.Gold, shop.ouiconfirmer, nameof(MenuBoutique.ouiconfirmer), out var yes, 48, Bottom);
        (shop.oui, shop.non) = (yes, no);
        Closes(root, noButton);
        shop.confirmerlepopup = root;
    }

    static void SaleError(Transform panel, MenuBoutique shop)
    {
        var (root, box) = PopUp(panel, "erreurlepopup", V(820, 460));
        Picture("icon", box, Top, V(0, 34), V(90, 90), ResultArt.Defeat, UiColors.Danger, Top);
        var t = Label("texterreurdepenser", box, Top, V(0, 136), V(740, 130), "", 48, TextAlign.Center, UiColors.Text, Top);
        t.MinFontSize = 32;
        shop.texterreurdepenser = t;
        Closes(root, Ok(box, shop.erreurconfirmer, nameof(MenuBoutique.erreurconfirmer)));
        shop.erreurlepopup = root;
    }

    static Button VideoPanel(Transform panel, MenuIAP iap)
    {
        var (root, box) = PopUp(panel, "iap", V(840, 640));
        Picture("icon", box, Top, V(0, 40), V(150, 150), SpriteCatalog.Get("icon_play"), UiColors.Accent, Top);
        var heading = Label("regarder", box, Top, V(0, 200), V(760, 90), "", 58, TextAlign.Center, UiColors.Text, Top);
        heading.Bold = true;
        heading.MinFontSize = 36;
        iap.regarder = heading;
        var price = Reward(box, "+" + AdsButton.Reward);
        // Reward anchors its row to the bottom, so anchor and pivot are switched to the top before
        // the new offset is set. At 296 the row sits just under the heading, which ends at 200 +
        // 90 = 290.
        price.Anchor = price.Pivot = Top;
        price.Position = V(0, 296);

        // Placed on the shop panel and not on the pop-up, so it is not switched off along with the
        // pop-up's root.
        var ads = panel.GameObject.AddComponent<AdsVideoNote>();
        // bound to the scene's advert component once it is made
        var watch = MenuUi.TextButton("bouton2", box, Bottom, V(140, -40), V(480, 120), MenuUi.Look.Gold, () => { }, nameof(AdsButton.bouton2), out var watchText, 46, Bottom, left: 70);
        Picture("play", watch.Transform, Left, V(30, 0), V(60, 60), SpriteCatalog.Get("icon_play"), MenuUi.Ink, Left);
        LocalLabel.On(watchText, () => Traduction.regardervideo);
        // beside "watch a video" an "OK" reads as a second yes: this one says it closes
        var close = MenuUi.TextButton("ok", box, Bottom, V(-250, -40), V(280, 120), MenuUi.Look.Secondary, iap.ok, nameof(MenuIAP.ok), out var closeText, 46, Bottom);
        LocalLabel.On(closeText, () => UiTexts.Close.Now);
        // Sits above the buttons: they reach 40 + 120 = 160 from the bottom edge and the note
        // starts at 178. It goes to AdsVideoNote together with the watch button.
        var note = Label("unavailable", box, Bottom, V(0, -178), V(760, 60), "", 36, TextAlign.Center, UiColors.TextDim, Bottom);
        note.MinFontSize = 24;
        LocalLabel.On(note, () => NoVideo.ToString());
        (ads.watch, ads.note) = (watch, note.GameObject);
        Closes(root, close);
        iap.iap = root;
        return watch;
    }

    /// <summary>
    /// One pop-up serves two outcomes, success and error, each a full-size group in the same box
    /// sharing a single OK button. Both MenuIAP and PubPopUp receive the same root and groups, so a
    /// change made through one is seen by the other.
    /// </summary>
    static void RewardPopUp(Transform panel, MenuIAP iap, PubPopUp popup)
    {
        var (root, box) = PopUp(panel, "larecompense", V(820, 480), 0.9f);
        var win = Stretch("recompense", box).GameObject;
        Picture("shard", win.Transform, Top, V(0, 30), V(110, 110), SpriteCatalog.Get("icon_shard"), null, Top);
        var congrats = Label("felicitation", win.Transform, Top, V(0, 150), V(740, 80), "", 56, TextAlign.Center, UiColors.Gold, Top);
        congrats.Bold = true;
        LocalLabel.On(congrats, () => Traduction.felicitation);
        var amount = Label("amount", win.Transform, Top, V(0, 226), V(740, 80), "+" + AdsButton.Reward, 60, TextAlign.Center, UiColors.Gold, Top);
        amount.Bold = true;

        var fail = Stretch("erreur", box).GameObject;
        Picture("icon", fail.Transform, Top, V(0, 34), V(100, 100), ResultArt.Defeat, UiColors.Danger, Top);
        var error = Label("erreurachat", fail.Transform, Top, V(0, 160), V(740, 120), "", 50, TextAlign.Center, UiColors.Text, Top);
        error.MinFontSize = 32;
        iap.erreurachat = error;

        Closes(root, Ok(box, iap.okrecompense, nameof(MenuIAP.okrecompense)));
        // The groups are hidden separately from the root. Whoever opens the pop-up must also
        // activate one of them, or only the box and its OK button appear; with both active their
        // contents would overlap.
        win.SetActive(false);
        fail.SetActive(false);
        (popup.larecompense, popup.recompense, popup.erreur) = (root, win, fail);
        (iap.recompense, iap.larecompense1, iap.erreur) = (win, root, fail);
    }
}
