/*
 * Stores the rectangle as centre and half extents, so Distance can fold the four quadrants into
 * one by absolute values.
 */
namespace Quelmora.Library.Ui.Art;

/// <summary>An axis-aligned rectangle from (x0, y0) to (x1, y1) with rounded corners.</summary>
internal sealed class BoxShape : IArtShape
{
    private readonly float _cx, _cy, _hx, _hy, _radius;

    public BoxShape(float x0, float y0, float x1, float y1, float radius = 0)
    {
        _cx = (x0 + x1) / 2;
        _cy = (y0 + y1) / 2;
        // Corners may come in either order.
        _hx = MathF.Abs(x1 - x0) / 2;
        _hy = MathF.Abs(y1 - y0) / 2;
        // A larger radius would exceed half the shorter side.
        _radius = Math.Clamp(radius, 0, MathF.Min(_hx, _hy));
    }

    public float Distance(float x, float y)
    {
        // For a box 0,0 to 100,60 with radius 10, point (110, 30) gives qx 20, qy -20 and distance
        // 10.
        float qx = MathF.Abs(x - _cx) - _hx + _radius;
        float qy = MathF.Abs(y - _cy) - _hy + _radius;
        float outside = MathF.Sqrt((MathF.Max(qx, 0) * MathF.Max(qx, 0)) + (MathF.Max(qy, 0) * MathF.Max(qy, 0)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - _radius;
    }
}
