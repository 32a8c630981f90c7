using System.Globalization;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// Sends download results to the app's download manager ("MovieLoader", entry "DownloadCallBack") as
/// comma-separated key=value texts. Until results are enabled they are held in order (at most
/// <see cref="HeldLimit"/>, the oldest dropped first) and sent when they are enabled.
/// </summary>
internal sealed class DownloadResultMessenger(IMessagePoster poster)
{
    public const string TargetObject = "MovieLoader";
    public const string Entry = "DownloadCallBack";
    public const int HeldLimit = 256;

    private readonly Lock _gate = new();
    private readonly Queue<string> _held = new();
    private bool _enabled;
    private bool _closed;

    public bool Enabled
    {
        get
        {
            lock (_gate)
                return _enabled;
        }
        set
        {
            lock (_gate)
            {
                _enabled = value;
                if (!value || _closed)
                    return;
                while (_held.TryDequeue(out string? text))
                    poster.Post(TargetObject, Entry, text);
            }
        }
    }

    public static string SuccessText(long requestId) =>
        string.Create(CultureInfo.InvariantCulture, $"Type=Success,RequestID={requestId}");

    public static string ErrorText(long requestId, int errorNo) =>
        string.Create(CultureInfo.InvariantCulture, $"Type=Error,RequestID={requestId},ErrorNo={errorNo}");

    public static string CanceledText(long requestId) =>
        string.Create(CultureInfo.InvariantCulture, $"Type=Canceled,RequestID={requestId}");

    /// <summary>The movie a finished download wrote was deleted by the user.</summary>
    public static string DeletedText(long requestId) =>
        string.Create(CultureInfo.InvariantCulture, $"Type=Deleted,RequestID={requestId}");

    public const string AllDownloadedText = "Type=AllDownloaded";

    public void Send(string text)
    {
        // Posting under the lock keeps results in the order they were produced, across transfer threads.
        lock (_gate)
        {
            if (_closed)
                return;
            if (_enabled)
            {
                poster.Post(TargetObject, Entry, text);
                return;
            }
            if (_held.Count == HeldLimit)
                _held.Dequeue();
            _held.Enqueue(text);
        }
    }

    /// <summary>Drops held results and sends nothing more (the service is shutting down).</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            _held.Clear();
        }
    }
}
