using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>
/// Keeps this object's subtree as one picture: on a backend that draws into textures, the subtree is drawn into a
/// texture the size of the object's rectangle on screen and the frame draws that texture as one quad. The picture is
/// drawn again when anything in the subtree draws differently (content, place, opacity, clip) or the rectangle's
/// size in pixels changes (a resized window). The object's own opacity is applied to the quad, so a fade or a
/// breathing opacity reuses the picture. Whatever the subtree draws outside the rectangle is cut off. Without such a
/// backend the subtree is drawn as it is.
/// </summary>
public sealed class RenderCache : Component
{
    internal readonly DrawList Content = new();
    internal readonly List<UiSystem.DrawOp> Drawn = [];

    /// <summary>The picture; null until first drawn or after it was let go.</summary>
    internal Texture? Target { get; set; }

    /// <summary>How many times the picture was drawn (for tests and benchmarks).</summary>
    public int RenderCount { get; internal set; }

    /// <summary>Forgets the picture: the next frame draws the subtree into a new one.</summary>
    public void Invalidate()
    {
        Release();
        Runtime.RequestRedraw();
    }

    protected override void OnDisabled() => Release();

    protected override void OnDestroyed() => Release();

    private void Release()
    {
        Target?.Dispose();
        Target = null;
        Drawn.Clear();
    }
}
