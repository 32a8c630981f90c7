/*
 * Redraws a scroll position marker on each tick from the scroll view's current offset and content
 * height, so it keeps no position of its own. Configure must supply the parts first; until then
 * the tick returns early. The height of this component's own rectangle serves as both the visible
 * height and the thumb's travel range.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Scenes;

/// <summary>A thin track and thumb along a scroll view's right edge that show how much is shown and where; hidden when everything fits.</summary>
public sealed class ScrollIndicator : Component
{
    private const float MinThumb = 64;

    private ScrollRect? _scroll;
    private Graphic? _track;
    private RectTransform? _thumb;

    internal void Configure(ScrollRect scroll, Graphic track, RectTransform thumb)
    {
        _scroll = scroll;
        _track = track;
        _thumb = thumb;
    }

    protected override void OnTick(float deltaTime)
    {
        if (_scroll?.Content is not { } content || _thumb == null || GameObject.Rect is not { } track)
            return;
        float view = track.Height, total = content.Height;
        // The half unit of slack keeps rounding in the layout from showing a bar for content that
        // just fits.
        bool scrolls = total > view + 0.5f;
        if (_thumb.GameObject.ActiveSelf != scrolls)
            _thumb.GameObject.SetActive(scrolls);
        if (_track != null)
            _track.Enabled = scrolls;
        if (!scrolls)
            return;
        // The thumb takes the visible share of the track: view 400 of total 1600 gives 100, while
        // total 4000 would give 40 and is raised to 64.
        float thumb = Math.Clamp(view * view / total, MinThumb, view);
        float along = Math.Clamp(_scroll.Offset / _scroll.MaxOffset, 0, 1);
        _thumb.SetHeight(thumb);
        // The thumb travels only the track's spare length: view 400, thumb 100 and along 0.5 give
        // -150.
        _thumb.AnchoredPosition = new(0, -along * (view - thumb));
    }
}
