using Quelmora.Servers.Hosting;
using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Control;

/// <summary>
/// The test-side handle on the running servers: the member-site requests they received, faults injected per
/// path, session expiry and seed replacement. The same object backs the optional HTTP control surface.
/// Requests are recorded only while that surface is on, and only the latest <see cref="KeptReports"/> of
/// them with at most <see cref="KeptFieldChars"/> characters of fields each, so a long run stays small.
/// </summary>
public sealed class ServerControl
{
    /// <summary>How many recorded requests are kept; older ones are forgotten.</summary>
    public const int KeptReports = 256;

    /// <summary>How many characters of a request's field names and values are kept; the rest is cut off.</summary>
    public const int KeptFieldChars = 1024;

    private const int KeptHeaderChars = 256;

    private readonly ServerState _state;
    private readonly bool _recording;
    private readonly Lock _lock = new();
    private readonly Queue<ReceivedReport> _reports = new();
    private readonly List<(Func<ReceivedReport, bool> Match, TaskCompletionSource<ReceivedReport> Done)> _waiters = [];
    private readonly List<InstalledFault> _faults = [];
    private int _nextFaultId = 1;

    internal ServerControl(ServerState state, bool recording)
    {
        _state = state;
        _recording = recording;
    }

    /// <summary>The seed the servers serve now.</summary>
    public ServerSeed Seed => _state.Content.Seed;

    /// <summary>The latest recorded requests, oldest first (none when the control surface is off).</summary>
    public IReadOnlyList<ReceivedReport> Reports
    {
        get
        {
            lock (_lock)
            {
                return [.. _reports];
            }
        }
    }

    /// <summary>The fault rules in force, in the order they are tried.</summary>
    public IReadOnlyList<InstalledFault> Faults
    {
        get
        {
            lock (_lock)
            {
                return [.. _faults];
            }
        }
    }

    /// <summary>The recorded requests of one kind, oldest first.</summary>
    public IReadOnlyList<ReceivedReport> ReportsOf(ReportKind kind) => [.. Reports.Where(r => r.Kind == kind)];

    /// <summary>Forgets the recorded requests.</summary>
    public void ClearReports()
    {
        lock (_lock)
        {
            _reports.Clear();
        }
    }

    /// <summary>Completes with the first recorded request (already received or arriving later) that <paramref name="match"/> accepts.</summary>
    public Task<ReceivedReport> WaitForReportAsync(Func<ReceivedReport, bool> match, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(match);
        lock (_lock)
        {
            var found = _reports.FirstOrDefault(match);
            if (found is not null)
            {
                return Task.FromResult(found);
            }

            var done = new TaskCompletionSource<ReceivedReport>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiters.Add((match, done));
            var registration = cancellationToken.Register(() => done.TrySetCanceled(cancellationToken));
            _ = done.Task.ContinueWith(_ => registration.Dispose(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return done.Task;
        }
    }

    /// <summary>Puts a fault rule in force and returns its id. The first rule that matches a request applies.</summary>
    public int AddFault(FaultRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        if (rule.Problem() is string problem)
        {
            throw new ArgumentException(problem, nameof(rule));
        }

        lock (_lock)
        {
            int id = _nextFaultId++;
            _faults.Add(new InstalledFault(id, rule, rule.Count));
            return id;
        }
    }

    /// <summary>Removes one fault rule; false when it is not in force.</summary>
    public bool RemoveFault(int id)
    {
        lock (_lock)
        {
            return _faults.RemoveAll(f => f.Id == id) > 0;
        }
    }

    /// <summary>Removes every fault rule.</summary>
    public void ResetFaults()
    {
        lock (_lock)
        {
            _faults.Clear();
        }
    }

    /// <summary>Ends every web session; pages then ask the application to sign in again.</summary>
    public void ExpireSessions() => _state.Sessions.ExpireAll();

    /// <summary>Serves another seed from now on (member changes and sessions start afresh).</summary>
    public Task ReplaceSeedAsync(ServerSeed seed, CancellationToken cancellationToken) => _state.ReplaceAsync(seed, cancellationToken);

    internal void Record(ReceivedReport report)
    {
        if (!_recording)
        {
            return;
        }

        report = Trimmed(report);
        List<TaskCompletionSource<ReceivedReport>> woken = [];
        lock (_lock)
        {
            _reports.Enqueue(report);
            if (_reports.Count > KeptReports)
            {
                _reports.Dequeue();
            }

            for (int i = _waiters.Count - 1; i >= 0; i--)
            {
                var (match, done) = _waiters[i];
                if (done.Task.IsCompleted || match(report))
                {
                    _waiters.RemoveAt(i);
                    woken.Add(done);
                }
            }
        }

        foreach (var done in woken)
        {
            done.TrySetResult(report);
        }
    }

    // Fields in order until the budget is spent, the last one cut to what is left; long headers cut likewise.
    private static ReceivedReport Trimmed(ReceivedReport report)
    {
        int left = KeptFieldChars;
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var (name, value) in report.Fields)
        {
            if (left <= 0)
            {
                break;
            }

            string n = Cut(name, left);
            left -= n.Length;
            string v = Cut(value, Math.Max(0, left));
            left -= v.Length;
            fields.Add(new(n, v));
        }

        return report with { Fields = fields, ContentType = CutOrNull(report.ContentType), UserAgent = CutOrNull(report.UserAgent) };
    }

    private static string Cut(string text, int length) => text.Length <= length ? text : text[..length];

    private static string? CutOrNull(string? text) => text is null ? null : Cut(text, KeptHeaderChars);

    /// <summary>The rule for this request, counting it against the rule's limit; none when no rule applies.</summary>
    internal FaultRule? Take(ServerKind server, string path)
    {
        lock (_lock)
        {
            int i = _faults.FindIndex(f => f.Rule.Matches(server, path));
            if (i < 0)
            {
                return null;
            }

            var fault = _faults[i];
            if (fault.Remaining is int left)
            {
                if (left <= 1)
                {
                    _faults.RemoveAt(i);
                }
                else
                {
                    _faults[i] = fault with { Remaining = left - 1 };
                }
            }

            return fault.Rule;
        }
    }
}
