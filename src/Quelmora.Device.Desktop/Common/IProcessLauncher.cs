namespace Quelmora.Device.Desktop.Common;

/// <summary>
/// Finds and starts desktop programs (settings, file manager, notifier). The seam lets tests see what would be
/// started instead of starting it.
/// </summary>
public interface IProcessLauncher
{
    /// <summary>The full path of <paramref name="program"/> on the PATH (or itself when it is a runnable path); null when absent.</summary>
    string? Locate(string program);

    /// <summary>Starts <paramref name="path"/> with <paramref name="arguments"/> without a shell and without waiting; false when it did not start.</summary>
    bool Start(string path, IReadOnlyList<string> arguments);
}
