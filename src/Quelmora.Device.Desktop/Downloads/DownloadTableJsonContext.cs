using System.Text.Json.Serialization;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>Compile-time JSON metadata for the table file.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(DownloadTableData))]
internal sealed partial class DownloadTableJsonContext : JsonSerializerContext
{
}
