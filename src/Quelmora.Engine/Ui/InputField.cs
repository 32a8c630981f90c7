using System.Numerics;
using System.Text;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;

namespace Quelmora.Engine.Ui;

/// <summary>
/// A single-line text input as a desktop user expects it: a caret placed by click or keys, selection with Shift,
/// Ctrl+A, double-click or a drag, word steps and deletes with Ctrl, copy, cut and paste through the clipboard,
/// an input method's composition shown underlined at the caret, character rules with a limit, and a password
/// mask. Enter submits. The field draws the text of <see cref="TextComponent"/> itself, scrolled so the caret
/// stays in view and clipped to the label's rectangle; the label holds the shown text and gives the style.
/// </summary>
public sealed class InputField : Selectable, IKeyboardInput, ITextComposition, IDragHandler
{
    private const char MaskChar = '●';
    private const double MultiClickSeconds = 0.5;

    private string _text = string.Empty;
    private int _caret;
    private int _anchor;
    private string _composition = string.Empty;
    private int _compositionCursor;
    private int _compositionSelected;
    private float _scroll;
    private double _blinkStart;
    private double _lastDownTime = double.NegativeInfinity;
    private int _lastDownIndex = -1;
    private int _clicks;
    private bool _dragSelecting;
    private bool _revealPassword;
    private Label? _textComponent;
    private (PixelRect Area, int CursorX)? _reportedArea;

    /// <summary>The label whose rectangle, font and colour the text is drawn with; the field draws it in its place.</summary>
    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            if (_textComponent != null && _textComponent != value)
                _textComponent.Enabled = true;
            _textComponent = value;
            if (value != null && IsActiveAndEnabled)
                value.Enabled = false;
            Refresh();
        }
    }

    /// <summary>Shown while the text and the composition are empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>Most characters (UTF-16 units) accepted; 0 for no limit. Pasted text is cleaned before it is cut to fit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Assigning this leaves the stored text and labels as they are: the character rule applies to
    /// the next insertion or assignment, the mask at the next Refresh.
    /// </summary>
    public InputContentType ContentType { get; set; }

    /// <summary>An extra rule for which characters the field keeps (after the content type's); others are dropped.</summary>
    public Func<Rune, bool>? CharacterFilter { get; set; }

    /// <summary>For a password field: shows the text in clear (a screen's "show password" toggle sets it).</summary>
    public bool RevealPassword
    {
        get => _revealPassword;
        set
        {
            _revealPassword = value;
            Refresh();
        }
    }

    /// <summary>True when the text is shown as a mask: then it can be neither copied nor cut.</summary>
    public bool IsMasked => ContentType == InputContentType.Password && !_revealPassword;

    public Color CaretColor { get; set; } = Color.FromHex("#1b1f2a");

    /// <summary>Caret width in layout units.</summary>
    public float CaretWidth { get; set; } = 3;

    /// <summary>Drawn behind the selected text.</summary>
    public Color SelectionColor { get; set; } = Color.FromHex("#a8cdff");

    /// <summary>Seconds of one caret blink (shown for the first half); it restarts whenever the caret moves.</summary>
    public double BlinkPeriod { get; set; } = 1.0;

    public event Action<string>? ValueChanged;

    /// <summary>Raised when editing ends (deselection or Enter).</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised on Enter (not while a composition is open: there Enter commits it).</summary>
    public event Action<string>? Submitted;

    /// <summary>True while selected: keys and text go here.</summary>
    public bool IsFocused => Runtime.Ui.Selected == this;

    /// <summary>The caret index (0 .. text length); setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            _anchor = _caret;
            CaretMoved();
        }
    }

    /// <summary>Start of the selection (equals <see cref="SelectionEnd"/> when nothing is selected).</summary>
    public int SelectionStart => Math.Min(_anchor, _caret);

    public int SelectionEnd => Math.Max(_anchor, _caret);

    public bool HasSelection => _anchor != _caret;

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>The input method's uncommitted text, shown at the caret but not yet part of <see cref="Text"/>.</summary>
    public string Composition => _composition;

    /// <summary>How far the text is scrolled left to keep the caret in view, in layout units.</summary>
    public float ScrollOffset => _scroll;

    /// <summary>The text; setting it applies the character rules and limit and raises <see cref="ValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => _text;
        set
        {
            string clean = Fit(value ?? string.Empty);
            if (clean == _text)
                return;
            _text = clean;
            _caret = Math.Min(_caret, _text.Length);
            _anchor = Math.Min(_anchor, _text.Length);
            Refresh();
            ValueChanged?.Invoke(_text);
        }
    }

    /// <summary>Sets the text without raising <see cref="ValueChanged"/>; the caret goes to the end.</summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = Fit(value ?? string.Empty);
        _caret = _anchor = _text.Length;
        Refresh();
    }

    /// <summary>Selects from <paramref name="anchor"/> to <paramref name="caret"/> (the caret end moves with Shift).</summary>
    public void Select(int anchor, int caret)
    {
        _anchor = Math.Clamp(anchor, 0, _text.Length);
        _caret = Math.Clamp(caret, 0, _text.Length);
        CaretMoved();
    }

    public void SelectAll() => Select(0, _text.Length);

    protected override void OnEnabled()
    {
        if (_textComponent != null)
            _textComponent.Enabled = false;
        Refresh();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // Without the field the label draws its text itself again.
        if (_textComponent != null)
            _textComponent.Enabled = true;
    }

    public override void OnPointerDown(in PointerEvent e)
    {
        // No pressed look: a text field does not sink like a button while the mouse is held.
        if (!IsInteractable)
            return;
        if (_composition.Length > 0)
            return;
        int index = IndexAtPixel(e.Position);
        double now = Runtime.Clock.Time;
        _clicks = now - _lastDownTime <= MultiClickSeconds && Math.Abs(index - _lastDownIndex) <= 1 ? _clicks + 1 : 1;
        _lastDownTime = now;
        _lastDownIndex = index;
        if (_clicks == 2)
        {
            var (start, end) = IsMasked ? (0, _text.Length) : TextWords.WordAt(_text, index);
            Select(start, end);
        }
        else if (_clicks >= 3)
        {
            SelectAll();
        }
        else
        {
            bool shift = (Runtime.Input.Modifiers & KeyModifiers.Shift) != 0;
            Select(shift ? _anchor : index, index);
        }
    }

    public void OnBeginDrag(in PointerEvent e) => _dragSelecting = IsFocused && IsInteractable && _composition.Length == 0;

    public void OnDrag(in PointerEvent e)
    {
        if (!_dragSelecting)
            return;
        _caret = IndexAtPixel(e.Position);
        CaretMoved();
    }

    public void OnEndDrag(in PointerEvent e) => _dragSelecting = false;

    public override void OnSubmit()
    {
        if (_composition.Length > 0)
            return;
        Submitted?.Invoke(_text);
        EndEdit?.Invoke(_text);
    }

    public void OnText(string text)
    {
        if (!IsInteractable || string.IsNullOrEmpty(text))
            return;
        _composition = string.Empty;
        Insert(text);
        Refresh();
    }

    public void OnComposition(string text, int cursor, int selectedLength)
    {
        if (!IsInteractable)
            return;
        text ??= string.Empty;
        // The first composed character replaces the selection, as typing would.
        if (text.Length > 0 && _composition.Length == 0 && HasSelection)
            Replace(SelectionStart, SelectionEnd, string.Empty);
        _composition = text;
        _compositionCursor = Utf16Offset(text, 0, cursor);
        _compositionSelected = Utf16Offset(text, _compositionCursor, selectedLength) - _compositionCursor;
        Refresh();
    }

    public bool OnKey(Key key, KeyModifiers modifiers)
    {
        if (!IsInteractable)
            return false;
        // While composing, the input method owns the editing keys.
        if (_composition.Length > 0)
            return key != Key.Escape;
        bool ctrl = (modifiers & KeyModifiers.Control) != 0;
        bool shift = (modifiers & KeyModifiers.Shift) != 0;
        switch (key)
        {
            case Key.Left:
                if (HasSelection && !shift)
                    CaretPosition = SelectionStart;
                else
                    MoveCaret(ctrl ? WordLeft(_caret) : TextWords.Previous(_text, _caret), shift);
                return true;
            case Key.Right:
                if (HasSelection && !shift)
                    CaretPosition = SelectionEnd;
                else
                    MoveCaret(ctrl ? WordRight(_caret) : TextWords.Next(_text, _caret), shift);
                return true;
            case Key.Home:
                MoveCaret(0, shift);
                return true;
            case Key.End:
                MoveCaret(_text.Length, shift);
                return true;
            case Key.Backspace:
                if (HasSelection)
                    Replace(SelectionStart, SelectionEnd, string.Empty);
                else if (_caret > 0)
                    Replace(ctrl ? WordLeft(_caret) : TextWords.Previous(_text, _caret), _caret, string.Empty);
                return true;
            case Key.Delete:
                if (HasSelection)
                    Replace(SelectionStart, SelectionEnd, string.Empty);
                else if (_caret < _text.Length)
                    Replace(_caret, ctrl ? WordRight(_caret) : TextWords.Next(_text, _caret), string.Empty);
                return true;
            case Key.A when ctrl:
                SelectAll();
                return true;
            case Key.C when ctrl:
                if (HasSelection && !IsMasked)
                    Runtime.Ui.Clipboard?.SetClipboardText(SelectedText);
                return true;
            case Key.X when ctrl:
                if (HasSelection && !IsMasked)
                {
                    Runtime.Ui.Clipboard?.SetClipboardText(SelectedText);
                    Replace(SelectionStart, SelectionEnd, string.Empty);
                }
                return true;
            case Key.V when ctrl:
                var clip = Runtime.Ui.Clipboard?.GetClipboardText();
                if (!string.IsNullOrEmpty(clip))
                    Insert(clip);
                return true;
            default:
                return false;
        }
    }

    protected internal override void OnSelectionChanged(bool selected)
    {
        Runtime.Ui.Clipboard?.SetTextInput(selected, InputKind());
        _reportedArea = null;
        _dragSelecting = false;
        if (selected)
        {
            // Moving in with Tab selects the whole text, ready to be typed over.
            if (Runtime.Ui.KeyboardFocusVisible)
                SelectAll();
            CaretMoved();
        }
        else
        {
            _composition = string.Empty;
            EndEdit?.Invoke(_text);
        }
        Refresh();
    }

    protected override void OnTick(float deltaTime)
    {
        UpdateScroll();
        if (IsFocused)
        {
            ReportInputArea();
            // The caret's next blink edge needs a frame of its own, also on a screen that is otherwise still.
            double period = BlinkPeriod > 0 ? BlinkPeriod : 1;
            double since = Runtime.Clock.Time - _blinkStart;
            Runtime.WakeAt(_blinkStart + ((Math.Floor(since / (period / 2)) + 1) * (period / 2)));
        }
    }

    /// <inheritdoc />
    public override int DrawState
    {
        get
        {
            bool focused = IsFocused;
            var label = _textComponent;
            return HashCode.Combine(
                HashCode.Combine(base.DrawState, focused, focused && CaretVisible(), _text, _caret, _anchor, _scroll),
                HashCode.Combine(_composition, _compositionCursor, _compositionSelected, IsMasked),
                label?.Color, label?.ContentVersion, label?.GameObject.ActiveInHierarchy);
        }
    }

    public override void PostDraw(in DrawContext ctx)
    {
        base.PostDraw(ctx);
        if (_textComponent is not { } label || label.GameObject.Rect is not { } rect || !label.GameObject.ActiveInHierarchy)
            return;
        var view = MakeView(rect.LaidOutRect);
        var area = rect.LaidOutRect;
        var list = ctx.List;
        var boxToPixel = Affine2D.Compose(new Affine2D(1, 0, 0, -1, view.OriginX, area.YMax), rect.LocalToPixel);
        var layout = view.Layout;
        float top = layout.Lines[0].Top, bottom = top + layout.LineHeight;
        bool focused = IsFocused;

        // The caret may sit on either edge of the text area: let it show there.
        list.PushClip(PixelBounds(new RectF(area.XMin - CaretWidth, area.YMin, area.Width + 2 * CaretWidth, area.Height), rect.LocalToPixel));
        if (focused && HasSelection)
        {
            var fill = SelectionColor.WithAlpha(SelectionColor.A * ctx.Alpha);
            ShapeBuilder.AddTransformedQuad(list, boxToPixel, layout.CaretX(SelectionStart), top, layout.CaretX(SelectionEnd), bottom, fill);
        }
        var color = label.Color.WithAlpha(label.Color.A * ctx.Alpha);
        Runtime.Text.Draw(list, layout, boxToPixel, rect.LocalToPixel.ScaleX, color);
        if (_composition.Length > 0)
            DrawComposition(list, layout, boxToPixel, color);
        if (focused && CaretVisible())
        {
            float x = layout.CaretX(ShownCaret());
            var caret = CaretColor.WithAlpha(CaretColor.A * ctx.Alpha);
            ShapeBuilder.AddTransformedQuad(list, boxToPixel, x - CaretWidth / 2, top, x + CaretWidth / 2, bottom, caret);
        }
        list.PopClip();
    }

    // The composition is underlined; the segment the input method is converting has a heavier line.
    private void DrawComposition(DrawList list, TextLayout layout, in Affine2D boxToPixel, Color color)
    {
        float baseline = layout.Lines[0].Baseline, size = layout.FontSize;
        float y = baseline + size * 0.12f, thin = Math.Max(2, size * 0.05f);
        float x0 = layout.CaretX(_caret), x1 = layout.CaretX(_caret + _composition.Length);
        ShapeBuilder.AddTransformedQuad(list, boxToPixel, x0, y, x1, y + thin, color);
        if (_compositionSelected > 0)
        {
            float s0 = layout.CaretX(_caret + _compositionCursor), s1 = layout.CaretX(_caret + _compositionCursor + _compositionSelected);
            ShapeBuilder.AddTransformedQuad(list, boxToPixel, s0, y, s1, y + thin * 2, color);
        }
    }

    private bool CaretVisible()
    {
        double period = BlinkPeriod > 0 ? BlinkPeriod : 1;
        double phase = (Runtime.Clock.Time - _blinkStart) % period;
        return phase < period / 2;
    }

    private void MoveCaret(int index, bool extend)
    {
        _caret = Math.Clamp(index, 0, _text.Length);
        if (!extend)
            _anchor = _caret;
        CaretMoved();
    }

    // A masked text is one word: word steps must not reveal where its spaces or symbols are.
    private int WordLeft(int index) => IsMasked ? 0 : TextWords.WordLeft(_text, index);

    private int WordRight(int index) => IsMasked ? _text.Length : TextWords.WordRight(_text, index);

    // Typed or pasted text: cleaned, then cut to the room the limit leaves once the selection is replaced.
    private void Insert(string typed)
    {
        string add = InputCharacters.Clean(typed, ContentType, CharacterFilter);
        if (add.Length == 0)
            return;
        if (CharacterLimit > 0)
        {
            add = InputCharacters.Truncate(add, CharacterLimit - (_text.Length - (SelectionEnd - SelectionStart)));
            if (add.Length == 0)
                return;
        }
        Replace(SelectionStart, SelectionEnd, add);
    }

    private void Replace(int start, int end, string with)
    {
        string next = string.Concat(_text.AsSpan(0, start), with, _text.AsSpan(end));
        _caret = _anchor = start + with.Length;
        CaretMoved();
        if (next == _text)
            return;
        _text = next;
        Refresh();
        ValueChanged?.Invoke(_text);
    }

    private string Fit(string value)
    {
        string clean = InputCharacters.Clean(value, ContentType, CharacterFilter);
        return CharacterLimit > 0 ? InputCharacters.Truncate(clean, CharacterLimit) : clean;
    }

    private void CaretMoved()
    {
        _blinkStart = Runtime.Clock.Time;
        UpdateScroll();
    }

    private string Displayed() => IsMasked ? new string(MaskChar, _text.Length) : _text;

    // What is drawn: the shown text with the composition at the caret.
    private string Shown()
    {
        string shown = Displayed();
        if (_composition.Length == 0)
            return shown;
        string composing = IsMasked ? new string(MaskChar, _composition.Length) : _composition;
        return shown.Insert(_caret, composing);
    }

    private int ShownCaret() => _composition.Length > 0 ? _caret + _compositionCursor : _caret;

    private readonly record struct View(TextLayout Layout, float OriginX);

    // The shown text laid out on one line, with the label's font and vertical alignment.
    private TextLayout LayoutShown(RectF area)
    {
        var label = _textComponent!;
        var settings = new TextSettings(label.FontSize, 0, area.Height, Align(label.Alignment).Left, Wrap: false, label.LineSpacing, label.Bold);
        return Runtime.Text.Layout(Shown(), settings);
    }

    // OriginX is where the text's left edge lies in the label's local units: aligned when it fits, else scrolled.
    private View MakeView(RectF area)
    {
        var layout = LayoutShown(area);
        float content = layout.CaretX(layout.Text.Length);
        float offset = content + CaretWidth <= area.Width ? (area.Width - content) * Align(_textComponent!.Alignment).Horizontal : 0;
        return new View(layout, area.XMin + offset - _scroll);
    }

    // Scrolls only as far as needed to show the caret; a text that fits is not scrolled. Unfocused, the start shows.
    private void UpdateScroll()
    {
        if (_textComponent?.GameObject.Rect is not { } rect || !IsFocused)
        {
            _scroll = 0;
            return;
        }
        var area = rect.LocalRect;
        var layout = LayoutShown(area);
        float content = layout.CaretX(layout.Text.Length) + CaretWidth;
        if (content <= area.Width)
        {
            _scroll = 0;
            return;
        }
        float caret = layout.CaretX(ShownCaret()), half = CaretWidth / 2;
        float scroll = _scroll;
        if (caret - half < scroll)
            scroll = caret - half;
        else if (caret + half > scroll + area.Width)
            scroll = caret + half - area.Width;
        _scroll = Math.Clamp(scroll, 0, content - area.Width);
    }

    private int IndexAtPixel(Vector2 pixel)
    {
        if (_textComponent?.GameObject.Rect is not { } rect || !rect.LocalToPixel.TryInvert(out var toLocal))
            return _caret;
        var (x, _) = toLocal.Apply(pixel.X, pixel.Y);
        var view = MakeView(rect.LaidOutRect);
        return Math.Clamp(view.Layout.IndexAtX(x - view.OriginX), 0, _text.Length);
    }

    // Tells the window where the caret is, so an input method opens its candidate list beside it.
    private void ReportInputArea()
    {
        if (_textComponent?.GameObject.Rect is not { } rect || Runtime.Ui.Clipboard is not { } backend)
            return;
        var laidOut = rect.LaidOutRect;
        if (laidOut.Width <= 0)
            return;
        var view = MakeView(laidOut);
        var area = PixelBounds(laidOut, rect.LocalToPixel);
        var (caretX, _) = rect.LocalToPixel.Apply(view.OriginX + view.Layout.CaretX(ShownCaret()), 0);
        (PixelRect Area, int CursorX) report = (area, (int)MathF.Round(caretX) - area.X);
        if (_reportedArea == report)
            return;
        _reportedArea = report;
        backend.SetTextInputArea(report.Area, report.CursorX);
    }

    private void Refresh()
    {
        if (_textComponent != null)
            _textComponent.Text = Displayed();
        Placeholder?.GameObject.SetActive(_text.Length == 0 && _composition.Length == 0);
        UpdateScroll();
    }

    // A password or a code has no use for an input method's composition or suggestions.
    private TextInputKind InputKind() => ContentType switch
    {
        InputContentType.Password => TextInputKind.Password,
        InputContentType.Alphanumeric or InputContentType.AccessCode => TextInputKind.Code,
        _ => TextInputKind.Text,
    };

    private static (float Horizontal, TextAnchor Left) Align(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperCenter => (0.5f, TextAnchor.UpperLeft),
        TextAnchor.UpperRight => (1f, TextAnchor.UpperLeft),
        TextAnchor.MiddleLeft => (0f, TextAnchor.MiddleLeft),
        TextAnchor.MiddleCenter => (0.5f, TextAnchor.MiddleLeft),
        TextAnchor.MiddleRight => (1f, TextAnchor.MiddleLeft),
        TextAnchor.LowerLeft => (0f, TextAnchor.LowerLeft),
        TextAnchor.LowerCenter => (0.5f, TextAnchor.LowerLeft),
        TextAnchor.LowerRight => (1f, TextAnchor.LowerLeft),
        _ => (0f, TextAnchor.UpperLeft),
    };

    // UTF-16 index after stepping <paramref name="codePoints"/> code points from <paramref name="from"/>.
    private static int Utf16Offset(string text, int from, int codePoints)
    {
        int i = Math.Clamp(from, 0, text.Length);
        for (int n = 0; n < codePoints && i < text.Length; n++)
            i += char.IsSurrogatePair(text, i) ? 2 : 1;
        return i;
    }

    private static PixelRect PixelBounds(RectF r, in Affine2D m)
    {
        var (ax, ay) = m.Apply(r.XMin, r.YMin);
        var (bx, by) = m.Apply(r.XMax, r.YMax);
        var (cx, cy) = m.Apply(r.XMin, r.YMax);
        var (dx, dy) = m.Apply(r.XMax, r.YMin);
        float x0 = MathF.Min(MathF.Min(ax, bx), MathF.Min(cx, dx)), x1 = MathF.Max(MathF.Max(ax, bx), MathF.Max(cx, dx));
        float y0 = MathF.Min(MathF.Min(ay, by), MathF.Min(cy, dy)), y1 = MathF.Max(MathF.Max(ay, by), MathF.Max(cy, dy));
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        return new PixelRect(ix, iy, (int)MathF.Ceiling(x1) - ix, (int)MathF.Ceiling(y1) - iy);
    }
}
