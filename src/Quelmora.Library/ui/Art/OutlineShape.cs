namespace Quelmora.Library.Ui.Art;

/// <summary>A band of <c>width</c> centred on another shape's outline (rings, frames).</summary>
internal sealed class OutlineShape(IArtShape shape, float width) : IArtShape
{
    public float Distance(float x, float y) => MathF.Abs(shape.Distance(x, y)) - (width / 2);
}
