using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Viewer.Ui;

/// <summary>
/// The seek bar: a track with the played part filled and a knob. Pressing or dragging moves the knob; the
/// viewer previews the time while dragging and seeks on release (and along the way, at most one seek at a time).
/// </summary>
internal sealed class SeekBar : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private RectTransform? _fill;
    private RectTransform? _knob;
    private float _value;

    /// <summary>Raised with the fraction (0–1) while the pointer is on the bar, and with released = true when it lets go.</summary>
    public event Action<float, bool>? Scrub;

    /// <summary>True while the pointer holds the bar.</summary>
    public bool Dragging { get; private set; }

    /// <summary>The shown fraction (0–1).</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
            if (Math.Abs(v - _value) < 1e-5f && _fill != null && _fill.AnchorMax.X == v)
                return;
            _value = v;
            Place();
        }
    }

    public void Attach(RectTransform fill, RectTransform knob)
    {
        _fill = fill;
        _knob = knob;
        Place();
    }

    public void OnPointerDown(in PointerEvent e)
    {
        Dragging = true;
        Move(e, released: false);
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (!Dragging)
            return;
        Dragging = false;
        Move(e, released: true);
    }

    public void OnBeginDrag(in PointerEvent e)
    {
        Dragging = true;
        Move(e, released: false);
    }

    public void OnDrag(in PointerEvent e) => Move(e, released: false);

    public void OnEndDrag(in PointerEvent e)
    {
        Dragging = false;
        Move(e, released: true);
    }

    private void Move(in PointerEvent e, bool released)
    {
        var rect = GameObject.Rect!;
        var r = rect.LaidOutRect;
        var (x0, _) = rect.LocalToPixel.Apply(r.XMin, r.YMin);
        var (x1, _) = rect.LocalToPixel.Apply(r.XMax, r.YMin);
        float width = Math.Abs(x1 - x0);
        if (width < 1)
            return;
        Value = (e.Position.X - Math.Min(x0, x1)) / width;
        Scrub?.Invoke(_value, released);
    }

    private void Place()
    {
        if (_fill == null || _knob == null)
            return;
        _fill.AnchorMax = new System.Numerics.Vector2(_value, 1);
        _knob.AnchorMin = new System.Numerics.Vector2(_value, 0.5f);
        _knob.AnchorMax = new System.Numerics.Vector2(_value, 0.5f);
    }
}
