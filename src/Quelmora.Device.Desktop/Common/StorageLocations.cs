namespace Quelmora.Device.Desktop.Common;

/// <summary>
/// The storage roots the application may download into: storage 0 (the device's own storage) and the
/// optional storage 1 (the SD card), each holding the movie folder and, in it, the application's folder.
/// </summary>
internal sealed class StorageLocations
{
    /// <summary>The application's folder inside the movie folder (where downloads land).</summary>
    public const string AppFolderName = "QuelmoraWars";

    public StorageLocations(string deviceRoot, string movieSubDirName, string? sdCardRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceRoot);
        ArgumentException.ThrowIfNullOrEmpty(movieSubDirName);
        DeviceRoot = Normalise(deviceRoot);
        MovieSubDirName = movieSubDirName;
        SdCardRoot = string.IsNullOrWhiteSpace(sdCardRoot) ? null : Normalise(sdCardRoot);
    }

    /// <summary>Root of storage 0: a full path without a trailing separator (a file-system root keeps its own).</summary>
    public string DeviceRoot { get; }

    /// <summary>The name of the movie folder under a root.</summary>
    public string MovieSubDirName { get; }

    /// <summary>Root of storage 1 when one is configured (whether or not it is usable now).</summary>
    public string? SdCardRoot { get; }

    /// <summary>True when storage 1 is configured and is an existing folder that can be written.</summary>
    public bool HasSdCard => SdCardRoot != null && WriteProbe.CanWrite(SdCardRoot);

    /// <summary>
    /// The root of storage <paramref name="storageNo"/>: 0 the device root, 1 the SD card root while
    /// <see cref="HasSdCard"/> holds; the empty text for an absent card or any other number.
    /// </summary>
    public string RootOf(int storageNo) => storageNo switch
    {
        0 => DeviceRoot,
        1 when HasSdCard => SdCardRoot!,
        _ => string.Empty,
    };

    /// <summary>The application's download folder on storage 0: root / movie folder / <see cref="AppFolderName"/>.</summary>
    public string DeviceAppFolder => Path.Join(DeviceRoot, MovieSubDirName, AppFolderName);

    /// <summary>The roots that downloads may write under.</summary>
    public IReadOnlyList<string> AllRoots => SdCardRoot == null ? [DeviceRoot] : [DeviceRoot, SdCardRoot];

    /// <summary>1 when the application's folder on storage 0 can be created and written, else 0.</summary>
    public int CheckWritePermission() => WriteProbe.CanCreateAndWrite(DeviceAppFolder) ? 1 : 0;

    private static string Normalise(string root) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
}
