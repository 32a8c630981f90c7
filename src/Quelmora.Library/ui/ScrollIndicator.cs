/*
 * Draws a scroll position bar and keeps it in step with a ScrollRect. Add builds the track and its
 * child thumb, puts the component on the track object and hands over the parts through Configure.
 * From then on OnTick reads the track height, content height and scroll offset, and sets the
 * thumb's visibility, size and place. Until Configure has run, a tick does nothing.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Ui;

/// <summary>A thin track and thumb along a scroll view's right edge that show how much is shown and where; hidden when everything fits.</summary>
public sealed class ScrollIndicator : Component
{
    private const float MinThumb = 64;

    private ScrollRect? _scroll;
    private Graphic? _track;
    private RectTransform? _thumb;

    /// <summary>Adds the track and thumb to <paramref name="view"/>, <paramref name="inset"/> units in from its right edge.</summary>
    internal static ScrollIndicator Add(GameObject view, ScrollRect scroll, float inset, Color trackColor, Color thumbColor)
    {
        var track = UiKit.Node(view, "ScrollTrack");
        track.Rect!.AnchorMin = new Vector2(1, 0);
        track.Rect.AnchorMax = new Vector2(1, 1);
        track.Rect.Pivot = new Vector2(1, 0.5f);
        // The anchors stretch over the view's height, so -48 leaves a gap of 24 at each end.
        track.Rect.SizeDelta = new Vector2(8, -48);
        track.Rect.AnchoredPosition = new Vector2(-inset, 0);
        var trackImage = Bar(track, trackColor);
        var thumb = UiKit.Node(track, "Thumb");
        thumb.Rect!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(8, 64));
        Bar(thumb, thumbColor);
        var indicator = track.AddComponent<ScrollIndicator>();
        indicator.Configure(scroll, trackImage, thumb.Rect);
        return indicator;
    }

    private static Image Bar(GameObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 4;
        image.RaycastTarget = false;
        return image;
    }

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
        // The half unit of slack keeps tiny rounding differences from showing the bar.
        bool scrolls = total > view + 0.5f;
        if (_thumb.GameObject.ActiveSelf != scrolls)
            _thumb.GameObject.SetActive(scrolls);
        // Only the graphic is switched off, since the track's object also carries this component.
        if (_track != null)
            _track.Enabled = scrolls;
        if (!scrolls)
            return;
        // The thumb takes the share of the track that the track takes of the content: 600 over
        // 2400 gives 150. Math.Clamp needs a track at least MinThumb high.
        float thumb = Math.Clamp(view * view / total, MinThumb, view);
        float along = Math.Clamp(_scroll.Offset / _scroll.MaxOffset, 0, 1);
        _thumb.SetHeight(thumb);
        // Offsets run downwards as negative y; at the end, a 150 thumb on a 600 track sits at
        // -450, touching the bottom.
        _thumb.AnchoredPosition = new(0, -along * (view - thumb));
    }
}
