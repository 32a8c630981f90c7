using System.Collections;
using Quelmora.Engine.Core;
using Quelmora.Engine.Net;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Account.Http;

/// <summary>
/// One HTTP request that a screen follows from its frame ticks without waiting: a GET, or a form POST made
/// from the query of the address; an inactivity time-out; a stop request; at most one notification.
/// The checks run on the frame ticks of the owner component.
/// </summary>
public class WWWClient : IDisposable
{
    private readonly Component? _owner;
    private HttpTransfer? _www;
    private readonly string _url;
    private readonly string _postString;
    private ConnectStatus _status;
    private bool _stopRequest;
    private bool _isWWWDisposed;
    private float _timeOutSec;
    private readonly string _userAgent;

    // The run that counted the start, and counts the release (requests and releases are per-run diagnostics).
    private AppRun? _run;

    public WWWClient(Component? owner, string url, string user_agent, bool is_force_post)
    {
        ArgumentNullException.ThrowIfNull(url);
        _timeOutSec = 10;
        _stopRequest = false;
        _isWWWDisposed = false;
        _status = ConnectStatus.Start;
        _owner = owner;
        int query = url.IndexOf('?', StringComparison.Ordinal);
        if (is_force_post && query >= 0)
        {
            _url = url[..query];
            _postString = url[(query + 1)..];
        }
        else
        {
            // A forced POST to an address without a query is sent as a GET.
            _url = url;
            _postString = string.Empty;
        }
        _userAgent = user_agent ?? string.Empty;
    }

    /// <summary>Called once when the request has finished without error, with the finished response.</summary>
    public Action<WWWClient, HttpTransfer>? onLoadedDone { get; set; }

    /// <summary>Called once on a time-out (<see cref="ErrorType.Timeout"/>) or a failure (<see cref="ErrorType.Etc"/>).</summary>
    public Action<WWWClient, ErrorType>? onError { get; set; }

    public ConnectStatus status => _status;

    /// <summary>The address requested; for a form POST, the address without its query.</summary>
    internal string url => _url;

    /// <summary>The form text sent by POST (what stood after "?"); empty for a GET.</summary>
    internal string postString => _postString;

    /// <summary>The response body as text; empty before <see cref="Start"/>.</summary>
    public string text => _www?.Text ?? string.Empty;

    public bool IsDone() => _status is ConnectStatus.LoadDone or ConnectStatus.Timeout or ConnectStatus.Error or ConnectStatus.Stop;

    /// <summary>The download progress, 0 to 1; -1 before <see cref="Start"/>.</summary>
    public float GetProgress() => _www?.DownloadProgress ?? -1f;

    /// <summary>Sets the inactivity time-out in seconds; call it before <see cref="Start"/>.</summary>
    public void SetTimeout(float time_f) => _timeOutSec = time_f;

    /// <summary>Asks the running request to stop; it ends as <see cref="ConnectStatus.Stop"/> at the next check, without a notification.</summary>
    public void Stop() => _stopRequest = true;

    /// <summary>Builds and sends the request and begins the checks on the owner's frame ticks. A request starts once.</summary>
    public void Start()
    {
        if (_www != null)
            return;
        var owner = _owner;
        if (owner == null || !owner.IsActiveAndEnabled)
        {
            // Nothing would ever run the checks: fail now rather than wait forever.
            _status = ConnectStatus.Error;
            onError?.Invoke(this, ErrorType.Etc);
            return;
        }
        var run = AppRun.Current;
        var http = owner.Runtime.Http;
        _www = _postString.Length == 0
            ? http.Get(_url, _userAgent)
            : http.PostForm(_url, FormFields(_postString), _userAgent);
        _run = run;
        run.CountRequest();
        owner.StartCoroutine(ConnectRoutine(owner.Runtime.Clock));
    }

    /// <summary>Releases the request; a second call, or a call after the client released itself, changes nothing.</summary>
    public void Dispose()
    {
        if (_www == null || _isWWWDisposed)
            return;
        _isWWWDisposed = true;
        _run?.CountClose();
        // A transfer still in flight (Loading, Timeout, Stop) is cancelled, so no connection outlives its request.
        _www.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The form fields of a query text: pieces split at "&amp;", name and value split at the first "=", both percent-decoded.</summary>
    internal static List<KeyValuePair<string, string>> FormFields(string postString)
    {
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var piece in postString.Split('&'))
        {
            int eq = piece.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
                continue;
            fields.Add(new(Uri.UnescapeDataString(piece[..eq]), Uri.UnescapeDataString(piece[(eq + 1)..])));
        }
        return fields;
    }

    private IEnumerator ConnectRoutine(FrameClock clock)
    {
        var www = _www!;
        // The request has been sent; it is examined from the next frame tick on.
        yield return null;

        _status = ConnectStatus.Loading;
        double lastActivity = clock.Time;
        var progress = TransferActivity.Of(www);
        while (true)
        {
            if (www.IsDone)
            {
                Finish(www);
                yield break;
            }
            double now = clock.Time;
            var current = TransferActivity.Of(www);
            if (current != progress)
            {
                lastActivity = now;
                progress = current;
            }
            if (_stopRequest)
            {
                Dispose();
                _status = ConnectStatus.Stop;
                yield break;
            }
            if (www.Error != null)
            {
                Dispose();
                _status = ConnectStatus.Error;
                onError?.Invoke(this, ErrorType.Etc);
                yield break;
            }
            if (now - lastActivity > _timeOutSec)
            {
                Dispose();
                _status = ConnectStatus.Timeout;
                onError?.Invoke(this, ErrorType.Timeout);
                yield break;
            }
            yield return null;
        }
    }

    private void Finish(HttpTransfer www)
    {
        if (www.Error == null)
        {
            _status = ConnectStatus.LoadDone;
            onLoadedDone?.Invoke(this, www);
            return;
        }
        _status = ConnectStatus.Error;
        Dispose();
        onError?.Invoke(this, ErrorType.Etc);
    }
}
