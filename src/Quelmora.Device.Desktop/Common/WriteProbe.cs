namespace Quelmora.Device.Desktop.Common;

/// <summary>Whether files can really be written in a folder: a probe file is created, written and deleted.</summary>
internal static class WriteProbe
{
    /// <summary>True when a file could be written and removed in <paramref name="folder"/> (which must exist).</summary>
    public static bool CanWrite(string folder)
    {
        if (!Directory.Exists(folder))
            return false;
        string probe = Path.Combine(folder, ".write-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
                stream.WriteByte(0x2A);
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(probe);
            return false;
        }
    }

    /// <summary>Creates <paramref name="folder"/> (with its parents) and probes it; false when either fails.</summary>
    public static bool CanCreateAndWrite(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        return CanWrite(folder);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Best-effort clean-up of a probe that may not exist.
        }
    }
}
