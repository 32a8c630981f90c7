using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;

namespace Quelmora.Engine.Ui;

/// <summary>
/// Vertical scroll view. The content is anchored to the top of the viewport; its anchored y is the
/// scroll offset (0 at the top). Dragging past either end stretches elastically and springs back on
/// release; a flick keeps moving and slows down. Motion uses exp(−k·t) so any frame rate gives the same path.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    private bool _dragging;
    private float _dragStartY;
    private float _dragPointerY;
    private float _velocity;
    private float _lastReportedY = float.NaN;
    private float _lastReportedHeight = float.NaN;

    /// <summary>The moving content; anchored to the viewport's top.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Elastic { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of speed kept after one second of free motion.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Layout units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120;

    /// <summary>Layout units per arrow key press.</summary>
    public float LineStep { get; set; } = 60;

    /// <summary>Spring rate back into bounds, per second.</summary>
    public float SpringRate { get; set; } = 12;

    /// <summary>Raised with (0, vertical normalised position) after the content moved or resized.</summary>
    public event Action<Vector2>? ValueChanged;

    public bool IsDragging => _dragging;

    /// <summary>Current speed of the content in layout units per second (positive: toward the end).</summary>
    public float Velocity => _velocity;

    /// <summary>The largest in-bounds offset: content height minus viewport height, at least 0.</summary>
    public float MaxOffset => Content == null ? 0 : Math.Max(0, Content.Height - ViewportHeight);

    /// <summary>The content's anchored y (the scroll offset).</summary>
    public float Offset
    {
        get => Content?.AnchoredPosition.Y ?? 0;
        set
        {
            if (Content != null)
                Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, value);
        }
    }

    /// <summary>1 at the top, 0 at the bottom; beyond while overscrolled. 1 when everything fits.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float max = MaxOffset;
            return max <= 0 ? 1 : 1 - Offset / max;
        }
        set
        {
            _velocity = 0;
            Offset = (1 - value) * MaxOffset;
        }
    }

    public Vector2 NormalizedPosition => new(0, VerticalNormalizedPosition);

    private float ViewportHeight => (Viewport ?? GameObject.Rect)?.Height ?? 0;

    public void OnBeginDrag(in PointerEvent e)
    {
        if (Content == null)
            return;
        _dragging = true;
        _velocity = 0;
        _dragStartY = Offset;
        _dragPointerY = 0;
    }

    public void OnDrag(in PointerEvent e)
    {
        if (!_dragging || Content == null)
            return;
        _dragPointerY += e.CanvasDelta.Y;
        float target = _dragStartY + _dragPointerY;
        float max = MaxOffset;
        if (target < 0)
            target = Elastic ? -Rubber(-target) : 0;
        else if (target > max)
            target = Elastic ? max + Rubber(target - max) : max;
        float dt = Math.Max(Runtime.Clock.DeltaTime, 1f / 240);
        float instant = (target - Offset) / dt;
        _velocity = _velocity * 0.5f + instant * 0.5f;
        Offset = target;
    }

    public void OnEndDrag(in PointerEvent e) => _dragging = false;

    public void OnScroll(in PointerEvent e)
    {
        if (Content == null)
            return;
        _velocity = 0;
        Offset = Math.Clamp(Offset - e.WheelY * ScrollSensitivity, 0, MaxOffset);
    }

    /// <summary>
    /// Moves the content by <paramref name="delta"/> layout units (positive: toward the end), kept in bounds;
    /// false when it was already at that end.
    /// </summary>
    public bool ScrollBy(float delta)
    {
        if (Content == null || _dragging)
            return false;
        float from = Offset, to = Math.Clamp(from + delta, 0, MaxOffset);
        _velocity = 0;
        Offset = to;
        return to != from;
    }

    /// <summary>True when the content can still move in the direction of <paramref name="delta"/>'s sign.</summary>
    public bool CanScroll(float delta) =>
        Content != null && (delta < 0 ? Offset > 0 : delta > 0 && Offset < MaxOffset);

    /// <summary>
    /// The scroll keys: arrows by a line, Page Up/Down by most of the viewport, Home and End to the ends.
    /// False for other keys, and when the content is already at that end.
    /// </summary>
    public bool ScrollByKey(Key key)
    {
        float page = Math.Max(LineStep, ViewportHeight * 0.9f);
        return key switch
        {
            Key.Up => ScrollBy(-LineStep),
            Key.Down => ScrollBy(LineStep),
            Key.PageUp => ScrollBy(-page),
            Key.PageDown => ScrollBy(page),
            Key.Home => ScrollBy(float.NegativeInfinity),
            Key.End => ScrollBy(float.PositiveInfinity),
            _ => false,
        };
    }

    /// <summary>Stops any motion and jumps to the top.</summary>
    public void ScrollToTop()
    {
        _velocity = 0;
        Offset = 0;
    }

    protected override void OnTick(float deltaTime)
    {
        if (Content == null)
            return;
        if (!_dragging)
            Move(deltaTime);
        float y = Offset, h = Content.Height;
        if (y != _lastReportedY || h != _lastReportedHeight)
        {
            _lastReportedY = y;
            _lastReportedHeight = h;
            ValueChanged?.Invoke(NormalizedPosition);
        }
    }

    private void Move(float dt)
    {
        float max = MaxOffset, y = Offset;
        float bound = y < 0 ? 0 : y > max ? max : y;
        if (y != bound)
        {
            // Spring back into bounds; a flick that overshoots loses its speed quickly.
            _velocity *= MathF.Exp(-SpringRate * 2 * dt);
            y += _velocity * dt;
            y = bound + (y - bound) * MathF.Exp(-SpringRate * dt);
            if (MathF.Abs(y - bound) < 0.5f)
            {
                y = bound;
                _velocity = 0;
            }
            Offset = y;
            return;
        }
        if (!Inertia || MathF.Abs(_velocity) < 1)
        {
            _velocity = 0;
            return;
        }
        _velocity *= MathF.Pow(DecelerationRate, dt);
        y += _velocity * dt;
        if (!Elastic)
        {
            float clamped = Math.Clamp(y, 0, max);
            if (clamped != y)
                _velocity = 0;
            y = clamped;
        }
        Offset = y;
    }

    // Resistance grows with the distance past the end; never more than the viewport's height.
    private float Rubber(float over)
    {
        float view = Math.Max(1, ViewportHeight);
        return (1 - 1 / (over * 0.55f / view + 1)) * view;
    }
}
