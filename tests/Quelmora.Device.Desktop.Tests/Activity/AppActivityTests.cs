/*
 * Calls the activity class's static methods through the Java bridge and checks what they cause on
 * the desktop: a changed download setting, a started program or a notice in the window.
 * CaptureLauncher records program starts, so no file manager or notifier really runs. Completion
 * notices take two stages: setDownloaderText stores the texts, then OnAllDownloadsFinished hands
 * the notice to the main thread. It appears only once Host.Step has run a frame.
 */
using Quelmora.Device.Desktop.Common;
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
        Assert.False(f.Device.Downloads.ResultMessagesEnabled);
        Activity(f, "registerMovieDownloaderCallback", JavaValueKind.Void);
        Assert.True(f.Device.Downloads.ResultMessagesEnabled);
    }

    [Fact]
    public void There_is_no_notification_launch_string_and_other_signatures_fail()
    {
        using var f = new DeviceFixture();
        Assert.Equal(string.Empty, Activity(f, "getNotificationLaunchString", JavaValueKind.String).AsString());
        // setDownloaderText is called with one string although it takes two, and
        // startMovieViewerActivity with an argument although it takes none. Such calls must throw,
        // not fall back to the nearest match.
        Assert.Throws<JavaBridgeException>(() => Activity(f, "setDownloaderText", JavaValueKind.Void, Title));
        Assert.Throws<JavaBridgeException>(() => Activity(f, "startMovieViewerActivity", JavaValueKind.Void, "movie.mp4"));
        Assert.Throws<JavaBridgeException>(() => Activity(f, "instance", JavaValueKind.Object));
    }

    [Theory]
    [InlineData(HostPlatform.Linux, "xdg-open")]
    [InlineData(HostPlatform.MacOS, "open")]
    [InlineData(HostPlatform.Windows, "explorer.exe")]
    public void The_movie_viewer_opens_the_movie_folder_in_the_file_manager(HostPlatform platform, string opener)
    {
        var launcher = new CaptureLauncher(opener);
        using var f = new DeviceFixture(launcher, platform);
        Activity(f, "startMovieViewerActivity", JavaValueKind.Void);

        var (path, args) = Assert.Single(launcher.Started);
        Assert.Equal(opener, Path.GetFileName(path));
        string folder = Assert.Single(args);
        Assert.Equal(Path.GetFullPath(f.AppFolder), Path.GetFullPath(folder));
        // The folder has to exist when the call returns, since the file manager is pointed
        // straight at it.
        Assert.True(Directory.Exists(folder));
        Assert.Empty(f.ToastLayer());
    }

    [Fact]
    public void Without_a_file_manager_the_movie_viewer_says_where_the_movies_are()
    {
        // This fixture is given no launcher, and the call must then answer with a notice instead
        // of failing.
        using var f = new DeviceFixture();
        Activity(f, "startMovieViewerActivity", JavaValueKind.Void);
        string notice = Assert.Single(f.ToastLayerTexts());
        Assert.StartsWith(NoticeTexts.NoMovieFolderPrefix, notice, StringComparison.Ordinal);
        Assert.EndsWith("QuelmoraWars", notice, StringComparison.Ordinal);
    }

    [Fact]
    public async Task When_all_downloads_have_finished_the_completion_notice_is_posted_on_the_main_thread()
    {
        using var f = new DeviceFixture();
        Activity(f, "setDownloaderText", JavaValueKind.Void, Title, Hint);

        // The download service reports the moment from a pool thread.
        await Task.Run(f.Device.Completion.OnAllDownloadsFinished);
        // Nothing may show yet: the call from the pool thread has only queued the notice, and the
        // step below is what puts it in the window.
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

        // The bare "--" ends the options, so a title or hint that begins with a dash is still read
        // as text.
        Assert.Equal(["--app-name=Quelmora LIBRARY", "--", Title, Hint], Assert.Single(launcher.Started).Arguments);
    }

    [Fact]
    public async Task Without_texts_from_the_application_no_completion_notice_is_posted()
    {
        // setDownloaderText is left out on purpose; with no texts stored, the end of the downloads
        // passes silently.
        using var f = new DeviceFixture();
        await Task.Run(f.Device.Completion.OnAllDownloadsFinished);
        f.Host.Step();
        Assert.Empty(f.ToastLayer());
    }
}
