namespace Quelmora.Library.Movies.ReplayDownload;

public sealed partial class LoadingBar
{
    /// <summary>What the bar shows; the values are the bar's own, not a record's.</summary>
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
