/*
 * Edits one string through a caret index and mirrors it into child labels. Typed and pasted text
 * goes through Insert, which filters and trims it, while Backspace and Delete cut the string
 * directly; both routes end in SetEdited, which stores, refreshes the labels and then notifies.
 * The Text setter and SetTextWithoutNotify do their own cleaning and trimming. Selection in
 * Runtime.Ui decides focus, and with it whether PostDraw paints the caret over the label. The
 * caret has to stay within 0 and the text length, because the editing code uses it as an index
 * unchecked.
 */
using System.Text;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;

namespace Quelmora.Engine.Ui;

/// <summary>
/// A single-line text input: typing, paste, caret movement, an optional character limit and a
/// password mask. Enter submits. Its display and placeholder are child labels.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IKeyboardInput
{
    private const char MaskChar = '●';
    private string _text = string.Empty;
    /// <summary>
    /// Index into _text in UTF-16 units, so a character outside the basic plane spans two
    /// positions.
    /// </summary>
    private int _caret;

    /// <summary>The label that shows the (masked) text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>Most characters (UTF-16 units) accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Assigning this leaves the stored text and labels as they are: the character rule applies to
    /// the next insertion or assignment, the mask at the next Refresh.
    /// </summary>
    public InputContentType ContentType { get; set; }

    public Color CaretColor { get; set; } = Color.FromHex("#1b1f2a");

    public event Action<string>? ValueChanged;

    /// <summary>Raised when editing ends (deselection or Enter).</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised on Enter.</summary>
    public event Action<string>? Submitted;

    /// <summary>True while selected: keys and text go here.</summary>
    public bool IsFocused => Runtime.Ui.Selected == this;

    /// <summary>The caret index (0 .. text length).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>The text; setting it applies the limit and content rules and raises <see cref="ValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => _text;
        set
        {
            string clean = Clean(value ?? string.Empty);
            if (CharacterLimit > 0 && clean.Length > CharacterLimit)
                clean = clean[..CharacterLimit];
            // Compared after cleaning and trimming, so assigning "ab\n" over "ab" changes nothing
            // and raises no event.
            if (clean == _text)
                return;
            _text = clean;
            // Keeps the caret valid when the text shrinks: with the caret at 5, replacing "hello"
            // by "hi" moves it to 2.
            _caret = Math.Min(_caret, _text.Length);
            Refresh();
            ValueChanged?.Invoke(_text);
        }
    }

    /// <summary>Sets the text without raising <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = Clean(value ?? string.Empty);
        if (CharacterLimit > 0 && _text.Length > CharacterLimit)
            _text = _text[..CharacterLimit];
        // Unlike the Text setter, which keeps the caret where it can, this moves it to the end.
        _caret = _text.Length;
        Refresh();
    }

    protected override void OnEnabled() => Refresh();

    public void OnPointerClick(in PointerEvent e)
    {
        if (IsInteractable)
        {
            Runtime.Ui.SetSelected(this);
            _caret = _text.Length;
        }
    }

    public override void OnSubmit()
    {
        Submitted?.Invoke(_text);
        EndEdit?.Invoke(_text);
    }

    public void OnText(string text)
    {
        if (!IsInteractable || string.IsNullOrEmpty(text))
            return;
        Insert(text);
    }

    /// <summary>
    /// Editing keys return true even when they change nothing, such as Backspace at the start, so
    /// they do not fall through to navigation.
    /// </summary>
    public bool OnKey(Key key, KeyModifiers modifiers)
    {
        if (!IsInteractable)
            return false;
        bool ctrl = (modifiers & KeyModifiers.Control) != 0;
        switch (key)
        {
            case Key.Backspace:
                if (_caret > 0)
                {
                    // A surrogate pair is removed whole, as half of one is not valid text. In "a😀"
                    // with the caret at 3, units 1 and 2 form a pair, so two go and the caret
                    // lands on 1.
                    int remove = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
                    _caret -= remove;
                    SetEdited(_text.Remove(_caret, remove));
                }
                return true;
            case Key.Delete:
                if (_caret < _text.Length)
                {
                    int remove = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
                    SetEdited(_text.Remove(_caret, remove));
                }
                return true;
            case Key.Left:
                _caret = Math.Max(0, _caret - 1);
                return true;
            case Key.Right:
                _caret = Math.Min(_text.Length, _caret + 1);
                return true;
            case Key.Home:
                _caret = 0;
                return true;
            case Key.End:
                _caret = _text.Length;
                return true;
            case Key.V when ctrl:
                var clip = Runtime.Ui.Clipboard?.GetClipboardText();
                if (!string.IsNullOrEmpty(clip))
                    Insert(clip);
                return true;
            case Key.C when ctrl:
                // Ctrl+C in a password field is still consumed, but the clipboard is left
                // untouched.
                if (ContentType != InputContentType.Password && _text.Length > 0)
                    Runtime.Ui.Clipboard?.SetClipboardText(_text);
                return true;
            default:
                return false;
        }
    }

    protected internal override void OnSelectionChanged(bool selected)
    {
        Runtime.Ui.Clipboard?.SetTextInput(selected);
        if (!selected)
            EndEdit?.Invoke(_text);
        Refresh();
    }

    public override void PostDraw(in DrawContext ctx)
    {
        base.PostDraw(ctx);
        if (!IsFocused || TextComponent?.GameObject.Rect is not { } labelRect)
            return;
        // Blink: visible half of each second of engine time.
        if (Runtime.Clock.Time % 1.0 >= 0.5)
            return;
        var layout = TextComponent.GetLayout();
        string shown = Display();
        // The mask has one character per UTF-16 unit, so the caret index fits the shown string as
        // well as _text. The prefix width is measured with the label's own size and weight to
        // match the drawn glyphs.
        float x = Runtime.Text.MeasureWidth(shown[..Math.Min(_caret, shown.Length)], TextComponent.FontSize, TextComponent.Bold);
        float offset = AlignOffset(layout, TextComponent.Alignment, labelRect.Width);
        var lr = labelRect.LocalRect;
        // Same 1.35 em line height as the label: a font size of 40 gives a caret 54 units tall, 27
        // on each side of the rectangle's centre.
        float lineH = TextComponent.FontSize * 1.35f;
        float cy = lr.Y + lr.Height / 2;
        var m = labelRect.LocalToPixel;
        float cx = lr.XMin + offset + x;
        ShapeBuilder.AddTransformedQuad(ctx.List, m, cx, cy - lineH / 2, cx + 3, cy + lineH / 2, CaretColor);
    }

    /// <summary>
    /// Left edge of the text within the label: for a layout 100 wide in a width of 300, centred
    /// gives 100, right gives 200 and left gives 0.
    /// </summary>
    private static float AlignOffset(TextLayout layout, TextAnchor anchor, float width) => anchor switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (width - layout.Width) / 2,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => width - layout.Width,
        _ => 0,
    };

    private void Insert(string typed)
    {
        string add = Clean(typed);
        if (CharacterLimit > 0)
        {
            // With a limit of 5 and "abc" present, room is 2, so pasting "xyz" inserts only "xy".
            int room = CharacterLimit - _text.Length;
            if (room <= 0)
                return;
            if (add.Length > room)
                add = add[..room];
        }
        if (add.Length == 0)
            return;
        string next = _text.Insert(_caret, add);
        // Moved before SetEdited so that ValueChanged handlers already see the caret after the
        // inserted text.
        _caret += add.Length;
        SetEdited(next);
    }

    /// <summary>
    /// Applies neither cleaning nor the limit; callers pass text that already meets both.
    /// </summary>
    private void SetEdited(string next)
    {
        if (next == _text)
            return;
        _text = next;
        Refresh();
        ValueChanged?.Invoke(_text);
    }

    // One line only; the content type decides which characters are kept.
    private string Clean(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char ch in s)
        {
            // Line breaks are dropped, not turned into spaces: pasting "a\nb" gives "ab".
            if (ch is '\r' or '\n' or '\t' || char.IsControl(ch))
                continue;
            if (ContentType == InputContentType.Alphanumeric && !char.IsAsciiLetterOrDigit(ch))
                continue;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    private string Display() => ContentType == InputContentType.Password ? new string(MaskChar, _text.Length) : _text;

    /// <summary>
    /// Needed after each change of _text, since the labels hold copies. Either label may be
    /// missing.
    /// </summary>
    private void Refresh()
    {
        if (TextComponent != null)
            TextComponent.Text = Display();
        if (Placeholder != null)
            Placeholder.GameObject.SetActive(_text.Length == 0);
    }
}
