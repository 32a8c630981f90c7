using System.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Account.CardSelect;

/// <summary>
/// The choice of the current card: the player names of the member's cards in a drop-down with the current card
/// preselected; deciding makes the chosen card current, saves the user data and returns to the main menu.
/// </summary>
public sealed class SelectRavikID : MainContentsBase
{
    /// <summary>Characters of a player name as an option shows it; names come from the member site.</summary>
    public const int NameLength = 64;

    private Dropdown _ravikListDropDown = null!;

    private Button _decide = null!;

    /// <summary>The cards' player names in card order; null until <see cref="SetRavikIDs"/>.</summary>
    private List<string>? _ravikList;

    private bool _bound;

    /// <summary>Hands over the drop-down and the decide button; called once by the view, before the screen is first shown.</summary>
    public void Bind(Dropdown ravikListDropDown, Button decide)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(ravikListDropDown);
        ArgumentNullException.ThrowIfNull(decide);
        _ravikListDropDown = ravikListDropDown;
        _decide = decide;
        _bound = true;
    }

    /// <summary>The cards' names and the drop-down options from the list login stored, the current card preselected.</summary>
    public void SetRavikIDs(IReadOnlyList<UserData.RavikCardInfo> ravik_list)
    {
        ArgumentNullException.ThrowIfNull(ravik_list);
        _ravikList = [.. ravik_list.Select(card => card.name)];
        string current = UserData.GetCurrentRavikUserName();
        int selected = -1;
        for (int i = 0; i < _ravikList.Count; i++)
        {
            // Every match counts: of several cards with the current card's name the last is preselected.
            if (_ravikList[i] == current)
                selected = i;
        }
        _ravikListDropDown.SetOptions(_ravikList.Select(OptionText));
        _ravikListDropDown.Value = Math.Max(0, selected);
        _decide.Interactable = _ravikList.Count > 0;
    }

    /// <summary>The decide button's handler.</summary>
    public void DecideRavikID()
    {
        if (_ravikList is not { Count: > 0 })
            return;
        UserData.SetCurrentRavikArrayNo(_ravikListDropDown.Value);
        UserData.Save();
        ContentsSwitcher.instance?.ChangeContents(MainContentsID.TopMenu, false);
    }

    /// <summary>A player name as an option shows it: control characters as spaces, bounded in length.</summary>
    internal static string OptionText(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return string.Empty;
        string bounded = OutsideText.Cut(name, NameLength);
        if (!bounded.Any(char.IsControl))
            return bounded;
        var text = new StringBuilder(bounded.Length);
        foreach (char c in bounded)
            text.Append(char.IsControl(c) ? ' ' : c);
        return text.ToString();
    }

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    protected override void OnEnabled() => _decide.Interactable = _ravikList is { Count: > 0 };

    protected override void OnTick(float deltaTime) => _decide.Interactable = _ravikList is { Count: > 0 };
}
