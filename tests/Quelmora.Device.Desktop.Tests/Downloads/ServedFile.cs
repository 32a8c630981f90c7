using System.Collections.Concurrent;

namespace Quelmora.Device.Desktop.Tests.Downloads;

/// <summary>A generated file the test server offers, with its entity tag and the faults queued for it.</summary>
internal sealed class ServedFile(int seed, long length, string? etag)
{
    private readonly ConcurrentQueue<ServerFault> _faults = new();
    private volatile string? _etag = etag;

    public int Seed { get; } = seed;

    public long Length { get; } = length;

    /// <summary>The entity tag sent and checked against If-Match; changing it models a new version of the file.</summary>
    public string? ETag
    {
        get => _etag;
        set => _etag = value;
    }

    /// <summary>The Content-Length to declare instead of the real one (a body that is cut short), or null.</summary>
    public long? DeclaredLength { get; init; }

    /// <summary>Queues faults for the next requests, one per request in order.</summary>
    public ServedFile Then(params ServerFault[] faults)
    {
        foreach (var fault in faults)
            _faults.Enqueue(fault);
        return this;
    }

    public ServerFault? NextFault() => _faults.TryDequeue(out var fault) ? fault : null;

    public byte[] Sha256() => DeterministicContent.Sha256(Seed, Length);
}
