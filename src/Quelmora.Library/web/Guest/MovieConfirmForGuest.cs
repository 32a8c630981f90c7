using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Web.Guest;

/// <summary>Asks a guest whether to watch the sample movies; yes opens them in the member-site content.</summary>
public sealed class MovieConfirmForGuest : Component
{
    private Button _buttonYes = null!;
    private Button _buttonNo = null!;
    private bool _bound;

    /// <summary>Hands over the window's buttons; called once, by the window's builder.</summary>
    public void Bind(Button buttonYes, Button buttonNo)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(buttonYes);
        ArgumentNullException.ThrowIfNull(buttonNo);
        _buttonYes = buttonYes;
        _buttonNo = buttonNo;
        _bound = true;
    }

    public void OnYes()
    {
        GameObject.SetActive(false);
        ContentsSwitcher.instance?.GotoURL(Setting.quelmoraGuestMovieURL, null);
    }

    public void OnNo() => GameObject.SetActive(false);

    /// <summary>Makes both buttons usable again.</summary>
    public void allInteractive()
    {
        _buttonYes.Interactable = true;
        _buttonNo.Interactable = true;
    }

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);
}
