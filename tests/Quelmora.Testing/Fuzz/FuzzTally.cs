namespace Quelmora.Testing.Fuzz;

/// <summary>What one run of a fuzz target saw.</summary>
public sealed class FuzzTally(string target, long allocationBound, string? boundText = null)
{
    /// <summary>At most this many escaping exceptions are kept with their input, for the report.</summary>
    public const int KeptEscapes = 5;

    public string Target { get; } = target;

    /// <summary>Bytes one input may allocate on the reading thread.</summary>
    public long AllocationBound { get; } = allocationBound;

    public int Inputs { get; private set; }

    public int Escaped { get; private set; }

    public int OverBound { get; private set; }

    public long MaxAllocated { get; private set; }

    /// <summary>The first escaping exceptions, each with the input that threw it (Base64 of its bytes or UTF-16 units).</summary>
    public List<string> EscapeSamples { get; } = [];

    public void Count(long allocated, Exception? escaped, Func<string> input)
    {
        Inputs++;
        MaxAllocated = Math.Max(MaxAllocated, allocated);
        if (allocated > AllocationBound)
            OverBound++;
        if (escaped == null)
            return;
        Escaped++;
        if (EscapeSamples.Count < KeptEscapes)
            EscapeSamples.Add($"{escaped.GetType().Name}: {escaped.Message} — input {input()}");
    }

    /// <summary>Adds the counts of <paramref name="other"/> (a run of the same target with its own bound).</summary>
    public void Merge(FuzzTally other)
    {
        Inputs += other.Inputs;
        Escaped += other.Escaped;
        OverBound += other.OverBound;
        MaxAllocated = Math.Max(MaxAllocated, other.MaxAllocated);
        EscapeSamples.AddRange(other.EscapeSamples.Take(KeptEscapes - EscapeSamples.Count));
    }

    public override string ToString() =>
        $"{Target}: {Inputs} inputs, {Escaped} exceptions escaping, {OverBound} above {boundText ?? AllocationBound + " bytes"} (largest {MaxAllocated})"
        + string.Concat(EscapeSamples.Select(s => Environment.NewLine + "  " + s));
}
