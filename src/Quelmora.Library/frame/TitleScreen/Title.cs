using Quelmora.Engine.Core;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>
/// The title screen: shows the version the device side reports, starts the application as a member or a guest
/// (through the terms-of-use window until the terms are accepted once) and quits on a double press of the back key.
/// </summary>
public sealed class Title : Component
{
    private const string GameScene = "game";
    private const string VersionPrefix = "Ver. ";

    /// <summary>Two back-key presses closer together than this quit the application.</summary>
    private const float EscKeyExitInterval = 3.0f;

    /// <summary>Far enough in the past that the first press after the screen shows always gives the hint.</summary>
    private const float EscKeyResetTime = -3600.0f;

    /// <summary>The terms-of-use window.</summary>
    private FirstAssentWindow _assentWindow = null!;

    /// <summary>The version text element.</summary>
    private Label _versionText = null!;

    private bool _bound;

    /// <summary>Engine time in seconds of the last back-key press that showed the hint.</summary>
    private float _lastEscKeyPushTime = EscKeyResetTime;

    /// <summary>Hands over the screen's parts from the view that holds them; called once, before the screen is first shown.</summary>
    public void Bind(FirstAssentWindow assentWindow, Label versionText)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(assentWindow);
        ArgumentNullException.ThrowIfNull(versionText);
        _assentWindow = assentWindow;
        _versionText = versionText;
        _bound = true;
    }

    /// <summary>
    /// A start button's press: false for the member start, true for the guest start. Ignored while the
    /// terms-of-use window is shown.
    /// </summary>
    public void PushStart(bool is_guest)
    {
        if (_assentWindow.IsActive())
            return;
        if (QuelmoraLibraryApp.instance != null)
            QuelmoraLibraryApp.instance.guestplay = is_guest;
        if (UserData.AgreeTermsAndConditionsYet())
        {
            SoundManager.SoundRequest(SoundManager.SE_TITLE_01);
            Runtime.LoadScene(GameScene);
        }
        else
        {
            SoundManager.SoundRequest(SoundManager.SE_SYSTEM_SELECT_01);
            _assentWindow.GameObject.SetActive(true);
        }
    }

    protected override void OnCreated()
    {
        SceneBinding.RequireBound(this, _bound);
        _assentWindow.GameObject.SetActive(false);
        _versionText.Text = VersionPrefix + ApplicationVersion();
    }

    protected override void OnEnabled() => _lastEscKeyPushTime = EscKeyResetTime;

    protected override void OnStart() => SoundManager.SoundRequest(SoundManager.SE_TITLE_LOGO);

    protected override void OnTick(float deltaTime)
    {
        if (!Tool.PushBackKey())
            return;
        float now = (float)Runtime.Clock.Time;
        if (now - _lastEscKeyPushTime < EscKeyExitInterval)
        {
            Runtime.Quit();
            return;
        }
        _lastEscKeyPushTime = now;
        NativePlugin.instance.ShowToast(Setting.Text.EscKeyExit);
    }

    // A title shown before the device plug-in has started (a start in this scene for development visits the boot
    // scene first) cannot ask for the version; the text then stays without one rather than failing the screen.
    private static string ApplicationVersion()
    {
        try
        {
            return NativePlugin.instance.GetApplicationVersion();
        }
        catch (Exception ex) when (ex is JavaBridgeException or InvalidOperationException)
        {
            return string.Empty;
        }
    }
}
