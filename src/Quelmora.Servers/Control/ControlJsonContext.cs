using System.Text.Json.Serialization;

namespace Quelmora.Servers.Control;

/// <summary>JSON metadata of the HTTP control surface.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(FaultRule))]
[JsonSerializable(typeof(IReadOnlyList<InstalledFault>))]
internal sealed partial class ControlJsonContext : JsonSerializerContext;
