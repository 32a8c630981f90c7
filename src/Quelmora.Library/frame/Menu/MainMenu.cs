using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Account.News;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.OtherOptions;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.Menu;

/// <summary>
/// The main menu: four buttons to the member site, the replay movies, the settings and the other options, the
/// player's name, the news fetched again on each showing, and the back key pressed twice to return to the title.
/// </summary>
public sealed partial class MainMenu : MainContentsBase
{
    /// <summary>The trigger of <see cref="_animator"/> fired when a button leads away.</summary>
    public const string ExitTrigger = "Exit";

    /// <summary>The state every button animator restarts in when the menu is shown.</summary>
    public const string NormalState = "Normal";

    /// <summary>Two back-key presses closer together than this return to the title.</summary>
    private const float EscKeyToTitleInterval = 3.0f;

    /// <summary>Far enough in the past that the first press after a showing gives the hint.</summary>
    private const float EscKeyResetTime = -3600.0f;

    private const float VoiceDelay = 1.0f;

    /// <summary>Whose menu this is.</summary>
    private Label _ravikName = null!;

    /// <summary>The news panel.</summary>
    private InformationWindow _newsWindow = null!;

    private QSVWWWClient? _newsRequest;

    /// <summary>The animation controllers of the menu buttons.</summary>
    private Animator[] _buttonAnimators = [];

    /// <summary>The menu's own animation controller with the trigger "Exit".</summary>
    private Animator _animator = null!;

    /// <summary>The description texts of the buttons in <see cref="MainMenuButton"/> order.</summary>
    private Label[] _buttonText = [];

    private bool _bound;

    private float _lastEscKeyPushTime = EscKeyResetTime;

    /// <summary>True while a news request runs.</summary>
    internal bool NewsRequestRunning => _newsRequest != null;

    /// <summary>Hands over the menu's parts from the view that holds them; called once, before the menu is first shown.</summary>
    public void Bind(Label ravikName, InformationWindow newsWindow, IReadOnlyList<Animator> buttonAnimators, Animator animator, IReadOnlyList<Label> buttonText)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(ravikName);
        ArgumentNullException.ThrowIfNull(newsWindow);
        ArgumentNullException.ThrowIfNull(buttonAnimators);
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(buttonText);
        _ravikName = ravikName;
        _newsWindow = newsWindow;
        _buttonAnimators = [.. buttonAnimators];
        _animator = animator;
        _buttonText = [.. buttonText];
        _bound = true;
    }

    /// <summary>
    /// A menu button: nothing while offline (the warning shows) or during a slide; otherwise leads to its content,
    /// fires "Exit" and plays the click sound.
    /// </summary>
    public void PushMainMenuButton(int btn_no)
    {
        var switcher = ContentsSwitcher.instance;
        if (switcher == null || !switcher.ConnectNetworkDialogCheck())
            return;
        if (switcher.nowTransitioning)
            return;
        switch ((MainMenuButton)btn_no)
        {
            case MainMenuButton.Melvex:
                switcher.GotoLoginURL();
                break;
            case MainMenuButton.MovieDownload:
                switcher.ChangeContents(MainContentsID.MovieSelector, false);
                break;
            case MainMenuButton.Setting:
                switcher.ChangeContents(MainContentsID.SettingMenu1, false);
                break;
            case MainMenuButton.Etc:
                switcher.ChangeContents(MainContentsID.OtherOption, false);
                break;
            default:
                return;
        }
        _animator.SetTrigger(ExitTrigger);
        switcher.ClickSound(btn_no == (int)MainMenuButton.Etc ? 0 : 1);
    }

    /// <summary>Opens the member site for the current user, without the checks, the trigger and the sound of a button.</summary>
    public void GotoMelvexLogin() => ContentsSwitcher.instance?.GotoLoginURL();

    protected override void OnCreated()
    {
        SceneBinding.RequireBound(this, _bound);
        if (!(QuelmoraLibraryApp.instance?.guestplay ?? false))
            return;
        string[] guestTexts = [Setting.Text.GuestMainMenuText0, Setting.Text.GuestMainMenuText1, Setting.Text.GuestMainMenuText2];
        for (int i = 0; i < guestTexts.Length && i < _buttonText.Length; i++)
            _buttonText[i].Text = guestTexts[i];
    }

    protected override void OnEnabled()
    {
        _lastEscKeyPushTime = EscKeyResetTime;
        Runtime.Ui.SetSelected(null);
        Invoke(() => SoundManager.SoundRequest(SoundManager.VOICE_MAME_01), VoiceDelay);
        foreach (var animator in _buttonAnimators)
            animator.Play(NormalState, 0);
        _ravikName.Text = (QuelmoraLibraryApp.instance?.guestplay ?? false) ? Setting.guistPlayerName : UserData.CurrentRavikNameOrNotice();
        if (_newsRequest == null)
            RequestNews();
    }

    // The greeting belongs to the menu: hidden again within the second, it stays silent.
    protected override void OnDisabled()
    {
        CancelInvoke();
        _animator.ResetTrigger(ExitTrigger);
    }

    protected override void OnTick(float deltaTime)
    {
        var switcher = ContentsSwitcher.instance;
        if ((switcher?.nowTransitioning ?? false) || !Tool.PushBackKey())
            return;
        float now = (float)Runtime.Clock.Time;
        if (now - _lastEscKeyPushTime < EscKeyToTitleInterval)
        {
            switcher?.ReturnToTitle();
            return;
        }
        _lastEscKeyPushTime = now;
        NativePlugin.instance.ShowToast(Setting.Text.EscKeyMainMenuToTitle);
    }

    // One request at a time; a hidden menu still takes its reply, a discarded one drops it.
    private void RequestNews()
    {
        var request = QSVWWWClient.create(Setting.newsURL, true);
        _newsRequest = request;
        request.onLoadedDone = (client, _) =>
        {
            // Released whatever the panel makes of the reply, or the menu would never ask again.
            try
            {
                if (Stage != LifeStage.Destroyed)
                    _newsWindow.UpdateNews(client.text);
            }
            finally
            {
                client.Dispose();
                ForgetNewsRequest(client);
            }
        };
        request.onError = (client, _) =>
        {
            client.Dispose();
            ForgetNewsRequest(client);
        };
        _newsWindow.NewsRequestStarted();
        request.Start();
    }

    private void ForgetNewsRequest(WWWClient client)
    {
        if (_newsRequest != client)
            return;
        _newsRequest = null;
        if (Stage != LifeStage.Destroyed)
            _newsWindow.NewsRequestEnded();
    }
}
