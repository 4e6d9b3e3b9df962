using System.Globalization;
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>The arrows beside an act's pages: one page on or back; each hides at its end.</summary>
public sealed class PageArrows : Behaviour
{
    public PageScroller? pager;
    public Button? precedente, suivante;

    public void pageprecedente() { if (pager != null) pager.GoTo(pager.Page - 1); }
    public void pagesuivante() { if (pager != null) pager.GoTo(pager.Page + 1); }

    protected override void Update()
    {
        if (pager == null) return;
        precedente?.GameObject.SetActive(pager.Page > 0);
        suivante?.GameObject.SetActive(pager.Page < pager.PageCount - 1);
    }
}
