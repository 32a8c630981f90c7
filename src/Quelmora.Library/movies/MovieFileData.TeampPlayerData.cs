namespace Quelmora.Library.Movies;

public sealed partial class MovieFileData
{
    /// <summary>One player of the match.</summary>
    public sealed class TeampPlayerData
    {
        public string playerName { get; set; } = string.Empty;

        public string castName { get; set; } = string.Empty;

        /// <summary>URL of the picture of that cast on the in-store server.</summary>
        public string castImageURL { get; set; } = string.Empty;
    }
}
