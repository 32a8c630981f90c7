namespace Quelmora.Servers.Pictures;

/// <summary>The band of a given width along another shape's edge.</summary>
internal sealed class OutlineShape(IShape inner, float width) : IShape
{
    public (float Left, float Top, float Right, float Bottom) Bounds
    {
        get
        {
            var b = inner.Bounds;
            return (b.Left - width, b.Top - width, b.Right + width, b.Bottom + width);
        }
    }

    public float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - (width / 2);
}
