using Quelmora.Desktop;
using Quelmora.Engine.Rendering.Sdl;

var settings = AppSettings.Load(args);

// Registered before anything starts, so Ctrl+C or SIGTERM during the servers' start is not lost.
using var signals = new QuitSignals();

// The servers' ports and certificate are settled on the pool while the window opens; the servers then start there
// while the boot scene shows, and every request waits for them before it connects. The window and its frame loop
// stay on this thread.
BundledServerLaunch? servers = null;
try
{
    if (signals.Requested)
        return 0;
    // The first picture (the boot screen's background) is presented before the boot scene is built.
    using var host = DesktopApp.CreateWindowed(settings, () => (servers = BundledServerStarter.Begin(settings, signals.Token))?.Ready,
        shown: settings.ReportFrames ? () => Console.WriteLine(FrameReporter.FirstLine) : null);
    // The settings hold the servers' addresses once the window is open.
    Console.WriteLine(StartReport.Where(settings, servers != null));
    if (StartReport.Sound(host.Runtime.Audio) is { } silent)
        Console.WriteLine(silent);
    if (settings.ReportScenes)
        host.Runtime.SceneLoaded += name => Console.WriteLine("scene: " + name);
    if (settings.ReportFrames)
        FrameReporter.Attach(host.Runtime, Console.Out, phases: settings.ReportFrameParts ? () => host.LastPhases : null, firstAnnounced: true);
    // A start that fails later leaves the application running: its requests then fail as an unreachable server's do.
    servers?.Servers.ContinueWith(t => ServerStartReport.Write(Console.Error, t.Exception!.GetBaseException()),
        CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    // A signal quits through the runtime, like the window's close button, on the frame loop's next frame.
    using (signals.Token.Register(() => host.Runtime.MainThread.Post(host.Runtime.Quit)))
        host.Run();
    return 0;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
{
    ServerStartReport.Write(Console.Error, ex);
    return 1;
}
catch (WindowLostException)
{
    // Closed from outside while it opened: as if the close button had been pressed at once. Nothing was loaded yet.
    return 0;
}
catch (InvalidOperationException ex) when (ex.Source == typeof(SdlRenderBackend).Assembly.GetName().Name)
{
    // No display, or no usable renderer: say so plainly instead of a stack trace.
    Console.Error.WriteLine("ウィンドウを開けませんでした。画面のある環境で起動してください。");
    Console.Error.WriteLine("The window could not be opened: " + ex.Message);
    return 1;
}
finally
{
    if (servers != null)
        Task.Run(() => servers.DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
