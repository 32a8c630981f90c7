/*
 * Returns the smallest distance among the parts, so one negative part is enough; without parts, it
 * returns float.MaxValue.
 */
namespace Quelmora.Library.Ui.Art;

/// <summary>Everything inside any of the parts.</summary>
internal sealed class UnionShape(params IArtShape[] parts) : IArtShape
{
    public float Distance(float x, float y)
    {
        float d = float.MaxValue;
        foreach (var part in parts)
            d = MathF.Min(d, part.Distance(x, y));
        return d;
    }
}
