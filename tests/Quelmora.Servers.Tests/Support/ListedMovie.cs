namespace Quelmora.Servers.Tests.Support;

/// <summary>The parts of a movie-list element that the seed tests look at.</summary>
internal sealed record ListedMovie(uint Card, long Limit, long Made, string Path, IReadOnlyList<string> Pictures);
