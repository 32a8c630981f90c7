using Quelmora.Device.Desktop.Common;
using Quelmora.Device.Desktop.Downloads;

namespace Quelmora.Device.Desktop.Viewer;

/// <summary>
/// The movies in the application's folder of each storage root's movie folder (device storage and SD card),
/// newest first. Downloads still running (their partial files, or destinations the service is writing) are
/// listed as downloading. Only reads the disk, except <see cref="Delete"/>.
/// </summary>
internal sealed class MovieCatalog(StorageLocations storage, MovieDownloadService downloads)
{
    /// <summary>File endings taken for movies.</summary>
    public static readonly IReadOnlySet<string> MovieExtensions =
        new HashSet<string>([".mp4", ".m4v", ".mov", ".mkv", ".webm", ".avi", ".3gp"], StringComparer.OrdinalIgnoreCase);

    /// <summary>The folders looked in: the application's folder under each root's movie folder.</summary>
    public IReadOnlyList<string> Folders =>
        storage.AllRoots.Select(r => Path.Join(r, storage.MovieSubDirName, StorageLocations.AppFolderName)).ToList();

    /// <summary>The folder a new download lands in on storage 0 (shown when there is nothing to list).</summary>
    public string DeviceFolder => storage.DeviceAppFolder;

    public List<MovieItem> Scan()
    {
        var active = new HashSet<string>(downloads.ActiveDestinations().Select(Path.GetFullPath), StringComparer.Ordinal);
        var items = new Dictionary<string, MovieItem>(StringComparer.Ordinal);
        foreach (var folder in Folders)
        {
            foreach (var file in FilesIn(folder))
            {
                string name = file.Name;
                bool partial = name.EndsWith(DownloadRequestRules.PartSuffix, StringComparison.OrdinalIgnoreCase);
                string path = partial ? file.FullName[..^DownloadRequestRules.PartSuffix.Length] : file.FullName;
                if (!MovieExtensions.Contains(Path.GetExtension(path)))
                    continue;
                var state = partial || active.Contains(path) ? MovieItemState.Downloading
                    : file.Length == 0 ? MovieItemState.Empty
                    : MovieItemState.Unknown;
                // A partial file beside a finished one of the same name: the finished one wins.
                if (partial && items.ContainsKey(path))
                    continue;
                items[path] = new MovieItem(path, file.LastWriteTimeUtc, file.Length, state);
            }
        }
        // A download that has not written its partial file yet is still shown.
        foreach (var path in active)
        {
            if (!items.ContainsKey(path) && MovieExtensions.Contains(Path.GetExtension(path)) && Folders.Any(f => IsInside(path, f)))
                items[path] = new MovieItem(path, DateTime.UtcNow, 0, MovieItemState.Downloading);
        }
        return items.Values.OrderByDescending(i => i.ModifiedUtc).ThenBy(i => i.FileName, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The listed movie for a path the application gave: the path itself when it lies in one of the folders, else
    /// the file of that name in the folders (a phone-style path such as "/sdcard/Movies/x.mp4"); null otherwise.
    /// </summary>
    public string? Resolve(string appPath)
    {
        if (string.IsNullOrWhiteSpace(appPath))
            return null;
        string name = Path.GetFileName(appPath.Replace('\\', '/').TrimEnd('/'));
        if (name.Length == 0 || name is "." or "..")
            return null;
        try
        {
            if (Path.IsPathFullyQualified(appPath))
            {
                string full = Path.GetFullPath(appPath);
                if (File.Exists(full) && Folders.Any(f => IsInside(full, f)))
                    return full;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Not a path of this machine: look the name up instead.
        }
        foreach (var folder in Folders)
        {
            string candidate = Path.Join(folder, name);
            if (File.Exists(candidate))
                return Path.GetFullPath(candidate);
        }
        return null;
    }

    /// <summary>
    /// Deletes the movie's file (only one this catalog lists) and has the download service forget it; true when the
    /// file is gone. A download in progress is never deleted here.
    /// </summary>
    public bool Delete(MovieItem item, out string? error)
    {
        ArgumentNullException.ThrowIfNull(item);
        error = null;
        if (item.State == MovieItemState.Downloading || !Folders.Any(f => IsInside(item.Path, f)))
        {
            error = "not a listed movie";
            return false;
        }
        try
        {
            File.Delete(item.Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
        downloads.ForgetDeletedFile(item.Path);
        return !File.Exists(item.Path);
    }

    private static bool IsInside(string path, string folder)
    {
        string f = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(f, StringComparison.Ordinal)
            && Path.GetDirectoryName(Path.GetFullPath(path)) + Path.DirectorySeparatorChar == f;
    }

    private static List<FileInfo> FilesIn(string folder)
    {
        try
        {
            var dir = new DirectoryInfo(folder);
            return dir.Exists ? dir.GetFiles().Where(f => (f.Attributes & FileAttributes.Hidden) == 0 && !f.Name.StartsWith('.')).ToList() : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
