using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>
/// The scroll bar of an open drop-down list: a thin groove along the list's right edge with a thumb whose place
/// and length show the part of the list in view. The thumb is dragged with the mouse; a press on the groove
/// beside it brings the thumb's middle there first. The bar's object is wider than the groove, to be easy to hit.
/// </summary>
internal sealed class DropdownScrollBar : Component, IPointerDownHandler, IDragHandler
{
    /// <summary>Width of the groove and the thumb, in layout units.</summary>
    public const float BarWidth = 12;

    /// <summary>Width of the area that takes the mouse.</summary>
    public const float HitWidth = 28;

    /// <summary>The thumb never gets shorter than this, however long the list.</summary>
    public const float MinThumbHeight = 48;

    private static readonly Color GrooveColor = Color.FromHex("#e6dfcc");
    private static readonly Color ThumbColor = Color.FromHex("#b9a66c");
    private static readonly Color ThumbHeldColor = Color.FromHex("#8f7d45");

    private DropdownList? _list;
    private ScrollRect? _scroll;
    private RectTransform? _thumb;
    private Image? _thumbImage;
    private float _shownOffset = float.NaN;
    private float _shownTrack = float.NaN;
    private float _dragStartOffset;
    private float _dragPointer;
    private bool _dragging;

    /// <summary>The thumb's top, in layout units below the groove's top.</summary>
    public float ThumbTop { get; private set; }

    /// <summary>The thumb's length in layout units.</summary>
    public float ThumbHeight { get; private set; }

    /// <summary>The groove's length in layout units.</summary>
    public float TrackHeight => GameObject.Rect?.Height ?? 0;

    /// <summary>Builds the bar on the right edge of <paramref name="panel"/>, inset like the list's rows.</summary>
    public static DropdownScrollBar Add(GameObject panel, float inset, DropdownList list, ScrollRect scroll)
    {
        var runtime = panel.Runtime;
        var obj = new GameObject(runtime, "ScrollBar", panel);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(1, 0);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(1, 0.5f);
        rect.SizeDelta = new Vector2(HitWidth, -2 * inset);
        rect.AnchoredPosition = new Vector2(-inset, 0);
        obj.AddComponent<Image>().Invisible = true;

        var groove = new GameObject(runtime, "Groove", obj);
        var grooveRect = groove.AddComponent<RectTransform>();
        grooveRect.AnchorMin = new Vector2(0.5f, 0);
        grooveRect.AnchorMax = new Vector2(0.5f, 1);
        grooveRect.SizeDelta = new Vector2(BarWidth, 0);
        var grooveImage = groove.AddComponent<Image>();
        grooveImage.Color = GrooveColor;
        grooveImage.CornerRadius = BarWidth / 2;
        grooveImage.RaycastTarget = false;

        var thumb = new GameObject(runtime, "Thumb", obj);
        var thumbRect = thumb.AddComponent<RectTransform>();
        thumbRect.AnchorMin = thumbRect.AnchorMax = new Vector2(0.5f, 1);
        thumbRect.Pivot = new Vector2(0.5f, 1);
        thumbRect.SizeDelta = new Vector2(BarWidth, MinThumbHeight);
        var thumbImage = thumb.AddComponent<Image>();
        thumbImage.Color = ThumbColor;
        thumbImage.CornerRadius = BarWidth / 2;
        thumbImage.RaycastTarget = false;

        var bar = obj.AddComponent<DropdownScrollBar>();
        bar._list = list;
        bar._scroll = scroll;
        bar._thumb = thumbRect;
        bar._thumbImage = thumbImage;
        bar.Refresh();
        return bar;
    }

    /// <summary>Places the thumb for the list's offset; nothing to do (and nothing made) while neither changed.</summary>
    public void Refresh()
    {
        if (_scroll == null || _thumb == null)
            return;
        float offset = _scroll.Offset, track = TrackHeight;
        if (offset == _shownOffset && track == _shownTrack)
            return;
        _shownOffset = offset;
        _shownTrack = track;
        float max = _scroll.MaxOffset, content = _scroll.Content?.Height ?? 0;
        float view = content > 0 ? Math.Min(1, ViewHeight / content) : 1;
        ThumbHeight = Math.Min(track, Math.Max(MinThumbHeight, track * view));
        ThumbTop = max > 0 ? Math.Clamp(offset / max, 0, 1) * (track - ThumbHeight) : 0;
        _thumb.SizeDelta = new Vector2(BarWidth, ThumbHeight);
        _thumb.AnchoredPosition = new Vector2(0, -ThumbTop);
    }

    // A press beside the thumb brings the thumb's middle under the pointer; the keys stay with the list.
    public void OnPointerDown(in PointerEvent e)
    {
        _list?.KeepKeys();
        if (_scroll == null || GameObject.Rect is not { } rect)
            return;
        var r = rect.LaidOutRect;
        var (_, topPx) = rect.LocalToPixel.Apply(0, r.YMax);
        var (_, bottomPx) = rect.LocalToPixel.Apply(0, r.YMin);
        if (bottomPx == topPx)
            return;
        float at = (e.Position.Y - topPx) / (bottomPx - topPx) * TrackHeight;
        if (at >= ThumbTop && at <= ThumbTop + ThumbHeight)
            return;
        MoveThumbTo(at - ThumbHeight / 2);
    }

    public void OnBeginDrag(in PointerEvent e)
    {
        if (_scroll == null)
            return;
        _dragging = true;
        _dragStartOffset = _scroll.Offset;
        _dragPointer = 0;
        if (_thumbImage != null)
            _thumbImage.Color = ThumbHeldColor;
    }

    // The thumb follows the pointer: its travel along the groove spans the whole list.
    public void OnDrag(in PointerEvent e)
    {
        if (!_dragging || _scroll == null)
            return;
        _dragPointer -= e.CanvasDelta.Y;
        float travel = TrackHeight - ThumbHeight;
        if (travel <= 0)
            return;
        _scroll.Offset = Math.Clamp(_dragStartOffset + _dragPointer * _scroll.MaxOffset / travel, 0, _scroll.MaxOffset);
        _list?.Follow();
    }

    public void OnEndDrag(in PointerEvent e)
    {
        _dragging = false;
        if (_thumbImage != null)
            _thumbImage.Color = ThumbColor;
    }

    private float ViewHeight => _scroll?.Viewport?.Height ?? TrackHeight;

    private void MoveThumbTo(float top)
    {
        float travel = TrackHeight - ThumbHeight;
        if (_scroll == null || travel <= 0)
            return;
        _scroll.Offset = Math.Clamp(top, 0, travel) / travel * _scroll.MaxOffset;
        _list?.Follow();
    }
}
