using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Account.Login;

/// <summary>
/// The "show password" button beside a password field: each press shows or hides the typed password, its
/// caption says what the next press does. Each showing of the screen starts masked.
/// </summary>
public sealed class PasswordRevealToggle : Component
{
    public const string ShowCaption = "表示";
    public const string HideCaption = "隠す";

    private InputField _password = null!;
    private Label _caption = null!;
    private bool _bound;

    /// <summary>Hands over the field and the button's caption; called once by the view builder.</summary>
    public void Bind(InputField password, Label caption)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(caption);
        _password = password;
        _caption = caption;
        _bound = true;
    }

    /// <summary>The button's handler.</summary>
    public void Toggle() => Show(!_password.RevealPassword);

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    protected override void OnEnabled() => Show(false);

    private void Show(bool reveal)
    {
        _password.RevealPassword = reveal;
        _caption.Text = reveal ? HideCaption : ShowCaption;
    }
}
