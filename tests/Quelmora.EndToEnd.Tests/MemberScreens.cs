using Quelmora.Engine.Automation;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Scenes;

namespace Quelmora.EndToEnd.Tests;

/// <summary>
/// A member's way through the login and access-code screens of the application under test, as a player
/// takes it: the title's member start, the menu's replay button (which asks for a login first), the forms.
/// </summary>
internal sealed class MemberScreens(AppUnderTest app)
{
    public const string IdField = "Login/TransitionMoveBase/LoginCard/TarvoId";
    public const string PasswordField = "Login/TransitionMoveBase/LoginCard/Password";
    public const string LoginButton = "Login/TransitionMoveBase/LoginCard/LoginButton";
    public const string CodeField = "AccessCodeInput/TransitionMoveBase/AccessCodeCard/AccessCode";
    public const string SendButton = "AccessCodeInput/TransitionMoveBase/AccessCodeCard/SendButton";

    private const string WarningWindow = "InfoWindowWarning2_Template";

    public AppDriver Driver { get; private set; } = new(app.Host);

    public MainContentsID Shown => ContentsSwitcher.instance!.GetActiveContent();

    public string? Warning => app.Host.Runtime.Find(WarningWindow) is { } window
        ? AlertWindow.SearchChild(window, "InfoWarningText")!.GetRequiredComponent<Label>().Text
        : null;

    public bool Available(string button) => Driver.Get<Button>(button).IsInteractable;

    /// <summary>From the start of the application to the login screen; the terms are accepted on a first launch.</summary>
    public async Task ToLoginAsync()
    {
        Driver = new AppDriver(app.Host);
        await app.BootToTitleAsync();
        app.Host.Advance(1.5);
        Driver.Click("TitleCanvas/MemberStartButton");
        app.Host.Step();
        if (Driver.IsShown("FirstAssentWindow"))
        {
            app.Host.Advance(0.5);
            Driver.Click("FirstAssentWindow/Panel/AgreeButton");
        }
        await app.RunUntilAsync(() => app.Host.Runtime.ActiveSceneName == SceneNames.Game && ContentsSwitcher.instance is { nowTransitioning: false },
            "the menu");
        Driver.Click("MovieDownloadButton");
        await UntilShownAsync(MainContentsID.Login);
    }

    public async Task LogInAsync(string id, string password)
    {
        Driver.Type(IdField, id);
        Driver.Type(PasswordField, password);
        app.Host.Step();
        Driver.Click(LoginButton);
        await app.RunUntilAsync(() => Warning != null || Shown != MainContentsID.Login, "the login's outcome");
        await app.RunUntilAsync(() => !ContentsSwitcher.instance!.nowTransitioning, "the end of the slide");
    }

    public async Task SendCodeAsync(string code)
    {
        Driver.Type(CodeField, code);
        app.Host.Step();
        Driver.Click(SendButton);
        await app.RunUntilAsync(() => Warning != null || Shown != MainContentsID.AccessCodeInput, "the registration's outcome");
        await app.RunUntilAsync(() => !ContentsSwitcher.instance!.nowTransitioning, "the end of the slide");
    }

    public async Task UntilShownAsync(MainContentsID id) =>
        await app.RunUntilAsync(() => Shown == id && !ContentsSwitcher.instance!.nowTransitioning, "the content " + id);

    /// <summary>Presses OK on the warning window and runs until the slide it leads to (if any) has ended.</summary>
    public async Task ConfirmAsync()
    {
        var window = app.Host.Runtime.Find(WarningWindow) ?? throw new InvalidOperationException("No warning is open.");
        Driver.Click(AlertWindow.SearchChild(window, "ButtonOK")!.Path);
        app.Host.Step();
        app.Host.Step();
        await app.RunUntilAsync(() => Warning == null && !ContentsSwitcher.instance!.nowTransitioning, "the warning to close");
    }
}
