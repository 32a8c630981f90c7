namespace Quelmora.Engine.Rendering;

/// <summary>A captured or decoded RGBA image, top row first.</summary>
public sealed record PixelImage(int Width, int Height, byte[] Rgba);
