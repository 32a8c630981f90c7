using System.Runtime.InteropServices;

namespace Quelmora.Desktop;

/// <summary>
/// Ends the process at once with a status, without the exit handlers of native libraries: a second quit signal
/// can arrive while the window's display is already gone, and the GL library's exit handler then waits forever for
/// that display, while the runtime's own shutdown waits for the exit (the process spun at 100 % of a core).
/// </summary>
internal static class ImmediateExit
{
    public static void Exit(int status)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            Console.Out.Flush();
            Console.Error.Flush();
            _exit(status);
        }
        Environment.Exit(status);
    }

#pragma warning disable SYSLIB1054 // A plain import: this project compiles no unsafe code for a generated one.
    [DllImport("libc", EntryPoint = "_exit")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern void _exit(int status);
#pragma warning restore SYSLIB1054
}
