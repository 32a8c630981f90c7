using Quelmora.Engine.Core;
using Quelmora.Engine.Net;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.AccessCode;
using Quelmora.Library.Account.Login;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Tests.Frame.Navigation;

namespace Quelmora.Library.Tests.Account.Login;

/// <summary>
/// The game booted as a member against <see cref="MemberSiteStub"/> (or the settings given), with the login
/// and access-code screens reached through the content switcher and driven through their fields and buttons.
/// </summary>
internal sealed class MemberFormRun : IDisposable
{
    public const string LoginCard = "/GameCanvas/Contents/Login/TransitionMoveBase/LoginCard/";
    public const string IdField = LoginCard + "TarvoId";
    public const string PasswordField = LoginCard + "Password";
    public const string RevealButton = LoginCard + "RevealPassword";
    public const string LoginButton = LoginCard + "LoginButton";
    public const string CodeCard = "/GameCanvas/Contents/AccessCodeInput/TransitionMoveBase/AccessCodeCard/";
    public const string CodeField = CodeCard + "AccessCode";
    public const string SendButton = CodeCard + "SendButton";

    private const string WarningWindow = "InfoWindowWarning2_Template";
    private const string WaitingWindow = "InfoWindowNormal0_Template";

    public MemberFormRun(IReadOnlyDictionary<string, string> settings)
    {
        Game = new GameRun(settings: settings, http: Http(settings));
    }

    public GameRun Game { get; }

    public TarvoIDLogin Login => Game.Content(MainContentsID.Login).GetRequiredComponent<TarvoIDLogin>();

    public AccesscodeInput AccessCode => Game.Content(MainContentsID.AccessCodeInput).GetRequiredComponent<AccesscodeInput>();

    public MainContentsID Shown => Game.Switcher.GetActiveContent();

    /// <summary>The message of the open warning window; null when none is open.</summary>
    public string? Warning =>
        Game.Runtime.Find(WarningWindow) is { } window ? AlertWindow.SearchChild(window, "InfoWarningText")!.GetRequiredComponent<Label>().Text : null;

    /// <summary>The message of the open waiting panel; null when none is open.</summary>
    public string? Waiting =>
        Game.Runtime.Find(WaitingWindow) is { } window ? AlertWindow.SearchChild(window, "InfoMessageText")!.GetRequiredComponent<Label>().Text : null;

    public bool LoginAvailable => Game.Driver.Get<Button>(LoginButton).IsInteractable;

    public bool SendAvailable => Game.Driver.Get<Button>(SendButton).IsInteractable;

    public string FieldText(string path) => Game.Driver.Get<InputField>(path).Text;

    /// <summary>The bytes of the saved user data.</summary>
    public byte[] SavedFile() => File.ReadAllBytes(UserData.instance!.SaveFilePath);

    public void Open(MainContentsID id)
    {
        Game.GoTo(id);
        Game.Host.Step();
    }

    /// <summary>Types the member ID and password into the empty login fields and presses the login button.</summary>
    public void LogIn(string id, string password)
    {
        Game.Driver.Type(IdField, id);
        Game.Driver.Type(PasswordField, password);
        Game.Host.Step();
        Game.Driver.Click(LoginButton);
    }

    public void SendCode(string code)
    {
        Game.Driver.Type(CodeField, code);
        Game.Host.Step();
        Game.Driver.Click(SendButton);
    }

    /// <summary>Presses OK on the open warning window and runs frames until the screen has taken it.</summary>
    public void ConfirmWarning()
    {
        var window = Game.Runtime.Find(WarningWindow) ?? throw new InvalidOperationException("No warning is open.");
        Game.Driver.Click(AlertWindow.SearchChild(window, "ButtonOK")!.Path);
        Game.Host.Step();
        Game.Host.Step();
    }

    /// <summary>Frames as long as the real time since the last one (so loopback replies arrive) until <paramref name="condition"/>.</summary>
    public async Task UntilAsync(Func<bool> condition, string what, float minFrame = 0)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            if (real.Elapsed.TotalSeconds > 20)
                Assert.Fail($"Still waiting for {what}. Shown: {Shown}, warning: {Warning ?? "none"}. Errors: {string.Join("; ", Game.Runtime.Errors)}");
            await Task.Delay(5);
            double now = real.Elapsed.TotalSeconds;
            Game.Host.Step(Math.Max(minFrame, (float)(now - last)));
            last = now;
        }
    }

    /// <summary>Waits for the warning window and the end of any slide.</summary>
    public async Task<string> WarningAsync(float minFrame = 0)
    {
        await UntilAsync(() => Warning != null, "a warning", minFrame);
        return Warning!;
    }

    public async Task UntilShownAsync(MainContentsID id) =>
        await UntilAsync(() => Shown == id && !Game.Switcher.nowTransitioning, "the content " + id);

    public void Dispose() => Game.Dispose();

    private static HttpServiceOptions Http(IReadOnlyDictionary<string, string> settings) =>
        Quelmora.Library.Account.Http.MemberCertificatePin.HttpOptions(settings);
}
