/*
 * Measures the distance to the centre less the radius, with bounds one pixel wider to hold the
 * soft edge.
 */
namespace Quelmora.Servers.Pictures;

/// <summary>A circle.</summary>
internal sealed class CircleShape(float cx, float cy, float radius) : IShape
{
    public (float Left, float Top, float Right, float Bottom) Bounds => (cx - radius - 1, cy - radius - 1, cx + radius + 1, cy + radius + 1);

    public float Distance(float x, float y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - radius;
}
