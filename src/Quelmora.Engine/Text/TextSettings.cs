namespace Quelmora.Engine.Text;

/// <summary>
/// What a text layout depends on. Sizes are in design units (the canvas's layout units); a layout is the same
/// whatever the window's pixel size, which only decides the glyph bitmaps.
/// </summary>
/// <param name="FontSize">Em size in design units.</param>
/// <param name="Width">Box width; lines wrap at it when <paramref name="Wrap"/> is set.</param>
/// <param name="Height">Box height, for vertical alignment.</param>
/// <param name="LineSpacing">Multiplier of the line height (1.35 × em at 1).</param>
/// <param name="MaxLines">
/// Most lines shown (0: no limit). A text that goes on past them ends its last line with "…", cut to fit the box width.
/// </param>
public readonly record struct TextSettings(
    float FontSize,
    float Width,
    float Height,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrap = true,
    float LineSpacing = 1f,
    bool Bold = false,
    int MaxLines = 0);
