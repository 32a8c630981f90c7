namespace Quelmora.Engine.Core;

/// <summary>An exception that a hook or callback raised and the runtime contained.</summary>
public sealed record ReportedError(string Where, Exception Exception);
