using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>
/// Layout, drawing order, hit-testing, pointer and keyboard dispatch and the current selection for
/// every canvas. The screen is letterboxed to the design aspect; canvases are laid out inside it.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<DrawOp> _ops = [];
    private readonly List<HitItem> _hits = [];
    private readonly List<(Selectable Control, Canvas Canvas)> _selectables = [];
    private readonly List<Canvas> _canvasOrder = [];
    private bool _pointerHeld;
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;
    private GameObject? _pressed;
    private IPointerClickHandler? _clickTarget;
    private GameObject? _clickObject;
    private IDragHandler? _dragTarget;
    private bool _dragging;
    private Selectable? _hovered;
    private Selectable? _selected;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The design canvas size the letterbox keeps the aspect of.</summary>
    public Vector2 DesignSize { get; set; } = new(1080, 1920);

    /// <summary>The drawable size in pixels (the host sets it).</summary>
    public Vector2 OutputSize { get; private set; } = new(540, 960);

    /// <summary>The letterboxed area in pixels.</summary>
    public PixelRect Viewport { get; private set; } = new(0, 0, 540, 960);

    /// <summary>Colour of the bars outside the viewport and of the cleared frame.</summary>
    public Color BackgroundColor { get; set; } = Color.FromHex("#101a33");

    /// <summary>Clipboard and text-input switch of the window, when there is one.</summary>
    public IRenderBackend? Clipboard { get; set; }

    /// <summary>Pointer travel in pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The selected control (keyboard focus), or null.</summary>
    public Selectable? Selected => _selected is { IsActiveAndEnabled: true } ? _selected : null;

    /// <summary>True when the selection came from the keyboard (the focus outline shows).</summary>
    public bool KeyboardFocusVisible { get; private set; }

    /// <summary>Sets the drawable size; the viewport keeps the design aspect, centred.</summary>
    public void SetOutputSize(int width, int height)
    {
        OutputSize = new Vector2(Math.Max(1, width), Math.Max(1, height));
        float aspect = DesignSize.X / DesignSize.Y;
        float w = OutputSize.X, h = OutputSize.Y;
        if (w / h > aspect)
            w = MathF.Round(h * aspect);
        else
            h = MathF.Round(w / aspect);
        Viewport = new PixelRect((int)((OutputSize.X - w) / 2), (int)((OutputSize.Y - h) / 2), (int)w, (int)h);
    }

    /// <summary>Pixels per canvas unit for <paramref name="canvas"/>.</summary>
    public float ScaleOf(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var vp = new Vector2(Viewport.Width, Viewport.Height);
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>();
        return scaler?.ScaleFor(vp) ?? vp.X / DesignSize.X;
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 CanvasSizeOf(Canvas canvas) => new Vector2(Viewport.Width, Viewport.Height) / ScaleOf(canvas);

    /// <summary>Moves the selection (null clears it).</summary>
    public void SetSelected(Selectable? control, bool viaKeyboard = false)
    {
        var old = Selected;
        KeyboardFocusVisible = viaKeyboard && control != null;
        if (old == control)
            return;
        _selected = control;
        if (old != null)
            _runtime.Guard(old, "deselect", () => old.OnSelectionChanged(false));
        if (control != null)
            _runtime.Guard(control, "select", () => control.OnSelectionChanged(true));
    }

    /// <summary>Lays out every active canvas and records the drawing order and hit areas.</summary>
    public void UpdateLayout()
    {
        _ops.Clear();
        _hits.Clear();
        _selectables.Clear();
        _canvasOrder.Clear();
        foreach (var root in _runtime.Roots)
        {
            if (!root.ActiveInHierarchy)
                continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas is { IsActiveAndEnabled: true })
                _canvasOrder.Add(canvas);
        }
        // Stable: layer, then sort order, then root order.
        var ordered = _canvasOrder.Select((c, i) => (c, i)).OrderBy(t => t.c.Layer).ThenBy(t => t.c.SortOrder).ThenBy(t => t.i).Select(t => t.c).ToArray();
        _canvasOrder.Clear();
        _canvasOrder.AddRange(ordered);
        foreach (var canvas in _canvasOrder)
            LayoutCanvas(canvas);
    }

    /// <summary>Appends the frame's geometry (after <see cref="UpdateLayout"/>).</summary>
    public void Draw(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var op in _ops)
        {
            switch (op.Kind)
            {
                case DrawOpKind.Graphic:
                    var ctx = new DrawContext(list, op.Rect, op.Transform, op.Alpha, op.Shade);
                    var g = op.Graphic!;
                    _runtime.Guard(g, "draw", () => g.Draw(ctx));
                    break;
                case DrawOpKind.Post:
                    var pctx = new DrawContext(list, op.Rect, op.Transform, op.Alpha, op.Shade);
                    var p = op.Post!;
                    _runtime.Guard(null, "draw", () => p.PostDraw(pctx));
                    break;
                case DrawOpKind.PushClip:
                    list.PushClip(op.Clip);
                    break;
                case DrawOpKind.PopClip:
                    list.PopClip();
                    break;
            }
        }
    }

    /// <summary>The topmost element that takes hits at <paramref name="pixel"/>, or null.</summary>
    public Graphic? HitTest(Vector2 pixel)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (h.Clip is { } c && (pixel.X < c.X || pixel.X >= c.Right || pixel.Y < c.Y || pixel.Y >= c.Bottom))
                continue;
            var (x, y) = h.Inverse.Apply(pixel.X, pixel.Y);
            if (h.Rect.Contains(new Vector2(x, y)))
                return h.Graphic;
        }
        return null;
    }

    /// <summary>The centre of an object's rectangle in output pixels, from the last layout.</summary>
    public Vector2 CenterInPixels(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var c = rect.LaidOutRect.Center;
        var (x, y) = rect.LocalToPixel.Apply(c.X, c.Y);
        return new Vector2(x, y);
    }

    /// <summary>Pixels per canvas unit of the canvas that holds <paramref name="obj"/>.</summary>
    public float ScaleAt(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj;
        while (root.Parent != null)
            root = root.Parent;
        var canvas = root.GetComponent<Canvas>();
        return canvas != null ? ScaleOf(canvas) : 1;
    }

    internal void ProcessInput(IReadOnlyList<InputEvent> events)
    {
        if (events.Count == 0)
            return;
        bool laidOut = false;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                case InputEventKind.PointerUp:
                case InputEventKind.PointerMove:
                case InputEventKind.Wheel:
                    if (!laidOut)
                    {
                        UpdateLayout();
                        laidOut = true;
                    }
                    HandlePointer(e);
                    break;
                case InputEventKind.KeyDown:
                    if (!laidOut)
                    {
                        UpdateLayout();
                        laidOut = true;
                    }
                    HandleKey(e);
                    break;
                case InputEventKind.TextInput:
                    if (Selected is IKeyboardInput input && e.Text != null)
                    {
                        var text = e.Text;
                        _runtime.Guard(Selected, "text input", () => input.OnText(text));
                    }
                    break;
                case InputEventKind.TextEditing:
                    if (Selected is ITextComposition ime)
                    {
                        var (text, at, length) = (e.Text ?? string.Empty, e.CompositionStart, e.CompositionLength);
                        _runtime.Guard(Selected, "composition", () => ime.OnComposition(text, at, length));
                    }
                    break;
            }
        }
    }

    private void HandlePointer(in InputEvent e)
    {
        var p = new Vector2(e.X, e.Y);
        var delta = p - _lastPointer;
        _lastPointer = p;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                PointerDown(p);
                break;
            case InputEventKind.PointerMove:
                PointerMove(p, delta);
                break;
            case InputEventKind.PointerUp:
                PointerUp(p, delta);
                break;
            case InputEventKind.Wheel:
                var hit = HitTest(p)?.GameObject;
                var handler = FindHandler<IScrollHandler>(hit, out _);
                if (handler != null)
                {
                    var ev = new PointerEvent(p, p, Vector2.Zero, e.WheelY);
                    _runtime.Guard(handler as Component, "scroll", () => handler.OnScroll(ev));
                }
                break;
        }
    }

    private void PointerDown(Vector2 p)
    {
        if (_pointerHeld)
            PointerUp(p, Vector2.Zero);
        _pointerHeld = true;
        _pressPosition = p;
        _dragging = false;
        var hit = HitTest(p)?.GameObject;
        _pressed = hit;
        var ev = new PointerEvent(p, p, Vector2.Zero);
        var down = FindHandler<IPointerDownHandler>(hit, out _);
        _clickTarget = FindHandler<IPointerClickHandler>(hit, out _clickObject);
        _dragTarget = FindHandler<IDragHandler>(hit, out _);
        var selectable = FindHandler<Selectable>(hit, out _);
        SetSelected(selectable is { IsInteractable: true } ? selectable : null);
        SetHovered(null);
        if (down != null)
            _runtime.Guard(down as Component, "pointer down", () => down.OnPointerDown(ev));
    }

    private void PointerMove(Vector2 p, Vector2 delta)
    {
        if (!_pointerHeld)
        {
            var over = FindHandler<Selectable>(HitTest(p)?.GameObject, out _);
            SetHovered(over);
            return;
        }
        if (_dragTarget == null)
            return;
        float scale = _pressed != null ? ScaleAt(_pressed) : 1;
        var canvasDelta = new Vector2(delta.X / scale, -delta.Y / scale);
        if (!_dragging)
        {
            if (Vector2.Distance(p, _pressPosition) < DragThreshold)
                return;
            _dragging = true;
            // A drag cancels the press: no click follows.
            if (_clickTarget is Selectable s)
                s.CancelPress();
            _clickTarget = null;
            var total = new Vector2((p.X - _pressPosition.X) / scale, -(p.Y - _pressPosition.Y) / scale);
            var begin = new PointerEvent(p, _pressPosition, Vector2.Zero);
            var target = _dragTarget;
            _runtime.Guard(target as Component, "begin drag", () => target.OnBeginDrag(begin));
            canvasDelta = total;
        }
        var ev = new PointerEvent(p, _pressPosition, canvasDelta);
        var drag = _dragTarget;
        _runtime.Guard(drag as Component, "drag", () => drag.OnDrag(ev));
    }

    private void PointerUp(Vector2 p, Vector2 delta)
    {
        if (!_pointerHeld)
            return;
        if (delta != Vector2.Zero)
            PointerMove(p, delta);
        _pointerHeld = false;
        var ev = new PointerEvent(p, _pressPosition, Vector2.Zero);
        var up = FindHandler<IPointerUpHandler>(_pressed, out _);
        if (up != null)
            _runtime.Guard(up as Component, "pointer up", () => up.OnPointerUp(ev));
        if (_dragging)
        {
            var drag = _dragTarget!;
            _runtime.Guard(drag as Component, "end drag", () => drag.OnEndDrag(ev));
        }
        else if (_clickTarget != null && _clickObject != null && IsWithin(HitTest(p)?.GameObject, _clickObject))
        {
            var click = _clickTarget;
            _runtime.Guard(click as Component, "click", () => click.OnPointerClick(ev));
        }
        _pressed = null;
        _clickTarget = null;
        _clickObject = null;
        _dragTarget = null;
        _dragging = false;
    }

    private void HandleKey(in InputEvent e)
    {
        var selected = Selected;
        if (selected is IKeyboardInput input && e.Key != Key.Tab && e.Key != Key.Enter)
        {
            var key = e.Key;
            var mods = e.Modifiers;
            bool used = false;
            _runtime.Guard(selected, "key", () => used = input.OnKey(key, mods));
            if (used)
                return;
        }
        switch (e.Key)
        {
            case Key.Tab:
                Navigate((e.Modifiers & KeyModifiers.Shift) != 0 ? -1 : 1);
                break;
            case Key.Up:
            case Key.Left:
                Navigate(-1);
                break;
            case Key.Down:
            case Key.Right:
                Navigate(1);
                break;
            case Key.Enter:
                if (selected != null && !e.Repeat)
                {
                    KeyboardFocusVisible = true;
                    _runtime.Guard(selected, "submit", selected.OnSubmit);
                }
                break;
        }
    }

    // Moves the selection through the interactable controls in drawing order, inside the topmost modal canvas if any.
    private void Navigate(int step)
    {
        Canvas? modal = null;
        foreach (var c in _canvasOrder)
        {
            if (c.Modal)
                modal = c;
        }
        var candidates = _selectables.Where(s => s.Control.IsInteractable && (modal == null || s.Canvas == modal)).Select(s => s.Control).ToList();
        if (candidates.Count == 0)
            return;
        int at = Selected != null ? candidates.IndexOf(Selected) : -1;
        int next = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : ((at + step) % candidates.Count + candidates.Count) % candidates.Count;
        SetSelected(candidates[next], viaKeyboard: true);
    }

    private void SetHovered(Selectable? over)
    {
        if (_hovered == over)
            return;
        if (_hovered != null)
            _hovered.IsHovered = false;
        _hovered = over;
        if (over != null)
            over.IsHovered = true;
    }

    private static bool IsWithin(GameObject? obj, GameObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == ancestor)
                return true;
        }
        return false;
    }

    private static T? FindHandler<T>(GameObject? start, out GameObject? owner) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is T t && c.IsActiveAndEnabled)
                {
                    owner = o;
                    return t;
                }
            }
        }
        owner = null;
        return null;
    }

    private void LayoutCanvas(Canvas canvas)
    {
        var root = canvas.GameObject;
        var rt = root.Rect;
        if (rt == null)
            return;
        float s = ScaleOf(canvas);
        var size = new Vector2(Viewport.Width, Viewport.Height) / s;
        var rect = new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y);
        // Canvas units (centre origin, y up) to pixels (y down).
        var toPixel = new Affine2D(s, 0, 0, -s, Viewport.X + Viewport.Width / 2f, Viewport.Y + Viewport.Height / 2f);
        var state = new VisitState(1, true, true, null, canvas);
        Visit(root, rt, rect, toPixel, state);
    }

    private readonly record struct VisitState(float Alpha, bool Interactable, bool Blocks, PixelRect? Clip, Canvas Canvas);

    private void Visit(GameObject obj, RectTransform rt, RectF rect, Affine2D toPixel, VisitState state)
    {
        rt.LocalToPixel = toPixel;
        rt.LaidOutRect = rect;

        float shade = 0;
        Selectable? selectable = null;
        IPostDraw? post = null;
        RectMask? mask = null;
        foreach (var c in obj.Components)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            switch (c)
            {
                case CanvasGroup group:
                    state = state with { Alpha = state.Alpha * group.Alpha, Interactable = state.Interactable && group.Interactable, Blocks = state.Blocks && group.BlocksRaycasts };
                    break;
                case Selectable sel:
                    selectable = sel;
                    post = sel;
                    break;
                case RectMask m:
                    mask = m;
                    break;
                case IPostDraw pd:
                    post ??= pd;
                    break;
            }
        }
        if (selectable != null)
        {
            state = state with { Alpha = state.Alpha * selectable.VisualAlpha };
            shade = selectable.VisualShade;
            if (selectable.PressOffset != 0)
            {
                toPixel = Affine2D.Compose(Affine2D.Translation(0, -selectable.PressOffset), toPixel);
                rt.LocalToPixel = toPixel;
            }
            _selectables.Add((selectable, state.Canvas));
        }
        if (state.Alpha <= 0.001f)
            return;

        foreach (var c in obj.Components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled)
            {
                _ops.Add(new DrawOp(DrawOpKind.Graphic, g, null, rect, toPixel, state.Alpha, shade, default));
                if (g.RaycastTarget && state.Blocks && toPixel.TryInvert(out var inverse))
                    _hits.Add(new HitItem(g, inverse, rect, state.Clip));
            }
        }

        if (mask != null)
        {
            var clip = PixelBounds(rect, toPixel);
            if (state.Clip is { } outer)
                clip = outer.Intersect(clip);
            state = state with { Clip = clip };
            _ops.Add(new DrawOp(DrawOpKind.PushClip, null, null, rect, toPixel, 0, 0, clip));
        }

        foreach (var child in obj.Children)
        {
            if (!child.ActiveInHierarchy)
                continue;
            var crt = child.Rect;
            if (crt == null)
                continue;
            var childRect = crt.Compute(rect);
            var childToPixel = Affine2D.Compose(crt.LocalToParent(rect), toPixel);
            Visit(child, crt, childRect, childToPixel, state);
        }

        if (mask != null)
            _ops.Add(new DrawOp(DrawOpKind.PopClip, null, null, rect, toPixel, 0, 0, default));
        if (post != null)
            _ops.Add(new DrawOp(DrawOpKind.Post, null, post, rect, toPixel, state.Alpha, shade, default));
    }

    private static PixelRect PixelBounds(RectF r, Affine2D m)
    {
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        (xs[0], ys[0]) = m.Apply(r.XMin, r.YMin);
        (xs[1], ys[1]) = m.Apply(r.XMax, r.YMin);
        (xs[2], ys[2]) = m.Apply(r.XMax, r.YMax);
        (xs[3], ys[3]) = m.Apply(r.XMin, r.YMax);
        float x0 = MathF.Min(MathF.Min(xs[0], xs[1]), MathF.Min(xs[2], xs[3]));
        float x1 = MathF.Max(MathF.Max(xs[0], xs[1]), MathF.Max(xs[2], xs[3]));
        float y0 = MathF.Min(MathF.Min(ys[0], ys[1]), MathF.Min(ys[2], ys[3]));
        float y1 = MathF.Max(MathF.Max(ys[0], ys[1]), MathF.Max(ys[2], ys[3]));
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        return new PixelRect(ix, iy, (int)MathF.Ceiling(x1) - ix, (int)MathF.Ceiling(y1) - iy);
    }

    private enum DrawOpKind
    {
        Graphic,
        Post,
        PushClip,
        PopClip,
    }

    private readonly record struct DrawOp(DrawOpKind Kind, Graphic? Graphic, IPostDraw? Post, RectF Rect, Affine2D Transform, float Alpha, float Shade, PixelRect Clip);

    private readonly record struct HitItem(Graphic Graphic, Affine2D Inverse, RectF Rect, PixelRect? Clip);
}
