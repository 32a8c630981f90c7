/*
 * Builds the scroll view that the scroll tests drag and wheel. The view is 900 by 1000 and its
 * content is a child of it, so the scrollable distance is the content height minus 1000.
 */
using System.Numerics;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

internal static class ScrollFixture
{
    /// <summary>A 1000-unit-high masked scroll view with a top-anchored content of the given height.</summary>
    public static (ScrollRect Scroll, RectTransform Content) Make(UiFixture f, float contentHeight)
    {
        var view = f.Box("Scroll", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1000));
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = f.Box("Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, contentHeight), view).Rect!;
        // With the pivot on the top edge too, a height change moves the bottom edge and leaves the
        // top in place.
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        return (scroll, content);
    }
}
