namespace Quelmora.Testing.Net;

/// <summary>A request the test server received: its path and the resume headers.</summary>
public sealed record RecordedRequest(string Path, string? Range, string? IfMatch, string? IfRange);
