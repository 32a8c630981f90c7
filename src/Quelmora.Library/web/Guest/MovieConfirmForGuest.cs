using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Web.Guest;

/// <summary>
/// The window over the guest's sample set that asks whether to watch the sample movies; agreeing opens the member
/// site's sample page in the member-site content.
/// </summary>
public sealed class MovieConfirmForGuest : Component
{
    private Button _buttonYes = null!;
    private Button _buttonNo = null!;
    private bool _bound;

    /// <summary>Hands over the two buttons from the code that builds the window; called once.</summary>
    public void Bind(Button buttonYes, Button buttonNo)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(buttonYes);
        ArgumentNullException.ThrowIfNull(buttonNo);
        _buttonYes = buttonYes;
        _buttonNo = buttonNo;
        _bound = true;
    }

    /// <summary>Yes: the window hides and the sample page opens.</summary>
    public void OnYes()
    {
        GameObject.SetActive(false);
        ContentsSwitcher.instance?.GotoURL(Setting.quelmoraGuestMovieURL, null);
    }

    /// <summary>No: the window hides.</summary>
    public void OnNo() => GameObject.SetActive(false);

    /// <summary>Makes both buttons usable again.</summary>
    public void allInteractive()
    {
        _buttonYes.Interactable = true;
        _buttonNo.Interactable = true;
    }

    protected override void OnCreated()
    {
        SceneBinding.RequireBound(this, _bound);
        _buttonYes.OnClick.Add(OnYes);
        _buttonNo.OnClick.Add(OnNo);
    }
}
