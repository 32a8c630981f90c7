using Quelmora.Library.ListView.MovieList;

namespace Quelmora.Testing.ListView;

/// <summary>Stands in for the movie list screen: keeps the ids its cells hand over, in order.</summary>
public sealed class RecordingMovieTarget : IMovieCellTarget
{
    private readonly List<long> _pressed = [];

    public IReadOnlyList<long> Pressed => _pressed;

    public void onMovieCell(long id) => _pressed.Add(id);
}
