namespace Quelmora.Library.Movies.InStore;

/// <summary>What the list page reader needs of the owner of the run's movie records (the download manager).</summary>
public interface IMovieListStore
{
    /// <summary>A new record id (1000, 1001, ...).</summary>
    long GetUniqueID();

    /// <summary>Whether a record of this file name is held.</summary>
    bool ExistsFileName(string file_name);

    /// <summary>Takes a new record.</summary>
    void Add(MovieFileData dat);

    /// <summary>Drops every record that is neither named in <paramref name="now_active_file_name"/> nor downloading.</summary>
    void RemoveExceptListAndNowLoading(IEnumerable<string> now_active_file_name);

    /// <summary>Sorts the records, newest first.</summary>
    void Sort();

    /// <summary>The records: the store's own list object, not a copy.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1002:Do not expose generic lists",
        Justification = "The list screen and the list view share the manager's list object itself.")]
    List<MovieFileData> GetMovieFileDataList();
}
