namespace Quelmora.Device.Desktop.Common;

/// <summary>Looks a program name up in the folders of a PATH value, as a shell would, without running one.</summary>
internal static class ExecutableSearch
{
    /// <summary>
    /// The first runnable file named <paramref name="program"/> in <paramref name="pathValue"/>'s folders; on
    /// Windows each of <paramref name="extensions"/> is tried when the name has none. A name with a folder in it
    /// is taken as a path. Null when nothing is found.
    /// </summary>
    public static string? Find(string program, string? pathValue, IReadOnlyList<string> extensions, Func<string, bool> isRunnable)
    {
        ArgumentNullException.ThrowIfNull(program);
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(isRunnable);
        if (program.Length == 0)
            return null;
        if (program.Contains(Path.DirectorySeparatorChar) || program.Contains(Path.AltDirectorySeparatorChar))
            return FirstRunnable(program, extensions, isRunnable);
        if (string.IsNullOrEmpty(pathValue))
            return null;
        foreach (var folder in pathValue.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Relative PATH entries would make the result depend on the working folder: skip them.
            if (!Path.IsPathFullyQualified(folder))
                continue;
            var found = FirstRunnable(Path.Combine(folder, program), extensions, isRunnable);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>The PATH lookup of this process: its PATH, PATHEXT on Windows, and the executable bits on Unix.</summary>
    public static string? FindOnThisMachine(string program)
    {
        var extensions = OperatingSystem.IsWindows()
            ? (Environment.GetEnvironmentVariable("PATHEXT") ?? ".COM;.EXE;.BAT;.CMD").Split(';', StringSplitOptions.RemoveEmptyEntries)
            : [];
        return Find(program, Environment.GetEnvironmentVariable("PATH"), extensions, IsRunnableFile);
    }

    private static string? FirstRunnable(string candidate, IReadOnlyList<string> extensions, Func<string, bool> isRunnable)
    {
        if (isRunnable(candidate))
            return candidate;
        if (Path.HasExtension(candidate))
            return null;
        foreach (var ext in extensions)
        {
            if (isRunnable(candidate + ext))
                return candidate + ext;
        }
        return null;
    }

    private static bool IsRunnableFile(string path)
    {
        if (!File.Exists(path))
            return false;
        if (OperatingSystem.IsWindows())
            return true;
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        try
        {
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
