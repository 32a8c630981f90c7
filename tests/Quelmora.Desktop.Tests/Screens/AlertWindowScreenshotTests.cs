/*
 * Opens six types of alert window over the title scene, saves a screenshot of each and checks the
 * pixels for a drawn message, drawn button labels and a dimmed background. Each case runs a host
 * of its own, stepped by hand, with the real SDL renderer put in place of the headless one. The
 * capture is read only after the step that follows the request for it.
 */
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using static Quelmora.Library.Frame.Alerts.AlertWindow;
using Quelmora.Testing.Pixels;
using Quelmora.Testing.Screenshots;
using static Quelmora.Testing.Pixels.PixelCheck;

namespace Quelmora.Desktop.Tests.Screens;

[Collection(DesktopCollection.Name)]
public sealed class AlertWindowScreenshotTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quelmora-alert-shots-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [WindowTheory]
    [InlineData(WindowType.Normal_Btn0, "alert-normal-wait.png", "通信中です。\nしばらくお待ちください。")]
    [InlineData(WindowType.Normal_Btn1, "alert-normal-ok.png", Setting.Text.NotConnectedError)]
    [InlineData(WindowType.Normal_Btn2, "alert-normal-question.png", "リプレイ動画をダウンロードしますか？\n（120MB）")]
    [InlineData(WindowType.Warning_Btn0, "alert-warning-wait.png", "ダウンロードを中止しています。")]
    [InlineData(WindowType.Warning_Btn1, "alert-warning-ok.png", Setting.Text.TarvoIDLoginErrorNoQuelmoraText)]
    [InlineData(WindowType.Warning_Btn2, "alert-warning-question.png", "ダウンロードを中止しますか？")]
    public void Each_alert_window_draws_its_message_and_buttons_above_a_dimmed_screen(WindowType type, string file, string message)
    {
        var settings = AppSettings.Load(
        [
            "--data-folder=" + Path.Combine(_root, "data"),
            "--storage-root=" + Path.Combine(_root, "storage"),
            "--audio=false",
            "--bundled-servers=false",
        ], new Dictionary<string, string?>());
        using var host = DesktopApp.CreateHeadless(settings, new InjectingBackend(SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle))));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Advance(1.5);

        var window = Open(type);
        window.SetMessage(message);
        host.Advance(0.3);
        Assert.True(host.RequestScreenshot(ScreenshotFolder.PathFor(file)));
        host.Step();
        var image = host.LastCapture!;

        // Relies on the order of the enum: the warning types come after the normal ones and name
        // their message label differently.
        string text = type >= WindowType.Warning_Btn0 ? "InfoWarningText" : "InfoMessageText";
        Assert.True(InkPixels(image, SearchChild(window.GameObject, text)!.Rect!) > 300, "the message drew no ink");
        foreach (var button in new[] { "ButtonOK", "ButtonYes", "ButtonNo" })
        {
            // A window type has only some of these buttons, so one that is not found is skipped.
            if (SearchChild(window.GameObject, button) is { } b)
                Assert.True(InkPixels(image, b.FindChild("Text")!.Rect!) > 30, $"{button} drew no label");
        }
        // The backdrop dims the title: the version text's corner is darker than the bare background would be.
        var corner = image.Rgba.AsSpan((((image.Height - 8) * image.Width) + 8) * 4, 3);
        // Three colour bytes of the pixel in column 8, eight rows up from the bottom edge; a sum
        // below 120 means an average below 40 per channel.
        Assert.True(corner[0] + corner[1] + corner[2] < 3 * 40, "the screen below is not dimmed");
    }
}
