namespace Quelmora.Library.Movies;

public sealed partial class MovieFileData
{
    /// <summary>Where a movie's download stands.</summary>
    public enum State
    {
        /// <summary>Default of the storage only; construction replaces it at once.</summary>
        None = 0,

        /// <summary>Listed, not downloaded; also after a cancel or a reported failure.</summary>
        Init = 1,

        /// <summary>The device's download service is downloading it.</summary>
        Loading = 2,

        /// <summary>The file is complete at the download path.</summary>
        Loaded = 3,

        /// <summary>Reserved for a failed download; nothing sets it, the list cell still shows it.</summary>
        Error = 4,
    }
}
