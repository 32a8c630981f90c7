namespace Quelmora.Library.Movies.Confirm;

public sealed partial class MovieConfirm
{
    /// <summary>What agreeing in the window does.</summary>
    public enum Request
    {
        None = 0,

        /// <summary>Start the download.</summary>
        StartLoad = 1,

        /// <summary>Cancel the running download.</summary>
        CancelLoading = 2,

        View = 3,
    }
}
