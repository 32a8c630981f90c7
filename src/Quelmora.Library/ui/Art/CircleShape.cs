/*
 * Subtracts the radius from the distance to the centre, giving zero on the outline.
 */
namespace Quelmora.Library.Ui.Art;

/// <summary>A disc.</summary>
internal sealed class CircleShape(float cx, float cy, float radius) : IArtShape
{
    public float Distance(float x, float y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - radius;
}
