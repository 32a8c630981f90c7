using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>A drawn element: it fills its object's rectangle and may take pointer hits.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private int _version;

    /// <summary>Base colour or tint.</summary>
    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>When set, pointer presses that land on this element stop here (and go to its handlers).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// Moves whenever what this element draws may have changed; the frame is redrawn when it does. Subclasses
    /// change it through <see cref="Set{T}"/> or <see cref="SetDirty"/>.
    /// </summary>
    public virtual int ContentVersion => _version;

    /// <summary>Draws into <paramref name="ctx"/>; the rectangle is in local units relative to the pivot.</summary>
    protected internal abstract void Draw(in DrawContext ctx);

    /// <summary>Says that the next frame draws this element differently.</summary>
    protected void SetDirty() => _version++;

    /// <summary>Stores <paramref name="value"/> and marks the element changed when it differs from the field.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _version++;
    }

    /// <summary>The colour with the subtree's opacity and the state shade of an owning control applied.</summary>
    protected static Color Effective(Color color, in DrawContext ctx)
    {
        var c = ctx.Shade == 0 ? color : color.Shade(ctx.Shade);
        return c.WithAlpha(c.A * ctx.Alpha);
    }
}
