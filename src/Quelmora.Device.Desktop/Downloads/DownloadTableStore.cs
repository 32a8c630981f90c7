using System.Text.Json;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// Reads and writes the download table file. A save writes a temporary file beside the table, flushes it to
/// disk and renames it over the table, so a crash leaves either the old or the new table. Problems found
/// while reading go to <paramref name="log"/> (standard error when null), one line each.
/// </summary>
internal sealed class DownloadTableStore(string path, TextWriter? log = null)
{
    /// <summary>Appended to the table's name for a file that was not a table, kept aside for a look by hand.</summary>
    public const string DamagedSuffix = ".damaged";

    private readonly string _path = Path.GetFullPath(path);
    private readonly TextWriter _log = log ?? Console.Error;

    /// <summary>
    /// The table in the file: an empty table when the file is missing or cannot be read, and the valid
    /// entries of a damaged one. A file that is not a table at all is renamed aside.
    /// </summary>
    public DownloadTableData Load()
    {
        byte[] content;
        try
        {
            content = File.ReadAllBytes(_path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new DownloadTableData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log("cannot be read, starting empty: " + ex.GetType().Name);
            return new DownloadTableData();
        }

        var table = DownloadTableReader.Read(content, Log, out bool damaged);
        if (damaged)
            Log(KeepAside());
        return table;
    }

    /// <summary>Replaces the file with <paramref name="table"/>; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public void Save(DownloadTableData table)
    {
        string? folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        string temp = _path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, table, DownloadTableJsonContext.Default.DownloadTableData);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, _path, overwrite: true);
    }

    // The next save would overwrite the damaged file: move it out of the way first.
    private string KeepAside()
    {
        try
        {
            File.Move(_path, _path + DamagedSuffix, overwrite: true);
            return "is not a download table, starting empty; kept as " + Path.GetFileName(_path) + DamagedSuffix;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "is not a download table, starting empty";
        }
    }

    private void Log(string problem) => _log.WriteLine("Download table " + _path + ": " + problem);
}
