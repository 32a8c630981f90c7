namespace Quelmora.Library.Account.Store;

/// <summary>
/// Replaces a small file so that a crash or an I/O error at any point leaves either the previous file or the
/// new one, whole: the bytes go to a temporary file in the same folder, reach the disk, and are renamed over the
/// old file; the folder is then flushed so that the rename itself survives a power loss.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Suffix of the temporary file beside the target; a leftover of an interrupted save is overwritten by the next one.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>, readable and writable by the user only.</summary>
    /// <exception cref="IOException">The file could not be written; the previous one is unchanged.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file is not writable; the previous one is unchanged.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target) ?? throw new IOException($"{target} has no folder.");
        Directory.CreateDirectory(folder);
        var temp = target + TempSuffix;
        // CreateNew after the delete: a leftover is never reused, and a link planted under the temporary name is not followed.
        File.Delete(temp);
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FolderSync.Flush(folder);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best-effort clean-up of a failed save; the next save deletes a leftover before it writes.
        }
    }
}
