/*
 * Starts the game for one language and screen size, walks it from screen to screen and measures
 * the texts found there. Every_text_fits_on_every_screen drives the walk, Check gathers the
 * visible texts of the active canvases, and Misfit lays each one out by estimate. Misfits go into
 * one list that is asserted at the end, so a single run reports them all. The screens are chosen
 * through static fields such as camactuelle, and some frames are stepped after each change before
 * anything is measured.
 */
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Tests.Menus;

/// <summary>
/// Every interface text on every screen fits its box in every language: wrapped at its box width
/// at its smallest size, no word is wider than the box and the lines are no taller than it. Glyphs
/// are estimated at DejaVu Sans' average advance (0.55 of the size, 0.6 bold).
/// </summary>
public class TextFitTests
{
    /// <summary>
    /// Five languages at two sizes make ten cases, and each case boots the game twice, offline and
    /// online.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var lang in new[] { "en", "fr", "de", "es", "it" })
        {
            d.Add(lang, 1280, 720);
            d.Add(lang, 1920, 1080);
        }
        return d;
    }

    /// <summary>
    /// At size 20 a character counts as 11 wide, or 12 in bold, whatever the letter.
    /// </summary>
    static float Advance(Text t, float size) => size * (t.Bold ? 0.6f : 0.55f);

    /// <summary>Why a text does not fit its box, or null.</summary>
    static string? Misfit(Text t, Rect box, bool mustBeOnCanvas, Rect canvas)
    {
        // A text that may shrink is measured at its smallest size, since it can still fit there
        // when its normal size does not. A fixed text has just the one size.
        float size = t.ShrinkToFit ? t.MinFontSize : t.FontSize, adv = Advance(t, size);
        int lines = 0;
        // Line ends are made alike first, so that a "\r" is not counted as a character. An empty
        // paragraph still takes up a line.
        foreach (var para in t.Plain.Replace("\r\n", "\n").Split('\n'))
        {
            lines++;
            // Without wrapping a paragraph is one line, so its full length has to fit the width.
            if (!t.Wrap)
            {
                if (para.Length * adv > box.Width + 0.5f) return $"line '{para}' is {para.Length * adv:0} wide in {box.Width:0}";
                continue;
            }
            // The width used so far on the current line. With size 20 in a box 100 wide, two
            // four-letter words take 44 + 11 + 44 = 99 and share a line. A third would reach 154,
            // so it starts a new line with x = 44.
            float x = 0;
            foreach (var word in para.Split(' '))
            {
                float w = word.Length * adv;
                // Wrapping breaks at spaces alone, so a word wider than the box can never fit. The
                // half unit of slack allows for rounding.
                if (w > box.Width + 0.5f) return $"word '{word}' is {w:0} wide in {box.Width:0}";
                if (x > 0 && x + adv + w > box.Width) { lines++; x = w; }
                else x += (x > 0 ? adv : 0) + w;
            }
        }
        // Line spacing counts between lines and not after the last: three lines at size 20 are 2 ×
        // 23 + 20 = 66 tall.
        float height = (lines - 1) * size * 1.15f + size;
        if (height > box.Height + 0.5f) return $"{lines} lines are {height:0} tall in {box.Height:0}";
        if (mustBeOnCanvas && (box.X < -0.5f || box.Y < -0.5f || box.Right > canvas.Width + 0.5f || box.Bottom > canvas.Height + 0.5f))
            return $"box {box} leaves the screen";
        return null;
    }

    /// <summary>
    /// Adds to the caller's list and count instead of asserting, so the walk goes on after a
    /// misfit.
    /// </summary>
    static void Check(GameHarness h, string screen, List<string> problems, ref int checkedTexts)
    {
        foreach (var canvas in h.Engine.Ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var texts = new List<Text>();
            canvas.GameObject.GetComponentsInChildren(texts, includeInactive: false);
            foreach (var t in texts)
            {
                // Hidden, empty and almost transparent texts are not seen by the player, and
                // counting them would weaken the minimum asserted at the end.
                if (!t.IsActiveAndEnabled || t.Plain.Length == 0 || t.Alpha <= 0.01f) continue;
                var e = t.GetComponent<UiElement>()!;
                // pages and rolls slide through a clipping window
                bool scrolled = t.GameObject.GetComponentInParent<PageScroller>() != null;
                // A text under a PageScroller may lie outside the canvas, but it must still fit
                // its own box.
                var why = Misfit(t, e.CanvasRect, !scrolled, canvas.Rect);
                checkedTexts++;
                if (why != null) problems.Add($"{screen}: {t.GameObject.Name} \"{Short(t.Plain)}\": {why}");
            }
        }
    }

    /// <summary>
    /// Keeps a reported problem on one line: the text is cut to 40 characters and its line breaks
    /// become a visible sign.
    /// </summary>
    static string Short(string s) => (s.Length > 40 ? s[..40] + "…" : s).Replace("\r\n", "⏎");

    /// <summary>
    /// The caller disposes the harness. The screen size is set once the harness exists, and two
    /// frames pass before the caller measures.
    /// </summary>
    static GameHarness Boot(string lang, int w, int hgt, bool offline = false)
    {
        var h = new GameHarness(new GameOptions { Lang = lang, Offline = offline });
        Screen.Width = w;
        Screen.Height = hgt;
        h.Step(2);
        return h;
    }

    /// <summary>The shop's pop-ups, its video panel, the reward's two faces and the advert cards, each subject of the timed one.</summary>
    static void ShopPopUps(GameHarness h, List<string> problems, ref int count)
    {
        // The caller must have the shop open, with enough gold in savegold for the skin question.
        // That question comes before the error, because the error's opener sets savegold to "0"
        // and leaves it there.
        var shop = MenuKit.Find<MenuBoutique>(h);
        var iap = MenuKit.Find<MenuIAP>(h);
        (Action Open, string Name, Action Close)[] popUps =
        [
            (shop.cliquepub, "shop+removal question", shop.nonconfirmer),
            (shop.cliqueskin2, "shop+skin question", shop.nonconfirmer),
            (() => { GPG_CloudSaveSystem.savegold = "0"; h.Step(); shop.cliqueskin2(); }, "shop+error", shop.erreurconfirmer),
            (iap.display, "shop+video", iap.ok),
            (() => PubPopUp.reussi = true, "shop+reward", iap.okrecompense),
            (() => PubPopUp.lerreur = true, "shop+reward error", iap.okrecompense),
        ];
        // Each pop-up is closed again before the next opens, so a problem is listed under the
        // screen it belongs to.
        foreach (var (open, name, close) in popUps)
        {
            open();
            h.Step(2);
            Check(h, name, problems, ref count);
            close();
            h.Step();
        }
        foreach (var kind in new[] { AdvertKind.Rewarded, AdvertKind.Timed })
        {
            Assert.True(AdvertCard.Show(kind, _ => { }));
            h.Step(2);
            var card = AdvertCard.Instance!;
            // The timed card is measured once for each of its subjects, the rewarded card a single
            // time.
            foreach (var subject in kind == AdvertKind.Timed ? AdvertCard.Subjects : [""])
            {
                card.ShowSubject(subject);
                h.Step();
                Check(h, kind + " card " + subject, problems, ref count);
            }
            // Waits out the card, as the next kind can be shown once this one is gone. The
            // rewarded length is used for both kinds.
            h.Seconds(AdvertCard.RewardedLength + 0.2f);
            Assert.False(AdvertCard.IsShowing);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_fits_on_every_screen(string lang, int w, int hgt)
    {
        var problems = new List<string>();
        int count = 0;

        // offline: the sign-in message covers the main menu
        using (var h = Boot(lang, w, hgt, offline: true))
        {
            // Without this check a menu that came up without its message would be measured and
            // pass.
            Assert.True(MenuKit.Find<PlayGamesScript>(h).erreur!.ActiveSelf);
            Check(h, "menu+error", problems, ref count);
        }

        using (var h = Boot(lang, w, hgt))
        {
            // long figures everywhere
            (GPG_CloudSaveSystem.saveScoretotal, GPG_CloudSaveSystem.saveDistancetotal, GPG_CloudSaveSystem.saveMort,
                GPG_CloudSaveSystem.saveVictoire, GPG_CloudSaveSystem.savegoldtotal, GPG_CloudSaveSystem.saverunTime,
                GPG_CloudSaveSystem.saveratio, GPG_CloudSaveSystem.saveacte1, GPG_CloudSaveSystem.saveacte2, GPG_CloudSaveSystem.savegold) =
                ("987654321", "123456789", "99999", "99999", "9999999", "3600000", "99999", "143", "204", "9999999");
            h.Step();
            Check(h, "menu", problems, ref count);
            // The shop comes last because ShopPopUps, called after the loop, needs it open.
            foreach (var (value, name) in new[] { (1, "stats"), (5, "credits"), (2, "shop") })
            {
                MenuChangement.camactuelle = value;
                h.Step(2);
                Assert.Equal(name, SurvivalSwitch.Screen());
                Check(h, name, problems, ref count);
            }
            ShopPopUps(h, problems, ref count);
            MenuChangement.camactuelle = Panel.Menu;
            h.Step(2);

            MenuChangement.camactuelle = Panel.Run;
            h.Step(3);
            Check(h, "run", problems, ref count);
            // Both scores are 59999 and are set before AtDeadMomentNiveau, so the results are
            // measured with long figures.
            SaveGPGMort.score = 999 * 60 + 59;
            SaveGPGMort.score2 = 999 * 60 + 59;
            SaveGPGMort.mort = true;
            SaveGPGMort.AtDeadMomentNiveau();
            h.Step(30);
            Assert.Equal("results", SurvivalSwitch.Screen());
            Check(h, "results", problems, ref count);

            h.Engine.LoadSceneNow("histoire");
            h.Step(3);
            Check(h, "story", problems, ref count);
            h.Engine.LoadSceneNow("menu-niveau");
            h.Step(3);
            Check(h, "levelselect", problems, ref count);

            // Registers a small scene as "level", with a camera, a canvas and the adventure
            // results, so both outcomes can be measured without playing a level.
            h.Engine.Scenes.Replace("level", () =>
            {
                Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>();
                var canvas = CanvasObj("Canvas", null, 20);
                var results = ResultsScreens.BuildAdventure(canvas.Transform);
                var sw = Obj("MenuChangementNiveau").AddComponent<MenuChangementNiveau>();
                (sw.jeu, sw.menumort) = (Obj("jeu"), results.Root);
            });
            // The outcome and the panel are static and are set before the load, so the scene comes
            // up on its results. It is loaded again for the second outcome.
            foreach (bool death in new[] { true, false })
            {
                SaveGPGMort.mort = death;
                MenuChangementNiveau.camactuelle = Panel.Results;
                h.Engine.LoadSceneNow("level");
                h.Step(30);
                Check(h, death ? "level defeat" : "level victory", problems, ref count);
            }
        }
        // Guards against an empty pass: if the walk found hardly any texts, the list of problems
        // would be empty as well.
        Assert.True(count > 60, $"only {count} texts looked at");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
