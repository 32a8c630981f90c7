using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>
/// Layout, drawing order, hit-testing and the current selection for every canvas; pointer and keyboard
/// events go through its <see cref="UiInputRouter"/>. When the host gives a reference size, the screen is
/// letterboxed to its aspect and canvases are laid out inside; without one they fill the output at one unit per pixel.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Texture> _uploadsAhead = [];
    private readonly Runtime _runtime;
    private List<DrawOp> _ops = [];
    private List<DrawOp> _previousOps = [];
    private readonly List<HitItem> _hits = [];
    private readonly List<(Selectable Control, Canvas Canvas)> _selectables = [];
    private readonly List<Canvas> _canvasOrder = [];
    private readonly UiInputRouter _input;
    private Selectable? _selected;
    private Vector2? _referenceSize;
    private Color _backgroundColor = Color.Black;
    private DrawList? _frameList;
    private readonly FrameDamage _damage = new();

    /// <summary>Largest side, in pixels, of a picture a <see cref="RenderCache"/> keeps; a larger subtree is drawn as it is.</summary>
    private const int MaxCacheSide = 8192;

    /// <summary>Pixels a kept picture reaches past its rectangle on each side.</summary>
    private const int CacheMargin = 2;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        _input = new UiInputRouter(this, runtime);
    }

    /// <summary>
    /// The canvas size, in layout units, the application is designed for: the letterbox keeps its aspect and a
    /// <see cref="CanvasScaler"/> without a resolution of its own scales from it. Null (the default) uses the
    /// whole output at one unit per pixel.
    /// </summary>
    public Vector2? ReferenceSize
    {
        get => _referenceSize;
        set
        {
            if (value is { } size && !(size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y)))
                throw new ArgumentOutOfRangeException(nameof(value), size, "A reference size is positive in both directions.");
            _referenceSize = value;
            SetOutputSize((int)OutputSize.X, (int)OutputSize.Y);
        }
    }

    /// <summary>The drawable size in pixels (the host sets it).</summary>
    public Vector2 OutputSize { get; private set; } = new(540, 960);

    /// <summary>The letterboxed area in pixels.</summary>
    public PixelRect Viewport { get; private set; } = new(0, 0, 540, 960);

    /// <summary>Colour of the bars outside the viewport and of the cleared frame; black unless the host sets one.</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set
        {
            if (_backgroundColor == value)
                return;
            _backgroundColor = value;
            _runtime.RequestRedraw();
        }
    }

    /// <summary>True when the last layout differs from the one before in what it draws (order, place, opacity, content).</summary>
    public bool LayoutChanged { get; private set; } = true;

    /// <summary>Elements the last layout queued for drawing, after culling (for inspection in tests and benchmarks).</summary>
    public int DrawnElementCount { get; private set; }

    /// <summary>
    /// True when the backend draws a list's passes into textures (the host sets it): <see cref="RenderCache"/>
    /// subtrees are then kept as pictures; otherwise they are drawn as they are.
    /// </summary>
    public bool DrawsToTextures { get; set; }

    /// <summary>Clipboard and text-input switch of the window, when there is one.</summary>
    public IRenderBackend? Clipboard { get; set; }

    /// <summary>Pointer travel in pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The selected control (keyboard focus), or null.</summary>
    public Selectable? Selected => _selected is { IsActiveAndEnabled: true } ? _selected : null;

    /// <summary>True when the selection came from the keyboard (the focus outline shows).</summary>
    public bool KeyboardFocusVisible { get; private set; }

    /// <summary>
    /// Asks for <paramref name="texture"/> to be sent to the window once this frame is laid out, whether or not it is drawn, instead of
    /// in the frame that first shows it (e.g. the next screen's glyph pages, filled while a quiet screen shows).
    /// </summary>
    public void UploadAhead(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _uploadsAhead.Add(texture);
    }

    /// <summary>The textures asked for by <see cref="UploadAhead"/> since the last call, which empties the list.</summary>
    internal Texture[] TakeUploadsAhead()
    {
        if (_uploadsAhead.Count == 0)
            return [];
        var taken = _uploadsAhead.ToArray();
        _uploadsAhead.Clear();
        return taken;
    }

    /// <summary>Sets the drawable size; the viewport keeps the reference aspect, centred.</summary>
    public void SetOutputSize(int width, int height)
    {
        OutputSize = new Vector2(Math.Max(1, width), Math.Max(1, height));
        _runtime.RequestRedraw();
        Viewport = ViewportFor(OutputSize.X, OutputSize.Y, ReferenceSize);
    }

    /// <summary>
    /// The part of a <paramref name="width"/> × <paramref name="height"/> output the canvases fill: all of it without a
    /// reference size, else the largest centred rectangle of the reference's aspect.
    /// </summary>
    public static PixelRect ViewportFor(float width, float height, Vector2? referenceSize)
    {
        float w = width, h = height;
        if (referenceSize is not { } reference)
            return new PixelRect(0, 0, (int)w, (int)h);
        float aspect = reference.X / reference.Y;
        if (w / h > aspect)
            w = MathF.Round(h * aspect);
        else
            h = MathF.Round(w / aspect);
        return new PixelRect((int)((width - w) / 2), (int)((height - h) / 2), (int)w, (int)h);
    }

    /// <summary>Pixels per canvas unit for <paramref name="canvas"/>.</summary>
    public float ScaleOf(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var vp = new Vector2(Viewport.Width, Viewport.Height);
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>();
        if (scaler != null)
            return scaler.ScaleFor(vp);
        return ReferenceSize is { } reference ? vp.X / reference.X : 1;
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
        _runtime.RequestRedraw();
        if (old != null)
            _runtime.Guard(old, "deselect", () => old.OnSelectionChanged(false));
        if (control != null)
            _runtime.Guard(control, "select", () => control.OnSelectionChanged(true));
    }

    /// <summary>Lays out every active canvas and records the drawing order and hit areas.</summary>
    public void UpdateLayout()
    {
        (_previousOps, _ops) = (_ops, _previousOps);
        _ops.Clear();
        _hits.Clear();
        _selectables.Clear();
        _canvasOrder.Clear();
        foreach (var root in _runtime.RootList)
        {
            if (!root.ActiveInHierarchy)
                continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas is { IsActiveAndEnabled: true })
                _canvasOrder.Add(canvas);
        }
        SortCanvases();
        foreach (var canvas in _canvasOrder)
            LayoutCanvas(canvas);
        LayoutChanged = !SameOps(_ops, _previousOps);
        int drawn = 0;
        foreach (var op in _ops)
        {
            if (op.Kind == DrawOpKind.Graphic)
                drawn++;
        }
        DrawnElementCount = drawn;
    }

    // Stable: layer, then sort order, then root order (an insertion sort keeps equal keys in place, without allocating).
    private void SortCanvases()
    {
        for (int i = 1; i < _canvasOrder.Count; i++)
        {
            var item = _canvasOrder[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvasOrder[j], item) > 0)
            {
                _canvasOrder[j + 1] = _canvasOrder[j];
                j--;
            }
            _canvasOrder[j + 1] = item;
        }

        // The layers compare as numbers: an enum's CompareTo boxes both sides, every frame with two canvases or more.
        static int Compare(Canvas a, Canvas b) => a.Layer != b.Layer ? ((int)a.Layer).CompareTo((int)b.Layer) : a.SortOrder.CompareTo(b.SortOrder);
    }

    private static bool SameOps(List<DrawOp> a, List<DrawOp> b)
    {
        if (a.Count != b.Count)
            return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (!a[i].Equals(b[i]))
                return false;
        }
        return true;
    }

    /// <summary>
    /// What differs between the frame drawn last and the one before it, in pixels: the places, before and after, of
    /// every element that draws differently. Null when the two cannot be compared part for part (the first frame,
    /// elements shown, hidden or reordered, a clip changed), so the whole frame differs.
    /// </summary>
    public DamageRegion? LastDamage => _damage.Region;

    /// <summary>Appends the frame's geometry (after <see cref="UpdateLayout"/>).</summary>
    public void Draw(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _frameList = list;
        _damage.BeginFrame(_ops.Count);
        try
        {
            DrawRange(list, 0, _ops.Count, 0, 0);
        }
        finally
        {
            _frameList = null;
        }
        _damage.EndFrame(_ops, new PixelRect(0, 0, (int)OutputSize.X, (int)OutputSize.Y));
    }

    // Draws ops [start, end) into list, moved by (-dx, -dy) pixels (the origin of the picture being drawn).
    private void DrawRange(DrawList list, int start, int end, int dx, int dy)
    {
        var shift = Affine2D.Translation(-dx, -dy);
        // On the frame itself, where each op's geometry lands is noted, so the next frame knows what it must mend.
        bool onFrame = ReferenceEquals(list, _frameList);
        for (int i = start; i < end; i++)
        {
            var op = _ops[i];
            int at = i, firstVertex = list.Vertices.Length;
            var clip = list.CurrentClip;
            switch (op.Kind)
            {
                case DrawOpKind.Graphic:
                    var g = op.Graphic!;
                    try
                    {
                        g.Draw(new DrawContext(list, op.Rect, Shifted(op.Transform, dx, dy, shift), op.Alpha, op.Shade));
                    }
                    catch (Exception ex)
                    {
                        _runtime.ReportException(g, "draw", ex);
                    }
                    break;
                case DrawOpKind.Post:
                    try
                    {
                        op.Post!.PostDraw(new DrawContext(list, op.Rect, Shifted(op.Transform, dx, dy, shift), op.Alpha, op.Shade));
                    }
                    catch (Exception ex)
                    {
                        _runtime.ReportException(null, "draw", ex);
                    }
                    break;
                case DrawOpKind.PushClip:
                    list.PushClip(Moved(op.Clip, dx, dy));
                    break;
                case DrawOpKind.PopClip:
                    list.PopClip();
                    break;
                case DrawOpKind.CacheBegin:
                    DrawCached(list, i, dx, dy);
                    i = op.End;
                    break;
            }
            // A kept picture's ops all land where its quad does.
            if (onFrame)
                _damage.Note(at, i, list.Vertices[firstVertex..], clip);
        }
    }

    // A kept picture: drawn again into its texture when its subtree draws differently, then placed as one quad.
    private void DrawCached(DrawList list, int begin, int dx, int dy)
    {
        var op = _ops[begin];
        var cache = op.Cache!;
        var area = op.Clip;
        if (!IsFresh(cache, begin, area))
        {
            if (cache.Target is not { IsDisposed: false } t || t.Width != area.Width || t.Height != area.Height)
            {
                cache.Target?.Dispose();
                cache.Target = Texture.CreateTarget(area.Width, area.Height, cache.GameObject.Name);
            }
            cache.Content.Clear();
            DrawRange(cache.Content, begin + 1, op.End, area.X, area.Y);
            (_frameList ?? list).AddPass(cache.Target, cache.Content);
            cache.Drawn.Clear();
            for (int i = begin + 1; i < op.End; i++)
                cache.Drawn.Add(Relative(_ops[i], begin, area));
            cache.RenderCount++;
        }
        // The picture holds premultiplied colour: the opacity scales all four channels.
        float a = op.Alpha;
        list.AddQuad(cache.Target, area.X - dx, area.Y - dy, area.Right - dx, area.Bottom - dy, new Color(a, a, a, a));
    }

    private bool IsFresh(RenderCache cache, int begin, PixelRect area)
    {
        if (cache.Target is not { IsDisposed: false } t || t.Width != area.Width || t.Height != area.Height)
            return false;
        int end = _ops[begin].End;
        if (cache.Drawn.Count != end - begin - 1)
            return false;
        for (int i = begin + 1; i < end; i++)
        {
            if (!cache.Drawn[i - begin - 1].Equals(Relative(_ops[i], begin, area)))
                return false;
        }
        return true;
    }

    // An op as seen from the picture's origin, so a kept picture compares equal wherever the subtree sits.
    private static DrawOp Relative(DrawOp op, int begin, PixelRect area) => op with
    {
        Transform = Affine2D.Compose(op.Transform, Affine2D.Translation(-area.X, -area.Y)),
        Clip = op.Kind is DrawOpKind.PushClip or DrawOpKind.CacheBegin ? Moved(op.Clip, area.X, area.Y) : op.Clip,
        End = op.Kind == DrawOpKind.CacheBegin ? op.End - begin : 0,
    };

    private static Affine2D Shifted(in Affine2D m, int dx, int dy, in Affine2D shift) =>
        dx == 0 && dy == 0 ? m : Affine2D.Compose(m, shift);

    private static PixelRect Moved(PixelRect r, int dx, int dy) => new(r.X - dx, r.Y - dy, r.Width, r.Height);

    /// <summary>The topmost element that takes hits at <paramref name="pixel"/>, or null.</summary>
    public Graphic? HitTest(Vector2 pixel)
    {
        // Later entries are painted over earlier ones, so the first match from the end is the
        // topmost.
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            // The clip includes its left and top edges and excludes right and bottom: with X = 0
            // and Right = 100, pixel 99.5 is inside and 100 is not. Parts hidden by a mask
            // therefore take no hits.
            if (h.Clip is { } c && (pixel.X < c.X || pixel.X >= c.Right || pixel.Y < c.Y || pixel.Y >= c.Bottom))
                continue;
            // The pixel is brought into the element's own space, so the plain rectangle test also
            // holds for moved, scaled or rotated elements.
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
        // An object whose root has no Canvas gets 1, so callers can divide by the result without a
        // special case.
        return canvas != null ? ScaleOf(canvas) : 1;
    }

    internal void ProcessInput(IReadOnlyList<InputEvent> events) => _input.Process(events);

    /// <summary>The canvases in drawing order, from the last layout.</summary>
    internal IReadOnlyList<Canvas> CanvasOrder => _canvasOrder;

    /// <summary>The selectable controls in drawing order with their canvases, from the last layout.</summary>
    internal IReadOnlyList<(Selectable Control, Canvas Canvas)> Selectables => _selectables;

    /// <summary>Shows the focus outline on the selection (a key acted on it).</summary>
    internal void ShowKeyboardFocus() => KeyboardFocusVisible = true;

    private void LayoutCanvas(Canvas canvas)
    {
        var root = canvas.GameObject;
        var rt = root.Rect;
        if (rt == null)
            return;
        float s = ScaleOf(canvas);
        var size = new Vector2(Viewport.Width, Viewport.Height) / s;
        // The rectangle is centred on the origin. For a 540 × 960 viewport at (0, 0) and scale 0.5
        // it spans -540 to 540 by -960 to 960, and the canvas point (100, 200) lands on pixel
        // (320, 380).
        var rect = new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y);
        // Canvas units (centre origin, y up) to pixels (y down).
        var toPixel = new Affine2D(s, 0, 0, -s, Viewport.X + Viewport.Width / 2f, Viewport.Y + Viewport.Height / 2f);
        var state = new VisitState(1, true, true, null, canvas);
        Visit(root, rt, rect, toPixel, state);
    }

    /// <summary>
    /// What a subtree inherits from its ancestors. It is passed by value, so a change made for one
    /// object reaches its descendants but not its siblings.
    /// </summary>
    private readonly record struct VisitState(float Alpha, bool Interactable, bool Blocks, PixelRect? Clip, Canvas Canvas);

    private void Visit(GameObject obj, RectTransform rt, RectF rect, Affine2D toPixel, VisitState state)
    {
        rt.LocalToPixel = toPixel;
        rt.LaidOutRect = rect;

        float shade = 0;
        Selectable? selectable = null;
        IPostDraw? post = null;
        RectMask? mask = null;
        RenderCache? cache = null;
        foreach (var c in obj.ComponentList)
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
                case RenderCache rc:
                    cache = rc;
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

        // An element whose rectangle lies wholly outside the screen or its mask's clip is neither drawn nor hit: a
        // long list then emits only what shows. Its children are still visited, since they may lie elsewhere.
        var bounds = PixelBounds(rect, toPixel);
        var screen = new PixelRect(0, 0, (int)OutputSize.X, (int)OutputSize.Y);
        var visible = state.Clip is { } clipped ? clipped.Intersect(screen) : screen;
        bool culled = !Overlaps(visible, bounds);

        // A kept picture covers what shows of the rectangle; the subtree is drawn into it at full opacity, and the
        // object's opacity goes on the quad.
        int cacheAt = -1;
        float outerAlpha = state.Alpha;
        if (cache != null && DrawsToTextures && !culled)
        {
            // Edges are smoothed a little past the rectangle: the picture keeps a margin for them.
            var area = visible.Intersect(new PixelRect(bounds.X - CacheMargin, bounds.Y - CacheMargin,
                bounds.Width + (2 * CacheMargin), bounds.Height + (2 * CacheMargin)));
            if (area.Width > 0 && area.Height > 0 && area.Width <= MaxCacheSide && area.Height <= MaxCacheSide)
            {
                cacheAt = _ops.Count;
                _ops.Add(new DrawOp(DrawOpKind.CacheBegin, null, null, rect, toPixel, state.Alpha, 0, area, 0, cache));
                state = state with { Alpha = 1, Clip = area };
            }
        }

        if (!culled)
        {
            foreach (var c in obj.ComponentList)
            {
                if (c is Graphic g && g.IsActiveAndEnabled)
                {
                    _ops.Add(new DrawOp(DrawOpKind.Graphic, g, null, rect, toPixel, state.Alpha, shade, default, g.ContentVersion));
                    if (g.RaycastTarget && state.Blocks && toPixel.TryInvert(out var inverse))
                        _hits.Add(new HitItem(g, inverse, rect, state.Clip));
                }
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

        foreach (var child in obj.ChildList)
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
        if (cacheAt >= 0)
        {
            _ops[cacheAt] = _ops[cacheAt] with { End = _ops.Count };
            _ops.Add(new DrawOp(DrawOpKind.CacheEnd, null, null, rect, toPixel, 0, 0, default));
        }
        // After the picture: a focus outline may reach past the rectangle.
        if (post != null && !culled)
            _ops.Add(new DrawOp(DrawOpKind.Post, null, post, rect, toPixel, outerAlpha, shade, default, post.DrawState));
    }

    private static bool Overlaps(PixelRect a, PixelRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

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
        // A thousandth of a pixel of rounding in the transforms does not widen the box by a whole pixel.
        const float slack = 1e-3f;
        int ix = (int)MathF.Floor(x0 + slack), iy = (int)MathF.Floor(y0 + slack);
        return new PixelRect(ix, iy, (int)MathF.Ceiling(x1 - slack) - ix, (int)MathF.Ceiling(y1 - slack) - iy);
    }

    internal enum DrawOpKind
    {
        Graphic,
        Post,
        PushClip,
        PopClip,

        /// <summary>Opens a kept picture: Clip is its area in pixels, Alpha the quad's opacity, End the index of its <see cref="CacheEnd"/>.</summary>
        CacheBegin,
        CacheEnd,
    }

    internal readonly record struct DrawOp(DrawOpKind Kind, Graphic? Graphic, IPostDraw? Post, RectF Rect, Affine2D Transform, float Alpha, float Shade, PixelRect Clip, int Version = 0, RenderCache? Cache = null, int End = 0);

    /// <summary>
    /// Holds the inverse, computed once during layout, so a hit test needs no matrix inversion; a
    /// null Clip means no mask lies above the graphic.
    /// </summary>
    private readonly record struct HitItem(Graphic Graphic, Affine2D Inverse, RectF Rect, PixelRect? Clip);
}
