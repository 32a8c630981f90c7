namespace Quelmora.Library.Ui.Art;

/// <summary>A stroke with round ends from (ax, ay) to (bx, by), <c>width</c> thick.</summary>
internal sealed class SegmentShape(float ax, float ay, float bx, float by, float width) : IArtShape
{
    public float Distance(float x, float y)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float lengthSquared = (dx * dx) + (dy * dy);
        float t = lengthSquared > 0 ? Math.Clamp(((px * dx) + (py * dy)) / lengthSquared, 0, 1) : 0;
        float ex = px - (dx * t), ey = py - (dy * t);
        return MathF.Sqrt((ex * ex) + (ey * ey)) - (width / 2);
    }
}
