using Quelmora.Desktop;
using Quelmora.Engine.Rendering.Sdl;

var settings = AppSettings.Load(args);

// The servers start before the window, on the pool; the window and its frame loop stay on this thread.
Quelmora.Servers.BundledServers? servers;
try
{
    servers = Task.Run(() => BundledServerStarter.StartAsync(settings)).GetAwaiter().GetResult();
}
catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
{
    Console.Error.WriteLine("内蔵サーバーを起動できませんでした。--bundled-servers=false で外部のサーバーを使えます。");
    Console.Error.WriteLine("The bundled servers could not start: " + ex.Message);
    return 1;
}

try
{
    using var host = DesktopApp.CreateWindowed(settings);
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
