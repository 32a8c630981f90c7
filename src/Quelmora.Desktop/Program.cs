using Quelmora.Desktop;
using Quelmora.Engine.Rendering.Sdl;

var settings = AppSettings.Load(args);

// The servers start before the window, on the pool; the window and its frame loop stay on this thread.
var servers = Task.Run(() => BundledServerStarter.StartAsync(settings)).GetAwaiter().GetResult();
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
