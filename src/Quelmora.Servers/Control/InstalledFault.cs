namespace Quelmora.Servers.Control;

/// <summary>A fault rule in force.</summary>
/// <param name="Id">The number to remove it by.</param>
/// <param name="Rule">The rule.</param>
/// <param name="Remaining">Requests it still applies to; every request when absent.</param>
public sealed record InstalledFault(int Id, FaultRule Rule, int? Remaining);
