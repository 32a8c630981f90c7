namespace Quelmora.Library.Movies.Confirm;

/// <summary>
/// What the confirmation window asks of the screen that opens it: whether an SD card is present and how many bytes
/// each storage has free. The movie list screen answers from the device's storage roots.
/// </summary>
public interface IMovieStorage
{
    /// <summary>Whether storage 1 (the SD card) is present.</summary>
    bool hasSDCard { get; }

    /// <summary>Free bytes of the SD card (<paramref name="is_sdcard"/>) or of the device's own storage.</summary>
    long GetFreeStorageSize(bool is_sdcard);
}
