using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>Frees a picture made for its object when the object goes (the window's copy with it).</summary>
internal sealed class TextureKeeper : Component
{
    public Texture? Texture { get; set; }

    protected override void OnDestroyed() => Texture?.Dispose();
}
