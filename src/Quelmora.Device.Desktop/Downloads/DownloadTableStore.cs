using System.Text.Json;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// Reads and writes the download table file. A save writes a temporary file beside the table, flushes it to
/// disk and renames it over the table, so a crash leaves either the old or the new table.
/// </summary>
internal sealed class DownloadTableStore(string path)
{
    private readonly string _path = Path.GetFullPath(path);

    /// <summary>The table in the file; an empty table when the file is missing or cannot be read.</summary>
    public DownloadTableData Load()
    {
        try
        {
            using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return JsonSerializer.Deserialize(stream, DownloadTableJsonContext.Default.DownloadTableData) ?? new DownloadTableData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            // A missing or damaged table starts empty: its downloads are forgotten, their partial files stay.
            return new DownloadTableData();
        }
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
}
