namespace Quelmora.Library.Movies.ReplayScreen;

public sealed partial class LoadingBar
{
    /// <summary>The bar's state; the values differ from those of the movie record's state.</summary>
    public enum State
    {
        None = 0,
        Init = 1,
        Error = 2,
        Loading = 3,
        Loaded = 4,
        Cancel = 5,
    }
}
