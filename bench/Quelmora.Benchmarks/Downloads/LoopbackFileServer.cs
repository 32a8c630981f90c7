/*
 * Accepts connections in a background loop that the constructor starts, and answers each one in
 * its own task with a fixed header followed by the file. The cancellation source is shared by the
 * accept loop and the transfers, so disposing the server interrupts both. The source file must
 * keep its length while the server lives, because the length is read once.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quelmora.Benchmarks.Downloads;

/// <summary>
/// Serves one real file over HTTP/1.1 on 127.0.0.1 (any path, GET only, whole file, one request per
/// connection), sent from the page cache with the kernel's file sending, so both clients see the same server.
/// </summary>
internal sealed class LoopbackFileServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known only after Start, so Url
    /// is built after it.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly string _file;
    private readonly long _length;
    private readonly Task _loop;

    public LoopbackFileServer(string file)
    {
        _file = file;
        _length = new FileInfo(file).Length;
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/movie.bin";
        _loop = AcceptLoopAsync();
    }

    public string Url { get; }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first makes the pending accept throw, which the loop takes as its signal to
        // return; only then can awaiting it finish.
        await _stop.CancelAsync();
        _listener.Stop();
        await _loop;
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so the loop can accept the next client during a transfer.
            _ = ServeAsync(socket);
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        using (socket)
        {
            try
            {
                var buffer = new byte[8192];
                int used = 0;
                while (used < buffer.Length)
                {
                    int read = await socket.ReceiveAsync(buffer.AsMemory(used), _stop.Token);
                    if (read == 0)
                        return;
                    used += read;
                    // Searches everything received so far, not just the last read, so a blank line
                    // split across two reads is still found.
                    if (Encoding.ASCII.GetString(buffer, 0, used).Contains("\r\n\r\n", StringComparison.Ordinal))
                        break;
                }
                string head = string.Create(CultureInfo.InvariantCulture,
                    $"HTTP/1.1 200 OK\r\nContent-Length: {_length}\r\nETag: \"bench\"\r\nConnection: close\r\n\r\n");
                await socket.SendFileAsync(_file, Encoding.ASCII.GetBytes(head), ReadOnlyMemory<byte>.Empty, TransmitFileOptions.UseDefaultWorkerThread, _stop.Token);
                // Ends the sending side once the file is out, matching the Connection: close
                // header.
                socket.Shutdown(SocketShutdown.Send);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException)
            {
                // The client left early or the server is stopping.
            }
        }
    }
}
