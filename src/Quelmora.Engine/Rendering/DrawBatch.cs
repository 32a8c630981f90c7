namespace Quelmora.Engine.Rendering;

/// <summary>A run of triangles that share one texture (or none) and one clip rectangle.</summary>
public readonly record struct DrawBatch(Texture? Texture, PixelRect? Clip, int IndexStart, int IndexCount);
