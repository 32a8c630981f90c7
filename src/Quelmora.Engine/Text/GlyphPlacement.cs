namespace Quelmora.Engine.Text;

/// <summary>
/// One character placed by a layout, in design units of the text box (origin top-left, y down).
/// </summary>
/// <param name="Codepoint">The Unicode scalar drawn.</param>
/// <param name="X">Pen position on the baseline, before the character.</param>
/// <param name="Y">The baseline.</param>
/// <param name="Advance">How far the pen moves past it.</param>
/// <param name="Index">Index of its first UTF-16 unit in the text.</param>
public readonly record struct GlyphPlacement(int Codepoint, float X, float Y, float Advance, int Index);
