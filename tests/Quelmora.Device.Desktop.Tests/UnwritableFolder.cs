namespace Quelmora.Device.Desktop.Tests;

/// <summary>A folder path under which nothing can be written, also for a user who ignores permissions.</summary>
internal static class UnwritableFolder
{
    public static string Create(TempFolder temp)
    {
        if (!OperatingSystem.IsWindows())
        {
            string locked = temp.Sub("locked");
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            if (!CanWriteIn(locked))
                return locked;
        }
        // Root (or a Windows administrator) writes through permissions; nothing can exist below a regular file.
        string file = Path.Combine(temp.Path, "plain-file");
        File.WriteAllText(file, "not a folder");
        return Path.Combine(file, "root");
    }

    private static bool CanWriteIn(string folder)
    {
        string probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
