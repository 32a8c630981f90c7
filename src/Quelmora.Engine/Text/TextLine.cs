namespace Quelmora.Engine.Text;

/// <summary>One line of a layout, in design units of the text box (origin top-left, y down).</summary>
/// <param name="Start">Index of the line's first UTF-16 unit.</param>
/// <param name="End">Index just past its last character, line break excluded.</param>
/// <param name="Width">Width of its ink run, trailing spaces excluded.</param>
/// <param name="X">Left edge after horizontal alignment.</param>
/// <param name="Top">Top of the line box after vertical alignment.</param>
/// <param name="Baseline">The baseline's y.</param>
/// <param name="FirstGlyph">Index of its first placement in <see cref="TextLayout.Glyphs"/>.</param>
/// <param name="GlyphCount">How many placements it has (spaces included).</param>
public readonly record struct TextLine(
    int Start,
    int End,
    float Width,
    float X,
    float Top,
    float Baseline,
    int FirstGlyph,
    int GlyphCount);
