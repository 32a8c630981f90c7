using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>
/// Remembers the ops of the frame drawn last and the pixels each one's geometry covered, and tells from the next
/// frame's ops which pixels changed: the old and new places of every op that draws differently. Ops inside a kept
/// picture cover the picture's quad. When the two frames' ops do not pair up one for one, or a clip changed, the
/// whole frame counts as changed.
/// </summary>
internal sealed class FrameDamage
{
    private List<UiSystem.DrawOp> _drawnOps = [];
    private List<PixelRect> _drawnBoxes = [];
    private List<PixelRect> _boxes = [];
    private readonly DamageRegion _region = new();
    private bool _comparable;

    /// <summary>The changed pixels of the last frame; null when all of it changed.</summary>
    public DamageRegion? Region => _comparable ? _region : null;

    public void BeginFrame(int opCount)
    {
        _boxes.Clear();
        for (int i = 0; i < opCount; i++)
            _boxes.Add(default);
    }

    /// <summary>Ops [first, last] drew <paramref name="geometry"/> (the frame's vertices they added) under <paramref name="clip"/>.</summary>
    public void Note(int first, int last, ReadOnlySpan<Vertex> geometry, PixelRect? clip)
    {
        var box = Bounds(geometry, clip);
        for (int i = first; i <= last && i < _boxes.Count; i++)
            _boxes[i] = box;
    }

    /// <summary>Compares the frame just drawn with the one before, then keeps it for the next comparison.</summary>
    public void EndFrame(List<UiSystem.DrawOp> ops, PixelRect screen)
    {
        _region.Clear();
        _comparable = Compare(ops, screen);
        _drawnOps.Clear();
        _drawnOps.AddRange(ops);
        (_drawnBoxes, _boxes) = (_boxes, _drawnBoxes);
    }

    private bool Compare(List<UiSystem.DrawOp> ops, PixelRect screen)
    {
        if (ops.Count != _drawnOps.Count || ops.Count != _drawnBoxes.Count)
            return false;
        for (int i = 0; i < ops.Count; i++)
        {
            var now = ops[i];
            var before = _drawnOps[i];
            if (now.Equals(before))
                continue;
            if (now.Kind != before.Kind || !ReferenceEquals(now.Graphic, before.Graphic) || !ReferenceEquals(now.Post, before.Post)
                || !ReferenceEquals(now.Cache, before.Cache) || now.Kind is UiSystem.DrawOpKind.PushClip or UiSystem.DrawOpKind.PopClip)
            {
                return false;
            }
            _region.Add(_drawnBoxes[i], screen);
            _region.Add(_boxes[i], screen);
        }
        return true;
    }

    // The whole pixels the vertices touch, inside the clip.
    private static PixelRect Bounds(ReadOnlySpan<Vertex> geometry, PixelRect? clip)
    {
        if (geometry.IsEmpty)
            return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in geometry)
        {
            x0 = MathF.Min(x0, v.X);
            y0 = MathF.Min(y0, v.Y);
            x1 = MathF.Max(x1, v.X);
            y1 = MathF.Max(y1, v.Y);
        }
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
            return new PixelRect(int.MinValue / 4, int.MinValue / 4, int.MaxValue / 2, int.MaxValue / 2);
        int ix = (int)MathF.Floor(Math.Max(x0, -1e6f)), iy = (int)MathF.Floor(Math.Max(y0, -1e6f));
        var box = new PixelRect(ix, iy, (int)MathF.Ceiling(Math.Min(x1, 1e6f)) - ix, (int)MathF.Ceiling(Math.Min(y1, 1e6f)) - iy);
        return clip is { } c ? box.Intersect(c) : box;
    }
}
