using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>A drawn element: it fills its object's rectangle and may take pointer hits.</summary>
public abstract class Graphic : Component
{
    /// <summary>Base colour or tint.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When set, pointer presses that land on this element stop here (and go to its handlers).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draws into <paramref name="ctx"/>; the rectangle is in local units relative to the pivot.</summary>
    protected internal abstract void Draw(in DrawContext ctx);

    /// <summary>The colour with the subtree's opacity and the state shade of an owning control applied.</summary>
    protected static Color Effective(Color color, in DrawContext ctx)
    {
        var c = ctx.Shade == 0 ? color : color.Shade(ctx.Shade);
        return c.WithAlpha(c.A * ctx.Alpha);
    }
}
