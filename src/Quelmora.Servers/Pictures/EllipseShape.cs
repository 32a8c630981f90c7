/*
 * Estimates the distance to an ellipse's edge by scaling the point to a unit circle.
 */
namespace Quelmora.Servers.Pictures;

/// <summary>An axis-aligned ellipse (distance approximated, exact enough for a one-pixel edge).</summary>
internal sealed class EllipseShape(float cx, float cy, float rx, float ry) : IShape
{
    public (float Left, float Top, float Right, float Bottom) Bounds => (cx - rx - 1, cy - ry - 1, cx + rx + 1, cy + ry + 1);

    public float Distance(float x, float y)
    {
        float px = (x - cx) / rx, py = (y - cy) / ry;
        float k0 = MathF.Sqrt((px * px) + (py * py));
        float k1 = MathF.Sqrt((px * px / (rx * rx)) + (py * py / (ry * ry)));
        // On the edge k0 is 1, giving 0. At the centre k1 is 0, so the smaller radius avoids a
        // division by zero.
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1) / k1;
    }
}
