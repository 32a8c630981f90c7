namespace Quelmora.Library.ListView.MovieList;

/// <summary>The movie list screen as its cells see it: a press on a cell hands over the record's id.</summary>
public interface IMovieCellTarget
{
    /// <summary>A cell of the movie with <paramref name="id"/> was pressed; the screen decides from its state what that means.</summary>
    void onMovieCell(long id);
}
