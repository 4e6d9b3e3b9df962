using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Tests.Menus;

public class StorySliderTests
{
    static (GameHarness H, PageScroller Pager, Slider Slider) Story(bool elastic = true)
    {
        var h = MenuKit.SignedIn();
        MenuKit.Press(h, "unehistoire");
        var slider = MenuKit.Find<Slider>(h);
        slider.Elastic = elastic;
        h.Step(3);
        return (h, slider.scroller!, slider);
    }

    /// <summary>
    /// Drags from the view's centre by <paramref name="dx"/> pixels over <paramref name="moveFrames"/>
    /// frames, then holds still for <paramref name="holdFrames"/> before letting go.
    /// </summary>
    static void Drag(GameHarness h, PageScroller pager, float dx, int moveFrames, int holdFrames)
    {
        var start = pager.GetComponent<UiElement>()!.ScreenRect.Center;
        Input.Press(start);
        h.Step();
        for (int i = 1; i <= moveFrames; i++)
        {
            Input.Move(start + new Vector2(dx * i / moveFrames, 0));
            h.Step();
        }
        h.Step(holdFrames);
        Input.Release();
        h.Step();
    }

    static float Width(PageScroller pager) => pager.GetComponent<UiElement>()!.ScreenRect.Width;

    [Fact]
    public void The_story_is_dealt_over_three_pages_and_opens_on_the_first()
    {
        var (h, pager, slider) = Story();
        using var _ = h;
        var pages = MenuKit.Find<MenuHistoire>(h).pages;
        var paragraphs = Traduction.histoire.Split("\r\n\r\n");
        Assert.Equal(3, paragraphs.Length);
        Assert.Equal(paragraphs, pages.Select(t => t.Value));
        Assert.Equal(3, slider.Banners.Count);
        Assert.Equal((0, 0f), (pager.Page, pager.Offset));
        Assert.True(pager.ShowDots);
        // five paragraphs on three pages: two, two, one
        Assert.Equal(new[] { "a\r\n\r\nb", "c\r\n\r\nd", "e" }, MenuHistoire.Deal("a\r\n\r\nb\r\n\r\nc\r\n\r\nd\r\n\r\ne", 3));
    }

    // frames are 8 ms: holding 15 frames is longer than the 100 ms a flick is measured over
    [Theory]
    [InlineData(-0.6f, 8, 15, 1)]   // past half a page: the next one
    [InlineData(-0.3f, 8, 15, 1)]   // a quarter page is enough
    [InlineData(-0.2f, 8, 15, 0)]   // not far enough, and slow: back
    [InlineData(-0.12f, 1, 0, 1)]   // a quick swipe: the next one anyway
    [InlineData(-0.12f, 2, 3, 1)]   // a swipe that rests a few frames before the release is still a swipe
    [InlineData(0.6f, 8, 15, 0)]    // nothing before the first page
    public void A_drag_snaps_to_a_whole_page(float pages, int moveFrames, int holdFrames, int expected)
    {
        var (h, pager, _) = Story();
        using var _h = h;
        Drag(h, pager, pages * Width(pager), moveFrames, holdFrames);
        h.Seconds(1.5f);
        Assert.Equal(expected, pager.Page);
        Assert.Equal(expected, pager.Offset, 3);
        var page = pager.Transform.GetChild(expected).GameObject.GetComponent<UiElement>()!;
        Assert.Equal(0f, page.Position.X, 0);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Past_the_first_page_the_view_bounces_only_when_elastic(bool elastic, bool passesTheEdge)
    {
        var (h, pager, _) = Story(elastic);
        using var _h = h;
        var start = pager.GetComponent<UiElement>()!.ScreenRect.Center;
        Input.Press(start);
        h.Step();
        Input.Move(start + new Vector2(Width(pager) * 0.5f, 0));
        h.Step(2);
        Assert.Equal(passesTheEdge, pager.Offset < -0.01f);
        Assert.True(pager.Offset >= -0.25f);
        Input.Release();
        h.Seconds(1.5f);
        Assert.Equal(0f, pager.Offset, 3);
    }

    [Fact]
    public void The_arrow_keys_and_the_page_dots_turn_the_pages()
    {
        var (h, pager, _) = Story();
        using var _h = h;
        foreach (var key in new[] { "right", "right", "right" }) MenuKit.Key(key);  // no page after the last
        h.Step(6);
        Assert.Equal(2, pager.Page);
        MenuKit.Key("left");
        h.Step(2);
        Assert.Equal(1, pager.Page);
        // the keyboard's focus stays on the back button meanwhile
        Assert.Equal(nameof(MenuHistoire.retour), h.Engine.Ui.Focus.Focused?.HandlerName);

        h.Tap(pager.DotCentre(0));
        Assert.Equal(0, pager.Page);
        h.Tap(pager.DotCentre(2) + new Vector2(6, 4));
        h.Seconds(1.5f);
        Assert.Equal((2, 2f), (pager.Page, MathF.Round(pager.Offset, 3)));
    }
}
