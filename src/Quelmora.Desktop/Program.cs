using Quelmora.Desktop;

var settings = AppSettings.Load(args);
try
{
    using var host = DesktopApp.CreateWindowed(settings);
    host.Run();
    return 0;
}
catch (InvalidOperationException ex) when (ex.Source == typeof(Quelmora.Engine.Rendering.Sdl.SdlRenderBackend).Assembly.GetName().Name)
{
    // No display, or no usable renderer: say so plainly instead of a stack trace.
    Console.Error.WriteLine("ウィンドウを開けませんでした。画面のある環境で起動してください。");
    Console.Error.WriteLine("The window could not be opened: " + ex.Message);
    return 1;
}
