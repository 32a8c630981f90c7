namespace Quelmora.Device.Desktop;

/// <summary>Marks the desktop device side's assembly (the Java classes of the device plug-in, written in C#).</summary>
internal static class DesktopDeviceAssembly
{
}
