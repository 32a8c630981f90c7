namespace Quelmora.Device.Desktop.WebView;

/// <summary>
/// What a web view lets through, shared between the main thread (which adds entries) and the browser's event
/// threads (which read them): the white list of hosts and the list of reload addresses.
/// </summary>
internal sealed class WebViewRules
{
    private volatile string[] _white = [];
    private volatile string[] _reload = [];
    private readonly Lock _gate = new();

    public void AddWhite(string host)
    {
        lock (_gate)
            _white = [.. _white, host];
    }

    public void AddReload(string url)
    {
        lock (_gate)
            _reload = [.. _reload, url];
    }

    public IReadOnlyList<string> White => _white;

    /// <summary>True for an http or https address on a white-listed host: the host text is followed by the end, "/", ":", "?" or "#".</summary>
    public bool IsWhite(string? url)
    {
        if (url == null)
            return false;
        foreach (var host in _white)
        {
            if (host.Length > 0 && (OnHost(url, "https://", host) || OnHost(url, "http://", host)))
                return true;
        }
        return false;
    }

    /// <summary>True when <paramref name="url"/> starts with an address of the reload list.</summary>
    public bool IsReload(string url)
    {
        foreach (var entry in _reload)
        {
            if (entry.Length > 0 && url.StartsWith(entry, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private static bool OnHost(string url, string scheme, string host)
    {
        int end = scheme.Length + host.Length;
        if (url.Length < end || !url.StartsWith(scheme, StringComparison.Ordinal)
            || string.CompareOrdinal(url, scheme.Length, host, 0, host.Length) != 0)
        {
            return false;
        }
        return url.Length == end || url[end] is '/' or ':' or '?' or '#';
    }
}
