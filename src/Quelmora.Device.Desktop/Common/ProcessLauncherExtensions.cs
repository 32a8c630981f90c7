namespace Quelmora.Device.Desktop.Common;

/// <summary>Starting the first of several candidate programs that the desktop has.</summary>
internal static class ProcessLauncherExtensions
{
    /// <summary>Starts the first candidate that is installed and starts; the command started, or null when none did.</summary>
    public static LaunchCommand? StartFirst(this IProcessLauncher launcher, IEnumerable<LaunchCommand> candidates)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        ArgumentNullException.ThrowIfNull(candidates);
        foreach (var candidate in candidates)
        {
            string? path = launcher.Locate(candidate.Program);
            if (path != null && launcher.Start(path, candidate.Arguments))
                return candidate;
        }
        return null;
    }
}
