namespace Quelmora.Device.Desktop.Downloads;

/// <summary>The content of the table file: the next request id and the downloads in request order.</summary>
internal sealed record DownloadTableData
{
    public int Version { get; init; } = 1;

    public long NextId { get; init; } = 1;

    public IReadOnlyList<DownloadRecord> Downloads { get; init; } = [];
}
