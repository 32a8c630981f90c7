using Quelmora.Desktop;

var settings = AppSettings.Load(args);
using var host = DesktopApp.CreateWindowed(settings);
host.Run();
return 0;
