using System.Collections.Concurrent;

namespace Quelmora.Testing.Net;

/// <summary>
/// A generated file the test server offers, with its validators (entity tag, Last-Modified) and the faults
/// queued for it. Its content, length aside, and validators can change between requests (a new version).
/// </summary>
public sealed class ServedFile(int seed, long length, string? etag)
{
    private readonly ConcurrentQueue<ServerFault> _faults = new();
    private readonly Lock _gate = new();
    private volatile string? _etag = etag;
    private volatile int _seed = seed;
    private DateTimeOffset? _lastModified;

    public int Seed
    {
        get => _seed;
        set => _seed = value;
    }

    public long Length { get; } = length;

    /// <summary>The entity tag sent and checked against If-Match; changing it models a new version of the file.</summary>
    public string? ETag
    {
        get => _etag;
        set => _etag = value;
    }

    /// <summary>The Last-Modified date sent and checked against a dated If-Range, or null for none.</summary>
    public DateTimeOffset? LastModified
    {
        get
        {
            lock (_gate)
                return _lastModified;
        }
        set
        {
            lock (_gate)
                _lastModified = value;
        }
    }

    /// <summary>The Content-Length to declare instead of the real one (a body that is cut short), or null.</summary>
    public long? DeclaredLength { get; init; }

    /// <summary>Whether a range is refused (416) from the real length on rather than from the declared one.</summary>
    public bool RangesByTrueLength { get; init; }

    /// <summary>Replaces the file by a new version with other content and validators.</summary>
    public void ChangeVersion(int seed, string? etag, DateTimeOffset? lastModified)
    {
        Seed = seed;
        ETag = etag;
        LastModified = lastModified;
    }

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
