using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;
using static Quelmora.Library.Account.Store.UserData;

namespace Quelmora.Library.Account.Login;

/// <summary>
/// The member login: the member ID and password are sent to the member site, and the reply's result code
/// leads to card selection, access-code registration, application-use registration or a failure message.
/// The member ID and password are kept in memory only, for the present run.
/// </summary>
public sealed partial class TarvoIDLogin : MainContentsBase
{
    private const string LoadingMessage = "Loading";

    private StateMachine<State>? _stateMachine;
    private ContentsSwitcher _contentsSwitcher = null!;

    // Hands the delivered card list to the card selection screen before it is shown.
    private Action<IReadOnlyList<RavikCardInfo>> _selectRavikID = null!;

    private InputField _tarvoId = null!;
    private InputField _password = null!;
    private Button _login = null!;
    private GameObject[] _iosOrAndroid = [];
    private AlertWindow? _nowLoadingWindow;
    private AlertWindow? _warningWindow;
    private QSVWWWClient? _userInfoRequest;
    private int _resultCode;
    private bool _requestsLogin;
    private bool _bound;

    private readonly LoginResultCodeToNextAction[] _loginResultCodeToNextAction;

    public TarvoIDLogin()
    {
        _resultCode = -1;
        _loginResultCodeToNextAction =
        [
            new(false, State.LoginFailure, MainContentsID.NONE),
            new(false, State.LoginFailure, MainContentsID.NONE),
            new(true, State.LoadingDone, MainContentsID.AccessCodeInput),
            new(true, State.LoadingDone, MainContentsID.SelectRavik),
            new(false, State.LoginFailure, MainContentsID.NONE),
            new(false, State.LoginFailure, MainContentsID.NONE),
            new(false, State.LoginFailure, MainContentsID.NONE),
            new(true, State.LoadingDone, MainContentsID.RavikRegist),
            new(true, State.LoginFailure, MainContentsID.NONE),
        ];
    }

    /// <summary>The state the screen is in; <see cref="State.Init"/> before it was first shown.</summary>
    public State CurrentState => _stateMachine?.State ?? State.Init;

    /// <summary>The result code of the last reply; -1 for none or a failure.</summary>
    public int ResultCode => _resultCode;

    /// <summary>The row of each result code 0 to 8.</summary>
    public IReadOnlyList<LoginResultCodeToNextAction> ResultCodeTable => _loginResultCodeToNextAction;

    /// <summary>Hands over the screen's parts from the view that holds them; called once, before the screen is first shown.</summary>
    public void Bind(ContentsSwitcher contentsSwitcher, Action<IReadOnlyList<RavikCardInfo>> selectRavikID, InputField tarvoId,
        InputField password, Button login, IReadOnlyList<GameObject> iosOrAndroid)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(contentsSwitcher);
        ArgumentNullException.ThrowIfNull(selectRavikID);
        ArgumentNullException.ThrowIfNull(tarvoId);
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(login);
        ArgumentNullException.ThrowIfNull(iosOrAndroid);
        _contentsSwitcher = contentsSwitcher;
        _selectRavikID = selectRavikID;
        _tarvoId = tarvoId;
        _password = password;
        _login = login;
        _iosOrAndroid = [.. iosOrAndroid];
        _bound = true;
    }

    /// <summary>The login button's handler: asks for the request, which the waiting state sends once.</summary>
    public void Login() => _requestsLogin = true;

    /// <summary>
    /// Enter in a field presses the login button, as a click would, when it is available and no window is open
    /// (under a window the keys belong to it).
    /// </summary>
    internal void SubmitFromKeyboard()
    {
        if (!AlertWindow.ExistsWindow())
            _login.Press();
    }

    /// <summary>
    /// Reads a finished login reply of <paramref name="client"/> (which is released and cleared) into
    /// <paramref name="result_code"/>; true when the reply was understood and the member ID and password may be
    /// used. Stores the typed member ID and password for the run and, for a delivered card list, the cards.
    /// </summary>
    public bool CheckLoadStatus(ref QSVWWWClient? client, ref int result_code)
    {
        if (client is not { status: ConnectStatus.LoadDone })
        {
            // A failed request was already released by its own routine.
            result_code = -1;
            return false;
        }
        string body = client.text;
        client.Dispose();
        client = null;
        if (LoginReply.Read(body) is not { } reply)
        {
            result_code = -1;
            return false;
        }
        result_code = reply.ResultCode;
        if (result_code < 0 || result_code >= _loginResultCodeToNextAction.Length || !_loginResultCodeToNextAction[result_code].hasUsableTarvoID)
            return false;
        UserData.SetTarvoIDAndPassword(_tarvoId.Text, _password.Text);
        if (result_code != LoginReply.CardsDelivered)
            return true;
        if (!reply.HasUserArray)
        {
            result_code = -1;
            return false;
        }
        ClearRavikCardInfo();
        if (reply.Cards is not { } cards)
        {
            // An element could not be read: the cleared list stays cleared in memory, nothing is saved.
            result_code = -1;
            return false;
        }
        if (cards.Count == 0)
        {
            result_code = LoginReply.NoPlayedCard;
            return true;
        }
        SetRavikCardInfo(cards);
        _selectRavikID(cards);
        _contentsSwitcher.ChangeContents(MainContentsID.SelectRavik, false);
        Save();
        return true;
    }

    protected override void OnCreated()
    {
        SceneBinding.RequireBound(this, _bound);
        foreach (var obj in _iosOrAndroid)
            obj.SetActive(false);
        if (_iosOrAndroid.Length > 1)
            _iosOrAndroid[1].SetActive(true);
    }

    protected override void OnEnabled()
    {
        _stateMachine = new StateMachine<State>(this, "State");
        _requestsLogin = false;
        _resultCode = -1;
        _tarvoId.Text = UserData.tarvoID;
        _password.Text = UserData.tarvoIDPassword;
        _stateMachine.GoNext(State.Init);
    }

    protected override void OnDisabled() => _stateMachine = null;

    protected override void OnTick(float deltaTime) => _stateMachine?.Update(deltaTime);

    private void ExecuteStateInit() => _stateMachine!.GoNext(State.WaitInput);

    private void ExecuteStateWaitInput()
    {
        _login.Interactable = _tarvoId.Text.Length > 0 && _password.Text.Length > 0;
        if (!_requestsLogin)
            return;
        _nowLoadingWindow = AlertWindow.Open(AlertWindow.WindowType.Normal_Btn0);
        _nowLoadingWindow.SetMessage(LoadingMessage);
        _userInfoRequest = QSVWWWClient.create(LoginQuery(Setting.getRavikIDURL, _tarvoId.Text, _password.Text), true);
        _userInfoRequest.Start();
        _stateMachine!.GoNext(State.WaitLoading);
    }

    private void ExecuteStateWaitLoading()
    {
        if (_userInfoRequest is { } request && request.status <= ConnectStatus.Loading)
            return;
        _nowLoadingWindow?.Close();
        _nowLoadingWindow = null;
        _requestsLogin = false;
        bool accepted = CheckLoadStatus(ref _userInfoRequest, ref _resultCode);
        _stateMachine!.GoNext(accepted ? State.LoadingDone : State.LoadingError);
    }

    private void ExecuteStateLoadingDone()
    {
        if (_resultCode < 0 || _resultCode >= _loginResultCodeToNextAction.Length)
        {
            _stateMachine!.GoNext(State.LoginFailure);
            return;
        }
        var row = _loginResultCodeToNextAction[_resultCode];
        _stateMachine!.GoNext(row.nextState);
        if (row.nextMainContentsID != MainContentsID.NONE)
            _contentsSwitcher.ChangeContents(row.nextMainContentsID, false);
    }

    private void EnterStateLoadingError() => OpenWarning(Setting.Text.TarvoIDLoginErrorText);

    private void ExecuteStateLoadingError() => ExecuteWarningThenInit();

    private void EnterStateLoginFailure() =>
        OpenWarning(_resultCode == LoginReply.NoPlayedCard ? Setting.Text.TarvoIDLoginErrorNoQuelmoraText : Setting.Text.TarvoIDLoginErrorText);

    private void ExecuteStateLoginFailure() => ExecuteWarningThenInit();

    private void ExecuteStateExitWait()
    {
    }

    private void OpenWarning(string message)
    {
        _warningWindow = AlertWindow.Open(AlertWindow.WindowType.Warning_Btn1);
        _warningWindow.SetMessage(message);
    }

    private void ExecuteWarningThenInit()
    {
        if (_warningWindow?.GetState() != AlertWindow.State.OK)
            return;
        _warningWindow.Close();
        _warningWindow = null;
        _stateMachine!.GoNext(State.Init);
    }

    /// <summary>
    /// The login address with its query: "?id=" and "&amp;p=" with the values percent-encoded (UTF-8), so that a
    /// value holding "&amp;", "=", "%" or a space reaches the member site as typed.
    /// </summary>
    internal static string LoginQuery(string url, string id, string password) =>
        url + "?id=" + Uri.EscapeDataString(id) + "&p=" + Uri.EscapeDataString(password);
}
