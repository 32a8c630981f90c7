using Quelmora.Library.Device;

namespace Quelmora.Library.Movies.Confirm;

/// <summary>
/// The device's two storage roots as the device plug-in names them, read again by <see cref="Refresh"/>, and their
/// free space asked of the device each time it is needed.
/// </summary>
public sealed class StorageRoots : IMovieStorage
{
    private bool _hasSDCard;
    private string _Device0StorageRootDir = string.Empty;
    private string _Device1StorageRootDir = string.Empty;

    /// <inheritdoc />
    public bool hasSDCard => _hasSDCard;

    /// <summary>Reads the device storage's root, whether an SD card is present and, if so, its root.</summary>
    public void Refresh()
    {
        var plugin = NativePlugin.instance;
        _Device0StorageRootDir = plugin.getStorageDirectoryPath(0) ?? string.Empty;
        _hasSDCard = plugin.hasSDCard();
        if (_hasSDCard)
            _Device1StorageRootDir = plugin.getStorageDirectoryPath(1) ?? string.Empty;
    }

    /// <inheritdoc />
    public long GetFreeStorageSize(bool is_sdcard) =>
        NativePlugin.instance.GetFreeSotrageSize(is_sdcard ? _Device1StorageRootDir : _Device0StorageRootDir);
}
