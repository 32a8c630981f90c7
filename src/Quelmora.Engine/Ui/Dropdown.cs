using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;

namespace Quelmora.Engine.Ui;

/// <summary>
/// A choice among text options. The caption label shows the selected option. A click, Enter, Space or
/// Alt+Down opens the list over every other content, below the control (above it when there is more room
/// there); the list scrolls with the wheel, a drag or its scroll bar, Up/Down/Page Up/Page Down/Home/End move the highlight,
/// Enter, Space or a click choose, and Escape or a click outside close it unchanged.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, IKeyboardInput
{
    private readonly List<string> _options = [];
    /// <summary>
    /// Stays a valid index into the options whenever there are any, and is 0 when there are none;
    /// RefreshCaption and BuildList rely on that.
    /// </summary>
    private int _value;

    /// <summary>The label that shows the selected option.</summary>
    public Label? Caption { get; set; }

    public IReadOnlyList<string> Options => _options;

    /// <summary>The open list, while it is shown.</summary>
    public GameObject? OpenList { get; private set; }

    public bool IsOpen => OpenList != null;

    /// <summary>Row height of the list in layout units; 0 takes the control's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>Rows shown at once; a longer list scrolls.</summary>
    public int MaxVisibleItems { get; set; } = 6;

    public event Action<int>? ValueChanged;

    /// <summary>The selected index; setting it clamps, updates the caption and raises <see cref="ValueChanged"/> on change.</summary>
    public int Value
    {
        get => _value;
        set
        {
            int v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
            if (v == _value)
                return;
            _value = v;
            // The caption is updated before the event, so listeners already see the new text.
            RefreshCaption();
            ValueChanged?.Invoke(_value);
        }
    }

    public void SetOptions(IEnumerable<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Hide();
        _options.Clear();
        _options.AddRange(options);
        _value = Math.Clamp(_value, 0, Math.Max(0, _options.Count - 1));
        RefreshCaption();
    }

    public void OnPointerClick(in PointerEvent e) => Show();

    public override void OnSubmit() => Show();

    public void OnText(string text)
    {
        // A Space that opened the list also arrives as text: nothing to type here.
    }

    public bool OnKey(Key key, KeyModifiers modifiers)
    {
        if (!IsInteractable)
            return false;
        bool open = key == Key.Space || ((key is Key.Down or Key.Up) && (modifiers & KeyModifiers.Alt) != 0);
        if (!open)
            return false;
        Show(viaKeyboard: true);
        return true;
    }

    /// <summary>Opens the option list (nothing when not interactable, empty or already open).</summary>
    public void Show() => Show(Runtime.Ui.KeyboardFocusVisible);

    /// <summary>Closes the option list without choosing.</summary>
    public void Hide()
    {
        OpenList?.Destroy();
        OpenList = null;
    }

    protected override void OnEnabled() => RefreshCaption();

    /// <summary>
    /// The list is created without this object as its parent, so it has to be closed explicitly
    /// when the dropdown is disabled or destroyed.
    /// </summary>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    protected override void OnDestroyed() => Hide();

    /// <summary>The list's choice: closes it, sets the value and gives the focus back to this control.</summary>
    internal void Choose(int index, bool viaKeyboard)
    {
        Hide();
        Value = index;
        Runtime.Ui.SetSelected(this, viaKeyboard);
    }

    /// <summary>The list closed unchanged.</summary>
    internal void Cancel(bool viaKeyboard)
    {
        Hide();
        Runtime.Ui.SetSelected(this, viaKeyboard);
    }

    private void Show(bool viaKeyboard)
    {
        if (!IsInteractable || OpenList != null || _options.Count == 0)
            return;
        OpenList = DropdownList.Build(this, viaKeyboard);
    }

    private void RefreshCaption()
    {
        if (Caption != null)
            Caption.Text = _options.Count > 0 ? _options[_value] : string.Empty;
    }
}
