namespace Quelmora.Engine.Text;

/// <summary>A glyph's plain coverage bitmap made ahead by a <see cref="GlyphPreparer"/> (never changed once made).</summary>
internal readonly record struct PreparedGlyph(byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY);
