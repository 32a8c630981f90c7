namespace Quelmora.Testing.Fuzz;

/// <summary>
/// What a fuzz run found: inputs tried, exceptions that escaped a reader, calls that allocated more than
/// their bound, and results that broke the readers' promises (a kept entry that is not valid, a log message
/// of more than one line, a range accepted that does not continue the file). <see cref="FirstProblem"/>
/// describes the first finding, with its input. <see cref="KeptEntries"/> and <see cref="AcceptedRanges"/>
/// show that the inputs reached the accepting paths too, not only the refusals.
/// </summary>
public sealed record FuzzReport(
    long Tried, long Escaped, long OverBound, long Invalid, long MostTableBytes, long MostFramingBytes,
    long KeptEntries, long AcceptedRanges, string? FirstProblem)
{
    public bool Clean => Escaped == 0 && OverBound == 0 && Invalid == 0;
}
