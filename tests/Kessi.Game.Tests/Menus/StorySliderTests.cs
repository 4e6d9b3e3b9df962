using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Tests.Menus;

[Collection("statics")]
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

    /// <summary>Drags from the view's centre by <paramref name="dx"/> pixels, holding still before letting go unless it is a flick.</summary>
    static void Drag(GameHarness h, PageScroller pager, float dx, bool flick = false)
    {
        var start = pager.GetComponent<UiElement>()!.ScreenRect.Center;
        Input.Press(start);
        h.Step();
        int steps = flick ? 1 : 8;
        for (int i = 1; i <= steps; i++)
        {
            Input.Move(start + new Vector2(dx * i / steps, 0));
            h.Step();
        }
        if (!flick) h.Step(5);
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

    [Theory]
    [InlineData(-0.6f, false, 1)]  // past half a page: the next one
    [InlineData(-0.2f, false, 0)]  // not far enough: back
    [InlineData(-0.12f, true, 1)]  // a quick swipe: the next one anyway
    [InlineData(0.6f, false, 0)]   // nothing before the first page
    public void A_drag_snaps_to_a_whole_page(float pages, bool flick, int expected)
    {
        var (h, pager, _) = Story();
        using var _h = h;
        Drag(h, pager, pages * Width(pager), flick);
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
}
