namespace Quelmora.Device.Desktop.Tests.Downloads;

/// <summary>A request the test server received: its path and the resume headers.</summary>
internal sealed record RecordedRequest(string Path, string? Range, string? IfMatch, string? IfRange);
