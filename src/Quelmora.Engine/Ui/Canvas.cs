using Quelmora.Engine.Core;

namespace Quelmora.Engine.Ui;

/// <summary>Marks a root object as a drawn surface covering the whole (letterboxed) screen.</summary>
public sealed class Canvas : Component
{
    public CanvasLayer Layer { get; set; } = CanvasLayer.Content;

    /// <summary>Order within the layer; higher draws later (on top). Ties keep root order.</summary>
    public int SortOrder { get; set; }

    /// <summary>When set, keyboard navigation stays inside the topmost such canvas (modal windows).</summary>
    public bool Modal { get; set; }
}
