using System.Globalization;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;

namespace Quelmora.Engine.Ui;

/// <summary>A text element: wrapped, aligned and coloured text laid out in its rectangle.</summary>
public sealed class Label : Graphic
{
    private const string Mark = "…";

    private string _text = string.Empty;
    private float _fontSize = 40;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private float _lineSpacing = 1;
    private bool _bold;
    private bool _balanceLines;
    private bool _ellipsis;
    private int _maxLines;
    private ((string Text, float Width, float FontSize, bool Bold) Key, string Shown)? _fitted;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value);
    }

    /// <summary>Em size in layout units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Multiplier of the 1.35 em line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>
    /// When the text wraps, narrows the lines so they come out of similar length instead of leaving a word or two
    /// on the last line (titles, notices). Texts with their own line breaks are left as they are.
    /// </summary>
    public bool BalanceLines
    {
        get => _balanceLines;
        set => Set(ref _balanceLines, value);
    }

    /// <summary>
    /// When the text does not wrap and is wider than the box, it is shown cut between two whole characters and
    /// ended with "…", so that it stays inside the box (names and titles from outside).
    /// </summary>
    public bool Ellipsis
    {
        get => _ellipsis;
        set => Set(ref _ellipsis, value);
    }

    /// <summary>
    /// Most lines shown (0: no limit); a wrapped text that goes on past them ends its last line with "…" inside the
    /// box (texts from outside in a box of fixed height).
    /// </summary>
    public int MaxLines
    {
        get => _maxLines;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Set(ref _maxLines, value);
        }
    }

    /// <summary>The text as it is drawn in a box <paramref name="width"/> wide: <see cref="Text"/>, or its cut form.</summary>
    public string ShownText(float width)
    {
        if (!Ellipsis || Wrap || Text.Length == 0)
            return Text;
        var key = (Text, width, FontSize, Bold);
        if (_fitted is { } fitted && fitted.Key == key)
            return fitted.Shown;
        string shown = Fit(width);
        _fitted = (key, shown);
        return shown;
    }

    /// <summary>The layout for the rectangle as it is now (cached by the text system).</summary>
    public TextLayout GetLayout()
    {
        var r = GameObject.Rect?.LocalRect ?? default;
        return Layout(r).Layout;
    }

    internal (TextLayout Layout, float Shift) Layout(RectF r)
    {
        var settings = new TextSettings(FontSize, r.Width, r.Height, Alignment, Wrap, LineSpacing, Bold, MaxLines);
        if (!BalanceLines)
            return (Runtime.Text.Layout(ShownText(r.Width), settings), 0);
        var layout = Runtime.Text.LayoutBalanced(Text, settings, out float width);
        float shift = Alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (r.Width - width) / 2,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.Width - width,
            _ => 0,
        };
        return (layout, shift);
    }

    // The longest start of the text, in whole characters, that fits with the mark; found by halving.
    private string Fit(float width)
    {
        var text = Runtime.Text;
        if (text.MeasureWidth(Text, FontSize, Bold) <= width)
            return Text;
        var stops = StringInfo.ParseCombiningCharacters(Text);
        int low = 0, high = stops.Length - 1;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (text.MeasureWidth(string.Concat(Text.AsSpan(0, stops[mid]), Mark), FontSize, Bold) <= width)
                low = mid;
            else
                high = mid - 1;
        }
        return low == 0 && text.MeasureWidth(Mark, FontSize, Bold) > width
            ? string.Empty
            : string.Concat(Text.AsSpan(0, stops[low]), Mark);
    }

    protected internal override void Draw(in DrawContext ctx)
    {
        if (Text.Length == 0)
            return;
        var color = Effective(Color, ctx);
        if (color.A <= 0)
            return;
        var r = ctx.Rect;
        var (layout, shift) = Layout(r);
        // The text box's frame: origin at the top-left, y down.
        var boxToLocal = new Affine2D(1, 0, 0, -1, r.XMin + shift, r.YMax);
        var boxToPixel = Affine2D.Compose(boxToLocal, ctx.LocalToPixel);
        Runtime.Text.Draw(ctx.List, layout, boxToPixel, ctx.PixelScale, color);
    }
}
