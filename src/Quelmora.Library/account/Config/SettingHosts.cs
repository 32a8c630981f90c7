namespace Quelmora.Library.Account.Config;

/// <summary>
/// The configurable host names behind <see cref="Setting"/>'s addresses, with built-in defaults that point at
/// the bundled servers on loopback.
/// </summary>
public sealed record SettingHosts
{
    public const string MemberHostKey = "member-host";
    public const string StoreAddressKey = "store-address";
    public const string StorePortKey = "store-port";
    public const string InfoHost1Key = "info-host-1";
    public const string InfoHost2Key = "info-host-2";

    /// <summary>The member site's host, with its port when it is not 443.</summary>
    public string MemberHost { get; init; } = "localhost:8443";

    /// <summary>The in-store server's address (plain HTTP).</summary>
    public string StoreAddress { get; init; } = "127.0.0.1";

    /// <summary>The in-store server's port.</summary>
    public int StorePort { get; init; } = 8081;

    /// <summary>The maker's two information hosts, which appear only in the web view's white list.</summary>
    public string InfoHost1 { get; init; } = "info1.localhost:8443";

    public string InfoHost2 { get; init; } = "info2.localhost:8443";

    /// <summary>The defaults with the values of <paramref name="settings"/> laid over them; bad values keep their default.</summary>
    public static SettingHosts From(IReadOnlyDictionary<string, string> settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new SettingHosts();
        return new SettingHosts
        {
            MemberHost = HostOr(settings, MemberHostKey, d.MemberHost),
            StoreAddress = HostOr(settings, StoreAddressKey, d.StoreAddress),
            StorePort = settings.TryGetValue(StorePortKey, out var p) && int.TryParse(p, out int port) && port is > 0 and < 65536
                ? port
                : d.StorePort,
            InfoHost1 = HostOr(settings, InfoHost1Key, d.InfoHost1),
            InfoHost2 = HostOr(settings, InfoHost2Key, d.InfoHost2),
        };
    }

    // A host is placed straight into addresses: refuse anything that could change the path or query.
    private static string HostOr(IReadOnlyDictionary<string, string> settings, string key, string fallback) =>
        settings.TryGetValue(key, out var v) && !string.IsNullOrWhiteSpace(v) && Uri.CheckHostName(v.Split(':')[0]) != UriHostNameType.Unknown
            && !v.AsSpan().ContainsAny("/?#@ ")
            ? v.Trim()
            : fallback;
}
