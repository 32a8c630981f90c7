namespace Quelmora.Engine.Rendering;

/// <summary>A backend that holds native textures for <see cref="Texture"/> objects.</summary>
public interface ITextureOwner
{
    /// <summary>Frees the native texture of <paramref name="texture"/>; called on the frame thread.</summary>
    void Release(Texture texture);
}
