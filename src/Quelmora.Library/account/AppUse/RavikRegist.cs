using System.Text.Json;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Navigation;

namespace Quelmora.Library.Account.AppUse;

/// <summary>
/// The application-use registration: one press registers the use of the application for the member ID and
/// password of this run; success continues at the access-code registration, failure shows a message and leads
/// back to the login screen. Nothing in the user data changes.
/// </summary>
public sealed partial class RavikRegist : MainContentsBase
{
    /// <summary>The text of the waiting panel.</summary>
    public const string LoadingText = "Loading";

    private StateMachine<State>? _stateMachine;

    /// <summary>The register button was pressed and the reply has not been read yet.</summary>
    private bool _registRavikStartRequest;

    private QSVWWWClient? _registRavikRequest;

    private AlertWindow? _nowLoadingWindow;

    private AlertWindow? _warningWindow;

    /// <summary>The result code of the last reply; -1 on failure.</summary>
    private int _resultCode = -1;

    /// <summary>The state of the screen's flow; <see cref="State.Init"/> before it was first shown.</summary>
    internal State CurrentState => _stateMachine?.State ?? State.Init;

    /// <summary>The result code of the last reply read.</summary>
    internal int ResultCode => _resultCode;

    /// <summary>The register button's handler: the request goes out on the next tick of the input state.</summary>
    public void RegistRavik() => _registRavikStartRequest = true;

    protected override void OnEnabled()
    {
        // A press left over from an earlier showing (the button is still seen during the slide away) is no press on this one.
        _registRavikStartRequest = false;
        _stateMachine = new StateMachine<State>(this, "State");
        _stateMachine.GoNext(State.WaitInput);
    }

    protected override void OnTick(float deltaTime) => _stateMachine?.Update(deltaTime);

    private void ExecuteStateInit()
    {
        _resultCode = -1;
        _stateMachine!.GoNext(State.WaitInput);
    }

    private void ExecuteStateWaitInput()
    {
        if (!_registRavikStartRequest)
            return;
        _nowLoadingWindow = AlertWindow.Open(AlertWindow.WindowType.Normal_Btn0);
        _nowLoadingWindow.SetMessage(LoadingText);
        string url = Setting.registRavikURL
            + "?id=" + Uri.EscapeDataString(UserData.tarvoID)
            + "&p=" + Uri.EscapeDataString(UserData.tarvoIDPassword);
        _registRavikRequest = QSVWWWClient.create(url, is_force_post: true);
        _registRavikRequest.Start();
        _stateMachine!.GoNext(State.WaitResponce);
    }

    private void ExecuteStateWaitResponce()
    {
        if (_registRavikRequest is { } request && !request.IsDone())
            return;
        _nowLoadingWindow?.Close();
        _nowLoadingWindow = null;
        _registRavikStartRequest = false;
        if (CheckRegistStatus(ref _resultCode) && _resultCode == 1)
        {
            _stateMachine!.GoNext(State.RegistDone);
        }
        else
        {
            _stateMachine!.GoNext(State.RegistError);
            _warningWindow = AlertWindow.Open(AlertWindow.WindowType.Warning_Btn1);
            _warningWindow.SetMessage(Setting.Text.RavikRegistErrorText);
        }
        // A request that did not end in LoadDone is still held here.
        _registRavikRequest?.Dispose();
        _registRavikRequest = null;
    }

    private void ExecuteStateRegistDone() => Leave(MainContentsID.AccessCodeInput);

    private void ExecuteStateRegistError()
    {
        if (_warningWindow is { } window)
        {
            if (window.GetState() != AlertWindow.State.OK)
                return;
            window.Close();
            _warningWindow = null;
        }
        Leave(MainContentsID.Login);
    }

    private void ExecuteStateExitWait()
    {
    }

    // A switch refused because a slide still runs is asked again on the next tick rather than dropped.
    private void Leave(MainContentsID next)
    {
        if (ContentsSwitcher.instance is not { } switcher)
            return;
        if (switcher.ChangeContents(next, false) || switcher.GetActiveContent() == next)
            _stateMachine!.GoNext(State.ExitWait);
    }

    /// <summary>
    /// Reads the reply: true with its "rslt" when it is a JSON object whose "status" is "OK" and whose "rslt" is a
    /// 32-bit integer; false with -1 for every other reply and for a request that did not load.
    /// </summary>
    internal bool CheckRegistStatus(ref int result_code)
    {
        if (_registRavikRequest is { status: ConnectStatus.LoadDone } request)
        {
            string body = request.text;
            request.Dispose();
            _registRavikRequest = null;
            if (ReadResult(body) is { } rslt)
            {
                result_code = rslt;
                return true;
            }
        }
        result_code = -1;
        return false;
    }

    /// <summary>The "rslt" of a processed reply, or null when the text is not one.</summary>
    internal static int? ReadResult(string json_txt)
    {
        ArgumentNullException.ThrowIfNull(json_txt);
        try
        {
            using var document = JsonDocument.Parse(json_txt);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("status", out var status)
                && status.ValueKind == JsonValueKind.String
                && status.ValueEquals("OK")
                && root.TryGetProperty("rslt", out var rslt)
                && rslt.ValueKind == JsonValueKind.Number
                && rslt.TryGetInt32(out int value))
            {
                return value;
            }
            return null;
        }
        catch (JsonException)
        {
            // Not JSON: the failure path, like any other unreadable reply.
            return null;
        }
        catch (InvalidOperationException)
        {
            // A string with a lone surrogate cannot be compared: as unreadable as no JSON at all.
            return null;
        }
    }
}
