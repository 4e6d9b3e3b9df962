using System.Collections;
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The story scene: puts the back-story on its pages, a paragraph or more to a page, and takes the
/// loading overlay away once the screen is ready.
/// </summary>
public sealed class MenuHistoire : Behaviour
{
    /// <summary>The whole story, when the scene shows it in one text.</summary>
    public Text? histoire;
    /// <summary>The texts of the slider's pages, in order.</summary>
    public Text[] pages = [];

    protected override void Awake()
    {
        if (histoire != null) histoire.Value = Traduction.histoire;
        var parts = Deal(Traduction.histoire, pages.Length);
        for (int i = 0; i < pages.Length; i++) pages[i].Value = parts[i];
        LoadingOverlay.Hide();
    }

    /// <summary>
    /// Splits a story at its blank lines into <paramref name="count"/> pages: whole paragraphs, the
    /// earlier pages taking one more when they do not share out evenly.
    /// </summary>
    public static string[] Deal(string story, int count)
    {
        var result = new string[count];
        if (count == 0) return result;
        var paragraphs = story.Split("\r\n\r\n", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int p = 0;
        for (int i = 0; i < count; i++)
        {
            int take = paragraphs.Length / count + (i < paragraphs.Length % count ? 1 : 0);
            result[i] = string.Join("\r\n\r\n", paragraphs, p, take);
            p += take;
        }
        return result;
    }

    /// <summary>Back to the main menu, behind the loading overlay.</summary>
    public void retour()
    {
        LoadingOverlay.Show();
        MenuChangement.camactuelle = Panel.Menu;
        Engine.Require().Scenes.Load("menu");
    }
}

/// <summary>
/// Hands its pages to the page scroller on the same view once the layout is built, starting on the
/// first page (or a random one), bouncing at the ends unless <see cref="Elastic"/> is off.
/// </summary>
public abstract class PageSlider : Behaviour
{
    public List<GameObject> Banners = new();
    public bool Random;
    public bool Elastic = true;
    public PageScroller? scroller;

    /// <summary>The pages, in order.</summary>
    protected abstract IEnumerable<GameObject?> Pages();

    protected override void Start() => StartSequence("Start", Setup());

    IEnumerator Setup()
    {
        foreach (var page in Pages())
            if (page != null) Banners.Add(page);
        yield return null;
        if (scroller == null) yield break;
        scroller.GoTo(Random ? Rand.Range(0, Banners.Count) : 0);
        scroller.Offset = scroller.Page;
    }

    // after the scroller has moved its pages: a clamped view stops at the first and last page
    protected override void LateUpdate()
    {
        if (Elastic || scroller == null || scroller.PageCount == 0) return;
        float max = scroller.PageCount - 1;
        if (scroller.Offset >= 0 && scroller.Offset <= max) return;
        scroller.Offset = Math.Clamp(scroller.Offset, 0, max);
        var view = scroller.GetComponent<UiElement>();
        if (view == null) return;
        float width = view.CanvasRect.Width;
        for (int i = 0; i < scroller.PageCount; i++)
        {
            var page = scroller.Transform.GetChild(i).GameObject.GetComponent<UiElement>();
            if (page != null) page.Position = new Vector2((i - scroller.Offset) * width, 0);
        }
    }
}

/// <summary>The story's three pages.</summary>
public sealed class Slider : PageSlider
{
    public GameObject? page1, page2, page3;

    protected override IEnumerable<GameObject?> Pages() => [page1, page2, page3];
}

/// <summary>The shop's two pages.</summary>
public sealed class Slider_shop : PageSlider
{
    public GameObject? page1, page2;

    protected override IEnumerable<GameObject?> Pages() => [page1, page2];
}
