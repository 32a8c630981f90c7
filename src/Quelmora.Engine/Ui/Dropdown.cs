/*
 * Keeps a list of option strings and a selected index, and builds its popup from scratch each time
 * it opens. A click or submit goes through Show to BuildList, which makes a separate root canvas
 * with a backdrop and one button per option. A row's button calls Choose, which closes the popup,
 * sets Value and returns the selection to this control. OpenList is the only record of the popup,
 * so each way of closing it goes through Hide.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;

namespace Quelmora.Engine.Ui;

/// <summary>
/// A choice among text options. The caption label shows the selected option; a click (or Enter)
/// opens a modal list above every content, and choosing closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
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
        _options.Clear();
        _options.AddRange(options);
        // Keeps the selected index where it still fits: index 4 with three new options becomes 2,
        // and an empty list gives 0. ValueChanged is not raised here, even when the index moves.
        _value = Math.Clamp(_value, 0, Math.Max(0, _options.Count - 1));
        RefreshCaption();
    }

    public void OnPointerClick(in PointerEvent e) => Show();

    public override void OnSubmit() => Show();

    /// <summary>Opens the option list (nothing when not interactable or already open).</summary>
    public void Show()
    {
        if (!IsInteractable || OpenList != null || _options.Count == 0)
            return;
        OpenList = BuildList();
    }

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

    private void RefreshCaption()
    {
        if (Caption != null)
            Caption.Text = _options.Count > 0 ? _options[_value] : string.Empty;
    }

    private GameObject BuildList()
    {
        var root = new GameObject(Runtime, "DropdownList");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.Layer = CanvasLayer.Windows;
        canvas.SortOrder = 10_000;
        canvas.Modal = true;
        root.AddComponent<CanvasScaler>();

        var backdrop = new GameObject(Runtime, "Blocker", root);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        backdrop.AddComponent<Button>().OnClick.Add(Hide);

        const float rowHeight = 120, width = 864;
        // Rows sit 120 apart with 48 of extra height: three options give 408, with row offsets of
        // -24, -144 and -264.
        float height = rowHeight * _options.Count + 48;
        var panel = new GameObject(Runtime, "Panel", root);
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = Color.FromHex("#f6f3ea");
        panelImage.CornerRadius = 32;
        panelImage.BorderColor = Color.FromHex("#d8c690");
        panelImage.BorderWidth = 2;

        Button? first = null;
        for (int i = 0; i < _options.Count; i++)
        {
            // The click lambda needs its own copy, because the loop's variable is shared and would
            // equal the option count by the time a row is clicked.
            int index = i;
            var row = new GameObject(Runtime, "Item" + i, panel);
            row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -24 - rowHeight * i), new Vector2(width - 48, rowHeight - 8));
            var bg = row.AddComponent<Image>();
            bg.Color = i == _value ? Color.FromHex("#e0b44c") : Color.FromHex("#ffffff");
            bg.CornerRadius = 24;
            var button = row.AddComponent<Button>();
            button.FocusRadius = 24;
            button.OnClick.Add(() => Choose(index));
            // Falls back to the top row until the selected row replaces it, so keyboard focus
            // starts on the current choice.
            first ??= button;
            if (i == _value)
                first = button;

            var text = new GameObject(Runtime, "Text", row);
            text.AddComponent<RectTransform>().Stretch(32, 32, 0, 0);
            var label = text.AddComponent<Label>();
            label.Text = _options[i];
            label.FontSize = 40;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Color = Color.FromHex("#1b1f2a");
        }
        if (Runtime.Ui.KeyboardFocusVisible && first != null)
            Runtime.Ui.SetSelected(first, viaKeyboard: true);
        return root;
    }

    private void Choose(int index)
    {
        // Closing comes first, so ValueChanged listeners find OpenList null. Choosing the current
        // option again just closes the list, since the setter ignores an unchanged index.
        Hide();
        Value = index;
        Runtime.Ui.SetSelected(this, Runtime.Ui.KeyboardFocusVisible);
    }
}
