namespace Quelmora.Device.Desktop.Common;

/// <summary>
/// Size and free space of the volume that holds a folder. The folder need not exist yet: its nearest existing
/// ancestor is measured, as the download will land on that volume.
/// </summary>
internal static class StorageSpace
{
    /// <summary>The answer for a path that cannot be measured (empty, malformed, or on no readable volume).</summary>
    public const long Unknown = -1;

    /// <summary>Total bytes of the volume, or <see cref="Unknown"/>.</summary>
    public static long Total(string? folder) => Measure(folder, drive => drive.TotalSize);

    /// <summary>Bytes this user may still write on the volume (quotas and reserved blocks excluded), or <see cref="Unknown"/>.</summary>
    public static long Free(string? folder) => Measure(folder, drive => drive.AvailableFreeSpace);

    /// <summary>The nearest existing folder at or above <paramref name="folder"/>; null for an empty or malformed path.</summary>
    public static string? NearestExisting(string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
            return null;
        string? current;
        try
        {
            current = Path.GetFullPath(folder);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        while (current != null && !Directory.Exists(current))
            current = Path.GetDirectoryName(current);
        return current;
    }

    private static long Measure(string? folder, Func<DriveInfo, long> read)
    {
        string? existing = NearestExisting(folder);
        if (existing == null)
            return Unknown;
        try
        {
            // On Unix the volume is asked about through any path on it; Windows wants the drive's root.
            var drive = new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(existing)! : existing);
            return read(drive);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Unknown;
        }
    }
}
