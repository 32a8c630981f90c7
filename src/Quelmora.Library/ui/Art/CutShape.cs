namespace Quelmora.Library.Ui.Art;

/// <summary>A shape with another cut out of it (holes, notches).</summary>
internal sealed class CutShape(IArtShape shape, IArtShape hole) : IArtShape
{
    public float Distance(float x, float y) => MathF.Max(shape.Distance(x, y), -hole.Distance(x, y));
}
