namespace Quelmora.Library.Ui.Art;

/// <summary>An axis-aligned ellipse; its distance is approximate away from the outline, exact enough at the edge.</summary>
internal sealed class EllipseShape(float cx, float cy, float rx, float ry) : IArtShape
{
    public float Distance(float x, float y)
    {
        float u = (x - cx) / rx, v = (y - cy) / ry;
        float k = MathF.Sqrt((u * u) + (v * v));
        if (k == 0)
            return -MathF.Min(rx, ry);
        // The gradient's length turns the implicit value into pixels near the outline.
        float gx = u / (rx * k), gy = v / (ry * k);
        return (k - 1) / MathF.Sqrt((gx * gx) + (gy * gy));
    }
}
