using System.Text.Json;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Account.Login;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Account.AccessCode;

/// <summary>
/// The access-code registration: a logged-in member adds a card by its 20-character access code; on success the
/// screen logs in again (through the login screen's reading of the reply) and continues at card selection with
/// the new card list, otherwise it shows the member site's reason.
/// </summary>
public sealed partial class AccesscodeInput : MainContentsBase
{
    /// <summary>Characters of an access code.</summary>
    public const int AccessCodeLength = 20;

    private const string SendDataMessage = "Send Data";

    private StateMachine<State>? _stateMachine;
    private ContentsSwitcher _contentsSwitcher = null!;
    private InputField _accessCodeUI = null!;
    private Button _login = null!;
    private TarvoIDLogin _tarvoIDLogin = null!;
    private QSVWWWClient? _addSerialIDRequest;
    private QSVWWWClient? _reLoginRequest;
    private AlertWindow? _nowLoadingWindow;
    private AlertWindow? _alertWindow;
    private bool _requestsLogin;
    private RegistRavikCardResult _registRavikCardResult;
    private int _resultCode = -1;
    private bool _bound;

    private readonly string[] _registRavikCardErrorMessages;

    public AccesscodeInput()
    {
        _registRavikCardErrorMessages =
        [
            Setting.Text.SerialCodeRegistErrorText_Error,
            Setting.Text.SerialCodeRegistErrorText_Invalid,
            string.Empty,
            Setting.Text.SerialCodeRegistErrorText_Error,
            Setting.Text.SerialCodeRegistErrorText_Already,
            Setting.Text.SerialCodeRegistErrorText_Nonplay,
        ];
        _registRavikCardResult = RegistRavikCardResult.NONE;
    }

    /// <summary>The message of each registration result code 0 to 5 (empty for a success, which shows none).</summary>
    public IReadOnlyList<string> RegistRavikCardErrorMessages => _registRavikCardErrorMessages;

    /// <summary>The state the screen is in; <see cref="State.Init"/> before it was first shown.</summary>
    public State CurrentState => _stateMachine?.State ?? State.Init;

    /// <summary>The result of the last registration; <see cref="RegistRavikCardResult.NONE"/> while a request runs.</summary>
    public RegistRavikCardResult RegistResult => _registRavikCardResult;

    /// <summary>The result code of the last re-login; -1 on failure.</summary>
    public int ReLoginResultCode => _resultCode;

    /// <summary>Hands over the screen's parts from the view that holds them; called once, before the screen is first shown.</summary>
    public void Bind(ContentsSwitcher contentsSwitcher, InputField accessCodeUI, Button login, TarvoIDLogin tarvoIDLogin)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(contentsSwitcher);
        ArgumentNullException.ThrowIfNull(accessCodeUI);
        ArgumentNullException.ThrowIfNull(login);
        ArgumentNullException.ThrowIfNull(tarvoIDLogin);
        _contentsSwitcher = contentsSwitcher;
        _accessCodeUI = accessCodeUI;
        _login = login;
        _tarvoIDLogin = tarvoIDLogin;
        _bound = true;
    }

    /// <summary>The send button's handler: asks for the registration, which the waiting state sends once.</summary>
    public void Login() => _requestsLogin = true;

    /// <summary>Forgets a press that was not sent.</summary>
    public void Enter() => _requestsLogin = false;

    /// <summary>Enter in the field presses the send button, as a click would, when it is available and no window is open.</summary>
    internal void SubmitFromKeyboard()
    {
        if (!AlertWindow.ExistsWindow())
            _login.Press();
    }

    /// <summary>
    /// The registration result of a reply: its integer "rslt" when it is a JSON object with "status" "OK"; null
    /// otherwise. Never throws for what the text holds.
    /// </summary>
    internal static RegistRavikCardResult? ReadReply(string body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.Length > LoginReply.MaxReplyLength)
            return null;
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("status", out var status) || status.ValueKind != JsonValueKind.String || status.GetString() != "OK"
                || !root.TryGetProperty("rslt", out var rslt) || rslt.ValueKind != JsonValueKind.Number || !rslt.TryGetInt32(out int code))
            {
                return null;
            }
            return (RegistRavikCardResult)code;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Not JSON, or a string the platform cannot give back (a lone surrogate escape).
            return null;
        }
    }

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    protected override void OnEnabled()
    {
        _accessCodeUI.Text = string.Empty;
        // A press made while the screen was busy or leaving must not send an empty code on the next showing.
        Enter();
        _stateMachine = new StateMachine<State>(this, "State");
        _stateMachine.GoNext(State.Init);
    }

    protected override void OnDisabled() => _stateMachine = null;

    protected override void OnTick(float deltaTime) => _stateMachine?.Update(deltaTime);

    private void ExecuteStateInit() => _stateMachine!.GoNext(State.WaitInput);

    private void ExecuteStateWaitInput()
    {
        _login.Interactable = _accessCodeUI.Text.Length == AccessCodeLength;
        if (!_requestsLogin)
            return;
        _nowLoadingWindow = AlertWindow.Open(AlertWindow.WindowType.Normal_Btn0);
        _nowLoadingWindow.SetMessage(SendDataMessage);
        string url = Setting.addSerialCodeURL + "?id=" + Uri.EscapeDataString(UserData.tarvoID) + "&p=" + Uri.EscapeDataString(UserData.tarvoIDPassword)
            + "&sc=" + Uri.EscapeDataString(_accessCodeUI.Text);
        _addSerialIDRequest = QSVWWWClient.create(url, true);
        _addSerialIDRequest.Start();
        _stateMachine!.GoNext(State.WaitLoading);
        _registRavikCardResult = RegistRavikCardResult.NONE;
    }

    private void ExecuteStateWaitLoading()
    {
        var request = _addSerialIDRequest;
        if (request != null && request.status <= ConnectStatus.Loading)
            return;
        var result = request is { status: ConnectStatus.LoadDone } ? ReadReply(request.text) : null;
        _requestsLogin = false;
        if (result is { } code)
        {
            _registRavikCardResult = code;
            _stateMachine!.GoNext(State.LoadingDone);
        }
        else
        {
            _stateMachine!.GoNext(State.ReLoginError);
        }
        CloseLoadingWindow();
        request?.Dispose();
        _addSerialIDRequest = null;
    }

    private void ExecuteStateLoadingDone()
    {
        if (_registRavikCardResult == RegistRavikCardResult.SUCCESS)
        {
            _reLoginRequest = QSVWWWClient.create(TarvoIDLogin.LoginQuery(Setting.getRavikIDURL, UserData.tarvoID, UserData.tarvoIDPassword), true);
            _reLoginRequest.Start();
            _stateMachine!.GoNext(State.ReLogin);
            return;
        }
        int code = (int)_registRavikCardResult;
        // A code the member site does not define gets the general error text.
        string message = code >= 0 && code < _registRavikCardErrorMessages.Length
            ? _registRavikCardErrorMessages[code]
            : Setting.Text.SerialCodeRegistErrorText_Error;
        _alertWindow = AlertWindow.Open(AlertWindow.WindowType.Warning_Btn1);
        _alertWindow.SetMessage(message);
        _stateMachine!.GoNext(State.AlertMessage);
    }

    // The re-login is a wait like the registration: the waiting panel stays up until its reply is read.
    private void EnterStateReLogin()
    {
        _nowLoadingWindow = AlertWindow.Open(AlertWindow.WindowType.Normal_Btn0);
        _nowLoadingWindow.SetMessage(SendDataMessage);
    }

    private void ExecuteStateReLogin()
    {
        if (_reLoginRequest is { } request && request.status <= ConnectStatus.Loading)
            return;
        CloseLoadingWindow();
        bool accepted = _tarvoIDLogin.CheckLoadStatus(ref _reLoginRequest, ref _resultCode);
        _stateMachine!.GoNext(accepted ? State.ReLoginDone : State.ReLoginError);
    }

    private void ExecuteStateReLoginDone()
    {
        if (_resultCode == 3)
        {
            _contentsSwitcher.ChangeContents(MainContentsID.SelectRavik, false);
            _stateMachine!.GoNext(State.EndWait);
            return;
        }
        _stateMachine!.GoNext(State.ReLoginFailure);
    }

    private void EnterStateReLoginError() => OpenAlert(Setting.Text.TarvoIDLoginErrorText);

    private void ExecuteStateReLoginError() => ExecuteAlertThenLogin();

    private void EnterStateReLoginFailure() =>
        OpenAlert(_resultCode == 8 ? Setting.Text.TarvoIDLoginErrorNoQuelmoraText : Setting.Text.TarvoIDLoginErrorText);

    private void ExecuteStateReLoginFailure() => ExecuteAlertThenLogin();

    private void ExecuteStateAlertMessage()
    {
        if (_alertWindow?.GetState() != AlertWindow.State.OK)
            return;
        _alertWindow.Close();
        _alertWindow = null;
        _stateMachine!.GoNext(State.Init);
    }

    private void ExecuteStateEndWait()
    {
    }

    private void OpenAlert(string message)
    {
        _alertWindow = AlertWindow.Open(AlertWindow.WindowType.Warning_Btn1);
        _alertWindow.SetMessage(message);
    }

    private void ExecuteAlertThenLogin()
    {
        if (_alertWindow?.GetState() != AlertWindow.State.OK)
            return;
        _alertWindow.Close();
        _alertWindow = null;
        _stateMachine!.GoNext(State.EndWait);
        _contentsSwitcher.ChangeContents(MainContentsID.Login, false);
    }

    private void CloseLoadingWindow()
    {
        _nowLoadingWindow?.Close();
        _nowLoadingWindow = null;
    }
}
