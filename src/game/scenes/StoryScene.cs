/*
 * Builds the story screen in code: a camera with scenery, and a canvas holding three pages, each a
 * card with a picture and a text. Build creates the texts empty and hands them to MenuHistoire to
 * be filled, while the page objects go to Slider together with the PageScroller. Illustration
 * draws the picture for a page index, and Worn finishes the hero wherever he appears. The loading
 * overlay is built shown, so the unfilled pages are covered at first.
 */
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>The story: three pages to swipe through, each with its picture and a part of the tale.</summary>
public static class StoryScene
{
    public static readonly Vector2 ViewSize = V(1400, 760);

    public static void Build()
    {
        RunContext.Enter(RunContext.ForScene(RunContext.StoryScene));
        Obj("Traduction").AddComponent<TraductionHost>();
        var cam = Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>();
        Kessi.Game.Scenery.SpaceScenery.AddToMenu(null, cam, 2, -7.4f, -3.4f, 0.4f);

        var canvas = CanvasObj("Canvas");
        var story = canvas.GameObject.AddComponent<MenuHistoire>();

        var view = Ui("Slider", canvas.Transform, Center, V(0, -20), ViewSize);
        var scroller = view.GameObject.AddComponent<PageScroller>();
        scroller.ShowDots = true;
        scroller.ArrowKeys = true;
        // The loop follows this length, but the assignment to slider names page1 to page3 one by
        // one and Illustration chooses a picture by index, so another page means changing all
        // three places.
        var pages = new GameObject[3];
        var texts = new Text[3];
        for (int i = 0; i < pages.Length; i++)
        {
            var page = Ui("page" + (i + 1), view.Transform, Center, Vector2.Zero, ViewSize);
            pages[i] = page.GameObject;
            var card = MenuUi.Panel("card", page.Transform, Center, Vector2.Zero, V(1160, 680));
            Illustration(card.Transform, i);
            var t = Label("text", card.Transform, Bottom, V(0, -70), V(1020, 300), "", 46, TextAlign.Center, UiColors.Text, Bottom);
            t.MinFontSize = 32;
            texts[i] = t;
        }
        // The order matters: texts[i] sits on the card that carries picture i, so a reordered
        // array would put the tale under the wrong pictures.
        story.pages = texts;
        var slider = view.GameObject.AddComponent<Slider>();
        (slider.page1, slider.page2, slider.page3, slider.scroller) = (pages[0], pages[1], pages[2], scroller);

        var back = MenuUi.BackButton(canvas.Transform, TopLeft, V(36, 30), story.retour, nameof(MenuHistoire.retour), out _, TopLeft);
        canvas.GameObject.AddComponent<BackKey>().button = back;

        // the scene starts covered; the story takes the cover away once its pages are filled
        MenuScene.BuildLoadingOverlay(shown: true);
        AppPaused.AddTo(null);
    }

    /// <summary>Ulvar alone after the blast; Kessi adrift; the way home through the debris.</summary>
    static void Illustration(Transform card, int page)
    {
        // The pictures below are placed from the centre of this strip, so a negative x lies to the
        // left, as with the sun at -250.
        var stage = Ui("picture", card, Top, V(0, 40), V(1000, 290), Top).Transform;
        switch (page)
        {
            case 0:
                Picture("sun", stage, Center, V(-250, 0), V(300, 300), SpriteCatalog.Get("glow_soft"), new Color(1, 0.55f, 0.2f, 0.9f));
                Picture("Ulvar", stage, Center, V(180, 10), V(220, 220), SpriteCatalog.Get("planet2"));
                break;
            case 1:
                Worn(Picture("Kessi", stage, Center, V(0, 0), V(200, 200), SpriteCatalog.Get("hero0")));
                Picture("shard", stage, Center, V(-260, 60), V(70, 70), SpriteCatalog.Get("pickup"));
                Picture("rock", stage, Center, V(280, -50), V(110, 110), SpriteCatalog.Get("asteroid1"));
                break;
            // Index 2, the last page, lands here, and so would any index without a case of its
            // own.
            default:
                Picture("fragment", stage, Center, V(-300, 40), V(150, 150), SpriteCatalog.Get("fragment0"));
                Worn(Picture("Kessi", stage, Center, V(-40, -10), V(130, 130), SpriteCatalog.Get("hero0")));
                Picture("Ulvar", stage, Center, V(300, 0), V(150, 150), SpriteCatalog.Get("planet2"));
                break;
        }
    }

    /// <summary>Kessi drifts, in the skin he wears.</summary>
    static void Worn(Image hero)
    {
        hero.GameObject.AddComponent<Bob>();
        SkinPicture.On(hero);
    }
}
