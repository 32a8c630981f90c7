using System.Runtime.InteropServices;
using System.Text;

namespace Quelmora.Library.Account.Store;

/// <summary>
/// Flushes a folder's entries to disk, so that a rename inside it survives a power loss. Needed on POSIX
/// systems, where .NET opens no handle to a folder; elsewhere, and wherever it fails, it does nothing.
/// </summary>
internal static class FolderSync
{
    private const int O_RDONLY = 0;

    /// <summary>Best effort: a folder that cannot be flushed leaves the rename to the file system's own schedule.</summary>
    public static void Flush(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
            return;
        try
        {
            int fd = open(Encoding.UTF8.GetBytes(folder + '\0'), O_RDONLY);
            if (fd < 0)
                return;
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library under that name on this system: the flush is skipped, the file itself is already on disk.
        }
    }

    // The path goes as NUL-terminated UTF-8 bytes, which is what the C library takes.
    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
