namespace Quelmora.Library.ListView.Pictures;

public sealed partial class ImageLoader
{
    /// <summary>Where the load of one address stands; it only moves forward.</summary>
    public enum State
    {
        /// <summary>From the request until the download has ended.</summary>
        LoadStart = 0,

        /// <summary>The download has ended, with a picture or with an error.</summary>
        Loaded = 1,
    }
}
