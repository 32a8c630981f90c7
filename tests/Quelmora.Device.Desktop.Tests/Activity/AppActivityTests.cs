/*
 * Calls static methods of the activity class through the managed bridge and checks what they
 * change in the device. The notice tests set the two texts first, report the end of all downloads
 * from a pool thread, then step the host so that work queued for the main thread runs. The result
 * is read from the toast layer or, with a desktop notifier, from the recorded program start.
 */
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Tests.Activity;

public sealed class AppActivityTests
{
    private const string Title = "リプレイ動画のダウンロードが完了しました";
    private const string Hint = "「動画を見る」ボタンより動画をご確認いただけます」";

    private static JavaValue Activity(DeviceFixture f, string method, JavaValueKind returns, params JavaValue[] args) =>
        f.Static(DeviceFixture.ActivityClass, method, returns, args);

    [Fact]
    public void Registering_the_downloader_callback_switches_on_the_download_result_messages()
    {
        using var f = new DeviceFixture();
        // The flag must start off, or the check after the call would prove nothing.
        Assert.False(f.Device.Downloads.ResultMessagesEnabled);
        Activity(f, "registerMovieDownloaderCallback", JavaValueKind.Void);
        Assert.True(f.Device.Downloads.ResultMessagesEnabled);
    }

    [Fact]
    public void There_is_no_notification_launch_string_and_other_signatures_fail()
    {
        using var f = new DeviceFixture();
        Assert.Equal(string.Empty, Activity(f, "getNotificationLaunchString", JavaValueKind.String).AsString());
        // The same name is served with two strings, so this failure comes from the argument list
        // and not from an unknown method.
        Assert.Throws<JavaBridgeException>(() => Activity(f, "setDownloaderText", JavaValueKind.Void, Title));
        Assert.Throws<JavaBridgeException>(() => Activity(f, "startMovieViewerActivity", JavaValueKind.Void, "movie.mp4"));
        Assert.Throws<JavaBridgeException>(() => Activity(f, "setMovieViewerFile", JavaValueKind.Void));
        Assert.Throws<JavaBridgeException>(() => Activity(f, "instance", JavaValueKind.Object));
    }

    [Fact]
    public async Task When_all_downloads_have_finished_the_completion_notice_is_posted_on_the_main_thread()
    {
        using var f = new DeviceFixture();
        Activity(f, "setDownloaderText", JavaValueKind.Void, Title, Hint);

        // The download service reports the moment from a pool thread.
        await Task.Run(f.Device.Completion.OnAllDownloadsFinished);
        // No step has run since the report, so a notice here would have been built off the main
        // thread.
        Assert.Empty(f.ToastLayer());

        f.Host.Step();
        Assert.Equal([Title, Hint], f.ToastLayerTexts());
    }

    [Fact]
    public async Task The_completion_notice_goes_to_the_desktop_notifier_when_there_is_one()
    {
        var launcher = new CaptureLauncher("notify-send");
        using var f = new DeviceFixture(launcher, notificationService: true);
        Activity(f, "setDownloaderText", JavaValueKind.Void, Title, Hint);
        await Task.Run(f.Device.Completion.OnAllDownloadsFinished);
        f.Host.Step();

        // The "--" ends the options, so a title that begins with a dash is still read as text.
        Assert.Equal(["--app-name=Quelmora LIBRARY", "--", Title, Hint], Assert.Single(launcher.Started).Arguments);
    }

    [Fact]
    public async Task Without_texts_from_the_application_no_completion_notice_is_posted()
    {
        using var f = new DeviceFixture();
        await Task.Run(f.Device.Completion.OnAllDownloadsFinished);
        f.Host.Step();
        Assert.Empty(f.ToastLayer());
    }
}
