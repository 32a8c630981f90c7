/*
 * Accepts loopback connections in the background and hands each parsed request to the handler
 * given to the constructor. The accept loop starts one ServeAsync task per connection, which does
 * the TLS handshake if there is a certificate, reads and records the request, and closes the
 * stream once the handler returns. Tests see requests as a snapshot list or wait for them through
 * a channel. A single cancellation source ends the loop, the reads and the exchanges, and
 * DisposeAsync waits for them all.
 */
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Threading.Channels;

namespace Quelmora.Testing.Net;

/// <summary>
/// A hand-written HTTP/1.1 server on 127.0.0.1 (a free port), optionally over TLS, that lets each test decide
/// what goes back and at what pace. One request per connection. <see cref="LoopbackFileServer"/> is a handler
/// over it that serves generated files with injected faults.
/// </summary>
public sealed class LoopbackHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Covers the request line and headers only; a longer head closes the connection without an
    /// answer or a record.
    /// </summary>
    private const int MaxHeadBytes = 64 * 1024;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<LoopbackExchange, Task> _handler;
    private readonly X509Certificate2? _certificate;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Unbounded, so recording a request does not wait for a test to read it. A request read from
    /// here is gone for other readers, while _requests keeps it.
    /// </summary>
    private readonly Channel<LoopbackRequest> _arrivals = Channel.CreateUnbounded<LoopbackRequest>();
    private readonly List<LoopbackRequest> _requests = [];
    private readonly List<Task> _connections = [];
    private readonly Lock _gate = new();
    private readonly Task _acceptLoop;
    private int _handshakeFailures;

    public LoopbackHttpServer(Func<LoopbackExchange, Task> handler, X509Certificate2? certificate = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handler = handler;
        _certificate = certificate;
        // Port 0 lets the system choose, so the real port is known only after Start.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Started last, because it runs on this thread up to its first wait and uses the fields
        // set above.
        _acceptLoop = AcceptAsync();
    }

    public int Port { get; }

    /// <summary>Every request that arrived so far, in order.</summary>
    public IReadOnlyList<LoopbackRequest> Requests
    {
        get
        {
            lock (_gate)
                return [.. _requests];
        }
    }

    /// <summary>Connections that ended in a failed TLS handshake.</summary>
    public int HandshakeFailures => Volatile.Read(ref _handshakeFailures);

    public string Url(string pathAndQuery) => $"{(_certificate == null ? "http" : "https")}://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>The next request to arrive.</summary>
    public async Task<LoopbackRequest> NextRequestAsync(double seconds = 30) =>
        await _arrivals.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(seconds));

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient tcp;
            try
            {
                tcp = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            lock (_gate)
            {
                // A connection whose handler threw, say on a failed assertion, stays in the list
                // so that DisposeAsync rethrows its exception to the test.
                _connections.RemoveAll(t => t.IsCompletedSuccessfully);
                // ServeAsync runs here until its first wait, with _gate held; the same thread may
                // enter a Lock again, so its own use of _gate does not block.
                _connections.Add(ServeAsync(tcp));
            }
        }
    }

    private async Task ServeAsync(TcpClient tcp)
    {
        using var _ = tcp;
        var token = _stop.Token;
        Stream stream = tcp.GetStream();
        try
        {
            if (_certificate != null)
            {
                var tls = new SslStream(stream);
                try
                {
                    await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = _certificate }, token);
                }
                catch (Exception ex) when (ex is AuthenticationException or IOException)
                {
                    // Counts a client that rejects the certificate or hangs up during the
                    // handshake; no request is recorded for it. A server shutdown goes to the
                    // outer catch and is not counted.
                    Interlocked.Increment(ref _handshakeFailures);
                    await tls.DisposeAsync();
                    return;
                }
                // From here the finally block disposes the TLS stream, which closes the network
                // stream under it.
                stream = tls;
            }
            var request = await ReadRequestAsync(stream, token);
            if (request == null)
                return;
            // Recorded before the handler runs, so a test can see a request whose answer is still
            // held back. The list comes before the channel, so a test woken by NextRequestAsync
            // already finds the request in Requests.
            lock (_gate)
                _requests.Add(request);
            _arrivals.Writer.TryWrite(request);
            await _handler(new LoopbackExchange(request, stream, token));
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The client went away or the server is stopping: this connection is over either way.
        }
        finally
        {
            // Closing the stream also marks the end of a body sent without a Content-Length.
            await stream.DisposeAsync();
        }
    }

    /// <summary>
    /// Reads the head byte by byte so that nothing after the blank line is consumed and the body
    /// can be read from the stream by its length. Returns null when the client closes early or the
    /// head is too long.
    /// </summary>
    private static async Task<LoopbackRequest?> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, token) == 0)
                return null;
            head.Add(one[0]);
            if (head.Count > MaxHeadBytes)
                return null;
        }
        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            // Lines without a name before the colon are skipped, and a repeated header keeps its
            // last value.
            if (colon > 0)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len, CultureInfo.InvariantCulture) : 0];
        // An empty buffer returns at once. A client that closes before the full body causes an
        // EndOfStreamException, an IOException that ServeAsync treats as the end of the
        // connection.
        await stream.ReadExactlyAsync(body, token);
        return new LoopbackRequest(start[0], start.Length > 1 ? start[1] : "/", headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first, as it frees the accept loop and the handlers waiting on
        // Stopping.
        await _stop.CancelAsync();
        _listener.Stop();
        Task[] open;
        lock (_gate)
            open = [.. _connections];
        // Throws a TimeoutException if a handler ignores Stopping for 10 seconds. The source is
        // disposed only afterwards, because the tasks use its token.
        await Task.WhenAll([_acceptLoop, .. open]).WaitAsync(TimeSpan.FromSeconds(10));
        _stop.Dispose();
    }
}
