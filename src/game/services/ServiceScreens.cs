/*
 * Shows a player's achievements and leaderboard bests from a ServiceSnapshot that the caller
 * passes in. The static class finds or creates the one ServicePanel, held in an engine slot, and
 * forwards the show and close calls to it. The panel builds its controls once, with empty texts;
 * each show call then writes texts, colours and progress into them and ends in Open, which picks
 * the page, activates the object and runs Layout. Rows and cards are matched to the Achievements
 * tables by index, so those tables must keep their length and order while a panel exists. Closing
 * merely deactivates the object, and the next show reuses it.
 */
using System.Globalization;
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game;

/// <summary>
/// The game service's own achievement and leaderboard screens, drawn by the game over everything
/// else. One persistent canvas is made on first use and kept across scene loads.
/// </summary>
public static class ServiceScreens
{
    /// <summary>Above every scene canvas, the loading overlay included.</summary>
    public const int SortOrder = 5000;

    /// <summary>
    /// Holder for the panel in the engine's slot table. The slot stays null until Ensure first
    /// makes a panel, which is why Panel casts to a nullable type.
    /// </summary>
    sealed class Shared { public ServicePanel? panel; }
    static readonly int slot = Engine.TakeSlot();

    /// <summary>The panel of the running game, if one was made.</summary>
    public static ServicePanel? Panel =>
        Engine.Current != null && ((Shared?)Engine.Slots[slot])?.panel is { } panel && !panel.GameObject.IsDestroyed ? panel : null;

    /// <summary>
    /// A closed panel still exists, so the object's active flag decides, not whether a panel was
    /// made.
    /// </summary>
    public static bool IsOpen => Panel is { } p && p.GameObject.ActiveSelf;

    /// <summary>
    /// Does nothing when Ensure has no scene to draw over; the caller is not told.
    /// </summary>
    public static void ShowAchievements(ServiceSnapshot state) => Ensure()?.ShowAchievements(state);

    public static void ShowLeaderboards(ServiceSnapshot state) => Ensure()?.ShowLeaderboards(state);

    /// <summary>
    /// Goes through Panel rather than Ensure, so closing does not build a panel just to hide it.
    /// </summary>
    public static void Close() => Panel?.close();

    /// <summary>
    /// Returns the live panel, making one if needed, or null when no engine is running or no scene
    /// is active.
    /// </summary>
    static ServicePanel? Ensure()
    {
        var e = Engine.Current;
        // nothing to draw on before a scene is loaded
        if (e?.Scenes.Active == null) return null;
        var panel = Panel;
        // Panel also gives null for a destroyed object, so a panel lost that way is rebuilt here
        // and replaces the old one in the slot.
        if (panel == null)
        {
            panel = ServicePanel.Create();
            ((Shared)(Engine.Slots[slot] ??= new Shared())).panel = panel;
        }
        return panel;
    }
}

/// <summary>The full-screen panel: a grid of achievements, or the leaderboard cards.</summary>
public sealed class ServicePanel : Behaviour
{
    // achievements come in families of three tiers: one family per line, tiers left to right
    const int Columns = 3;
    /// <summary>
    /// Steps run from top edge to top edge: a RowStep of 130 with a RowHeight of 120 leaves 10
    /// between rows, and a CardStep of 340 with a CardHeight of 300 leaves 40 between cards.
    /// </summary>
    const float Margin = 40, Gap = 24, ListTop = 136, RowHeight = 120, RowStep = 130;
    const float TextLeft = 88, Pad = 14, DetailWidth = 176, BarHeight = 12;
    const float CardHeight = 300, CardTop = 170, CardStep = 340, CardMaxWidth = 1500, CardSide = 430;

    static readonly Color Backdrop = Color.FromHex(Palette.Hex.SpaceMid, true).WithAlpha(0.97f);
    static readonly Color RowColour = Color.FromHex(Palette.Hex.UiPanelLight, true);
    static readonly Color TextColour = Color.FromHex(Palette.Hex.UiText, true);
    static readonly Color Dim = Color.FromHex(Palette.Hex.UiTextDim, true);
    static readonly Color Gold = Color.FromHex(Palette.Hex.UiGold, true);
    static readonly Color Accent = Color.FromHex(Palette.Hex.UiAccent, true);
    static readonly Color Success = Color.FromHex(Palette.Hex.UiSuccess, true);
    static readonly Color BarBack = new(0, 0, 0, 0.45f);

    /// <summary>
    /// The texts run English, French, German, Spanish, Italian; a new entry must keep that order
    /// for In(lang) to pick the right one.
    /// </summary>
    static readonly Localized CloseText = new("Close", "Fermer", "Schließen", "Cerrar", "Chiudi");
    static readonly Localized LockedText = new("Locked", "Verrouillé", "Gesperrt", "Bloqueado", "Bloccato");
    static readonly Localized UnlockedText = new("Unlocked", "Débloqué", "Freigeschaltet", "Desbloqueado", "Sbloccato");
    static readonly Localized BestText = new("Best", "Meilleur", "Bestwert", "Mejor", "Migliore");
    static readonly Localized NoScoreText = new("No score yet", "Aucun score", "Noch kein Ergebnis", "Sin puntuación", "Nessun punteggio");
    static readonly Localized AchievementsTitle = new("Achievements", "Succès", "Erfolge", "Logros", "Obiettivi");
    static readonly Localized LeaderboardsTitle = new("Leaderboards", "Classements", "Bestenlisten", "Clasificaciones", "Classifiche");

    /// <summary>
    /// The parts of one achievement line that change after building; the background and the tile
    /// are set once and not kept.
    /// </summary>
    sealed class Row
    {
        public required UiElement Box;
        public required Image Icon;
        public required Text Title, Description, Status, Detail;
        public required UiElement Bar, Fill;
        /// <summary>
        /// Share of the progress bar to fill, 0 to 1. It is stored so that Layout can work out the
        /// fill again when the width changes. It is written only for achievements in progress and
        /// may be stale otherwise, when the bar is hidden.
        /// </summary>
        public float Fraction;
    }

    sealed class Card
    {
        public required UiElement Box;
        public required Text Title, Description, BestLabel, Best, When;
    }

    /// <summary>
    /// Set by Create and Build before the panel is handed out, hence the null! initialisers.
    /// </summary>
    Canvas canvas = null!;
    UiElement achievementsPage = null!, leaderboardsPage = null!;
    Image headerIcon = null!;
    Text title = null!, summary = null!, closeLabel = null!;
    /// <summary>
    /// rows[i] belongs to Achievements.All[i] and cards[i] to Achievements.Leaderboards[i].
    /// </summary>
    readonly List<Row> rows = new();
    readonly List<Card> cards = new();
    Sprite? trophy, podium;
    /// <summary>
    /// Canvas width used by the last Layout; -1 matches no real width, so it means not laid out
    /// yet.
    /// </summary>
    float laidOutWidth = -1;

    /// <summary>Which list shows: "achievements" or "leaderboards" (for reports and tests).</summary>
    public string Showing { get; private set; } = "";

    /// <summary>
    /// Makes the whole object tree and returns it still inactive; Open is what switches it on.
    /// </summary>
    internal static ServicePanel Create()
    {
        var root = new GameObject("ServiceScreens");
        // built switched off, so nothing is enabled half made
        root.SetActive(false);
        GameObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = ServiceScreens.SortOrder;
        // over everything: the keyboard and the pointer reach only its own controls
        root.AddComponent<Modal>();
        var p = root.AddComponent<ServicePanel>();
        p.canvas = canvas;
        p.Build(root.Transform);
        return p;
    }

    /// <summary>
    /// Gives null for a picture the catalogue lacks, so callers can fall back to a plain colour
    /// instead of asking Get for a missing name.
    /// </summary>
    static Sprite? Art(string name) => SpriteCatalog.Contains(name) ? SpriteCatalog.Get(name) : null;

    void Build(Transform root)
    {
        // Both pictures must be looked up before the rows and cards are made, since MakeRow and
        // MakeCard use these fields.
        trophy = Art("icon_trophy");
        podium = Art("icon_leaderboard");

        // catches presses that miss every control, so nothing underneath reacts
        var blocker = Stretch("blocker", root).GameObject.AddComponent<Button>();
        blocker.Interactable = false;

        var back = Stretch("backdrop", root).GameObject.AddComponent<Image>();
        back.Color = Backdrop;

        headerIcon = Picture("icon", root, TopLeft, V(Margin + 8, 28), V(84, 84), trophy, Gold);
        title = Label("title", root, TopLeft, V(Margin + 110, 28), V(900, 84), "", 60, TextAlign.Left, TextColour);
        title.Bold = true;
        summary = Label("summary", root, TopRight, V(-(Margin + 250), 28), V(220, 84), "", 44, TextAlign.Right, Gold);

        var button = Art("ui_button");
        // Without the button picture the image is a translucent accent rectangle; with it, white
        // leaves the picture's own colours untinted.
        var closeImage = Picture("close", root, TopRight, V(-Margin, 30), V(220, 80), button, button == null ? Accent.WithAlpha(0.35f) : Color.White);
        closeImage.PreserveAspect = false;
        closeImage.CornerRadius = 16;
        closeImage.GameObject.AddComponent<Button>().Bind(close, "close");
        closeLabel = Label("label", closeImage.Transform, Center, Vector2.Zero, V(200, 70), "", 36, TextAlign.Center, TextColour);

        achievementsPage = Stretch("achievements", root);
        // Rows are added in table order, because ShowAchievements later pairs them by index.
        foreach (var a in Achievements.All) rows.Add(MakeRow(a.Id, achievementsPage.Transform));

        leaderboardsPage = Stretch("leaderboards", root);
        foreach (var b in Achievements.Leaderboards) cards.Add(MakeCard(b.Id, leaderboardsPage.Transform));
    }

    Row MakeRow(string id, Transform parent)
    {
        // Position and width here are placeholders: Layout sets both for the real canvas width, as
        // it does for the texts that stretch.
        var box = Ui(id, parent, TopLeft, Vector2.Zero, V(800, RowHeight));
        var bg = box.GameObject.AddComponent<Image>();
        bg.Color = RowColour;
        bg.CornerRadius = 12;

        var tile = Picture("tile", box.Transform, Left, V(10, 0), V(62, 62), Art("ui_panel"), Art("ui_panel") == null ? BarBack : Color.White);
        tile.PreserveAspect = false;
        tile.CornerRadius = 10;
        var icon = Picture("icon", tile.Transform, Center, Vector2.Zero, V(44, 44), trophy, Gold);

        var t = Label("title", box.Transform, TopLeft, V(TextLeft, 8), V(400, 36), "", 28, TextAlign.Left, TextColour);
        t.Bold = true;
        t.Wrap = false;
        var d = Label("description", box.Transform, TopLeft, V(TextLeft, 44), V(400, 46), "", 21, TextAlign.TopLeft, Dim);
        // bottom line: the bar or the locked/unlocked state on the left, the count or the date on the right
        var status = Label("status", box.Transform, TopLeft, V(TextLeft, 90), V(300, 26), "", 22, TextAlign.Left, TextColour);
        status.Wrap = false;
        var detail = Label("detail", box.Transform, TopRight, V(-Pad, 90), V(DetailWidth, 26), "", 22, TextAlign.Right, Dim);
        detail.Wrap = false;

        // Lies on the status text's line: the text spans 90 to 116 and the bar 97 to 109, both
        // centred on 103. They share this place, so ShowAchievements shows one or the other.
        var bar = Ui("bar", box.Transform, TopLeft, V(TextLeft, 97), V(300, BarHeight));
        var barImage = bar.GameObject.AddComponent<Image>();
        barImage.Color = BarBack;
        barImage.CornerRadius = BarHeight / 2;
        // Anchored to the bar's left edge with no width, so it grows rightwards when Layout sizes
        // it.
        var fill = Ui("fill", bar.Transform, Left, Vector2.Zero, V(0, BarHeight));
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = Accent;
        fillImage.CornerRadius = BarHeight / 2;

        return new Row { Box = box, Icon = icon, Title = t, Description = d, Status = status, Detail = detail, Bar = bar, Fill = fill };
    }

    Card MakeCard(string id, Transform parent)
    {
        var box = Ui(id, parent, Top, Vector2.Zero, V(1200, CardHeight));
        var bg = box.GameObject.AddComponent<Image>();
        bg.Color = RowColour;
        bg.CornerRadius = 24;

        var tile = Picture("tile", box.Transform, Left, V(40, 0), V(200, 200), Art("ui_panel"), Art("ui_panel") == null ? BarBack : Color.White);
        tile.PreserveAspect = false;
        tile.CornerRadius = 24;
        Picture("icon", tile.Transform, Center, Vector2.Zero, V(140, 140), podium, Gold);

        var t = Label("title", box.Transform, TopLeft, V(280, 40), V(600, 76), "", 52, TextAlign.Left, TextColour);
        t.Bold = true;
        var d = Label("description", box.Transform, TopLeft, V(280, 130), V(600, 120), "", 32, TextAlign.TopLeft, Dim);
        // The right column is 370 wide and 40 in from the edge, so it takes 410 of the CardSide
        // 430 that Layout keeps free of text, leaving a gap of 20.
        var bestLabel = Label("bestlabel", box.Transform, TopRight, V(-40, 36), V(CardSide - 60, 44), "", 32, TextAlign.Right, Dim);
        var best = Label("best", box.Transform, TopRight, V(-40, 86), V(CardSide - 60, 120), "", 96, TextAlign.Right, Gold);
        best.Bold = true;
        var when = Label("when", box.Transform, TopRight, V(-40, 214), V(CardSide - 60, 44), "", 28, TextAlign.Right, Dim);
        return new Card { Box = box, Title = t, Description = d, BestLabel = bestLabel, Best = best, When = when };
    }

    // ---- opening ------------------------------------------------------------------------------

    public void ShowAchievements(ServiceSnapshot state)
    {
        // Language and formats are read at each opening, so a language change appears the next
        // time the page is shown.
        string lang = Achievements.Language;
        var culture = CultureFor(lang);
        int unlocked = 0;
        for (int i = 0; i < Achievements.All.Length; i++)
        {
            var info = Achievements.All[i];
            var row = rows[i];
            // An achievement missing from the snapshot gives null and is shown as locked, or at 0
            // steps if incremental.
            var s = Find(state.Achievements, info.Id);
            bool done = s?.Unlocked ?? false;
            if (done) unlocked++;
            row.Title.Value = info.Title.In(lang);
            row.Description.Value = info.Description.In(lang);
            row.Title.Color = done ? Gold : TextColour;
            row.Icon.Color = done ? Gold : Dim.WithAlpha(0.45f);

            // An incremental achievement shows its bar until it is unlocked, then switches to the
            // status text like the others.
            bool inProgress = info.Incremental && !done;
            row.Bar.GameObject.SetActive(inProgress);
            row.Status.GameObject.SetActive(!inProgress);
            if (done)
            {
                row.Status.Value = UnlockedText.In(lang);
                row.Status.Color = Success;
                // The stored UTC time is shown as a short date in the player's time zone; an
                // unlock without a time leaves the date blank.
                row.Detail.Value = s!.UnlockedUtc is { } when ? when.ToLocalTime().ToString("d", culture) : "";
            }
            else if (inProgress)
            {
                int steps = s?.Steps ?? 0;
                row.Detail.Value = steps.ToString("N0", culture) + " / " + info.TotalSteps.ToString("N0", culture);
                // The cast to float avoids whole-number division, which would give 0 until the
                // end. 30 of 100 steps gives 0.3, 120 of 100 is held at 1, and a total of 0 gives
                // 0 instead of a division by zero.
                row.Fraction = info.TotalSteps > 0 ? Math.Clamp((float)steps / info.TotalSteps, 0f, 1f) : 0f;
            }
            else
            {
                row.Status.Value = LockedText.In(lang);
                row.Status.Color = Dim;
                row.Detail.Value = "";
            }
        }
        // Comes after the loop because Open runs Layout, which turns each row's Fraction into a
        // bar width.
        Open("achievements", Traduction.succes, AchievementsTitle.In(lang), trophy);
        summary.Value = unlocked.ToString(culture) + " / " + Achievements.All.Length.ToString(culture);
    }

    public void ShowLeaderboards(ServiceSnapshot state)
    {
        string lang = Achievements.Language;
        var culture = CultureFor(lang);
        for (int i = 0; i < Achievements.Leaderboards.Length; i++)
        {
            var info = Achievements.Leaderboards[i];
            var card = cards[i];
            var s = Find(state.Leaderboards, info.Id);
            card.Title.Value = info.Title.In(lang);
            card.Description.Value = info.Description.In(lang);
            card.BestLabel.Value = BestText.In(lang);
            // A best of zero still counts as a score; a missing entry or a null best goes to the
            // other branch.
            if (s?.Best is { } best)
            {
                card.Best.Value = best.ToString("N0", culture) + (info.Percent ? " %" : "");
                card.When.Value = s.ScoreUtc is { } when ? when.ToLocalTime().ToString("d", culture) : "";
                card.Best.FontSize = 96;
            }
            else
            {
                card.Best.Value = NoScoreText.In(lang);
                card.When.Value = "";
                // The phrase is longer than a number, so it gets half the size. Both branches set
                // the size because the same label is reused at each opening.
                card.Best.FontSize = 48;
            }
        }
        Open("leaderboards", Traduction.classement, LeaderboardsTitle.In(lang), podium);
        // The summary label is shared with the achievements page, whose count would otherwise
        // remain.
        summary.Value = "";
    }

    void Open(string page, string tableTitle, string fallbackTitle, Sprite? icon)
    {
        Showing = page;
        // The game's own translation table comes first; the built-in title serves when that entry
        // is null or empty.
        title.Value = string.IsNullOrEmpty(tableTitle) ? fallbackTitle : tableTitle;
        closeLabel.Value = CloseText.In(Achievements.Language);
        headerIcon.Sprite = icon;
        achievementsPage.GameObject.SetActive(page == "achievements");
        leaderboardsPage.GameObject.SetActive(page == "leaderboards");
        GameObject.SetActive(true);
        // Called directly rather than left to Update, which skips layout when the width is
        // unchanged and would leave old bar fills after new progress.
        Layout();
    }

    /// <summary>Closes the panel (its close button and the back key).</summary>
    public void close()
    {
        Showing = "";
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // Returns at once after closing, so a panel just hidden is not laid out.
        if (Input.BackPressed) { Input.ConsumeKey("escape"); close(); return; }
        // Exact comparison of floats works here because laidOutWidth is a copy of an earlier
        // canvas.Width, not a computed value.
        if (canvas.Width != laidOutWidth) Layout();
    }

    // ---- layout -------------------------------------------------------------------------------

    /// <summary>Places the rows for the canvas's width (the height is fixed by the canvas).</summary>
    void Layout()
    {
        float w = canvas.Width;
        laidOutWidth = w;
        // The title starts at 150 and must stop before the summary, whose left edge is 510 from
        // the right. At a width of 1920 it gets 1230 and ends at 1380, 30 short of the summary at
        // 1410.
        title.GetComponent<UiElement>()!.Size = V(MathF.Max(200, w - 2 * Margin - 110 - 500), 84);

        // At a width of 1928, (1928 - 80 - 48) / 3 gives columns of 600, texts of 498 and a bar of
        // 308 beside the detail text. The minimums keep sizes positive on a narrow canvas, though
        // texts may then overlap.
        float colW = (w - 2 * Margin - (Columns - 1) * Gap) / Columns;
        float textW = MathF.Max(120, colW - TextLeft - Pad);
        float lineW = MathF.Max(60, textW - DetailWidth - Pad);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            int col = i % Columns, line = i / Columns;
            row.Box.Position = V(Margin + col * (colW + Gap), ListTop + line * RowStep);
            row.Box.Size = V(colW, RowHeight);
            row.Title.GetComponent<UiElement>()!.Size = V(textW, 36);
            row.Description.GetComponent<UiElement>()!.Size = V(textW, 46);
            row.Status.GetComponent<UiElement>()!.Size = V(lineW, 26);
            row.Bar.Size = V(lineW, BarHeight);
            // A bar of 308 at a Fraction of 0.25 is filled for 77.
            row.Fill.Size = V(lineW * row.Fraction, BarHeight);
        }

        float cardW = MathF.Min(CardMaxWidth, w - 2 * Margin);
        // 280 is where MakeCard starts the texts, right of the tile, and CardSide is the score
        // column: a card of 1500 leaves 790 for title and description.
        float cardText = MathF.Max(200, cardW - 280 - CardSide);
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            card.Box.Position = V(0, CardTop + i * CardStep);
            card.Box.Size = V(cardW, CardHeight);
            card.Title.GetComponent<UiElement>()!.Size = V(cardText, 76);
            card.Description.GetComponent<UiElement>()!.Size = V(cardText, 120);
        }
    }

    // ---- helpers ------------------------------------------------------------------------------

    static AchievementState? Find(AchievementState[] list, string id)
    {
        // The first entry with exactly this id wins, so a later duplicate is ignored; an empty
        // list gives null.
        foreach (var s in list) if (s.Id == id) return s;
        return null;
    }

    static LeaderboardState? Find(LeaderboardState[] list, string id)
    {
        foreach (var s in list) if (s.Id == id) return s;
        return null;
    }

    /// <summary>The language's number and date formats, with a group separator the game's font has.</summary>
    static CultureInfo CultureFor(string lang) => Numbers.Style(lang);
}
