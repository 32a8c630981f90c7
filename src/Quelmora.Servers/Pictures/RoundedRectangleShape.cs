/*
 * Gives the signed distance to a rounded rectangle, negative inside, by folding the point into one
 * quadrant around the centre and measuring from a box shrunk by the radius.
 */
namespace Quelmora.Servers.Pictures;

/// <summary>A rectangle with rounded corners.</summary>
internal sealed class RoundedRectangleShape(float left, float top, float width, float height, float radius) : IShape
{
    public (float Left, float Top, float Right, float Bottom) Bounds => (left - 1, top - 1, left + width + 1, top + height + 1);

    public float Distance(float x, float y)
    {
        float hw = width / 2, hh = height / 2;
        // Capped at half the shorter side: a 10 by 4 box asked for radius 5 gets 2.
        float r = MathF.Min(radius, MathF.Min(hw, hh));
        float qx = MathF.Abs(x - (left + hw)) - hw + r;
        float qy = MathF.Abs(y - (top + hh)) - hh + r;
        float outside = MathF.Sqrt((MathF.Max(qx, 0) * MathF.Max(qx, 0)) + (MathF.Max(qy, 0) * MathF.Max(qy, 0)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}
