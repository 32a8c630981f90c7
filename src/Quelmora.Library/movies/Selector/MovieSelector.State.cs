namespace Quelmora.Library.Movies.Selector;

public sealed partial class MovieSelector
{
    /// <summary>The steps of one showing of the list.</summary>
    public enum State
    {
        Init = 0,
        WaitListLoading = 1,
        WaitDownloaderInfo = 2,
        WaitInput = 3,
        MovieListLoadError = 4,
        GuestPlayMovieList = 5,
    }
}
