using Quelmora.Desktop;
using Quelmora.Engine.Rendering.Sdl;

var settings = AppSettings.Load(args);

// Registered before anything starts, so Ctrl+C or SIGTERM during the servers' start is not lost.
using var signals = new QuitSignals();

// The servers start before the window, on the pool; the window and its frame loop stay on this thread.
Quelmora.Servers.BundledServers? servers;
try
{
    servers = Task.Run(() => BundledServerStarter.StartAsync(settings, signals.Token)).GetAwaiter().GetResult();
}
catch (OperationCanceledException) when (signals.Requested)
{
    return 0;
}
catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
{
    Console.Error.WriteLine("内蔵サーバーを起動できませんでした。--bundled-servers=false で外部のサーバーを使えます。");
    Console.Error.WriteLine("The bundled servers could not start: " + ex.Message);
    return 1;
}

try
{
    if (signals.Requested)
        return 0;
    Console.WriteLine(StartReport.Where(settings, servers != null));
    using var host = DesktopApp.CreateWindowed(settings);
    if (StartReport.Sound(host.Runtime.Audio) is { } silent)
        Console.WriteLine(silent);
    if (settings.ReportScenes)
        host.Runtime.SceneLoaded += name => Console.WriteLine("scene: " + name);
    // A signal quits through the runtime, like the window's close button, on the frame loop's next frame.
    using (signals.Token.Register(() => host.Runtime.MainThread.Post(host.Runtime.Quit)))
        host.Run();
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
