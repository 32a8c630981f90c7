namespace Quelmora.Library.ListView.MovieList;

public sealed partial class FileSelectorTableViewCell
{
    /// <summary>Which of the three buttons the cell shows.</summary>
    public enum ButtonMode
    {
        Download = 0,
        View = 1,
        Cancel = 2,
    }
}
