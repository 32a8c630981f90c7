namespace Quelmora.Servers;

/// <summary>The bundled servers' usual loopback ports, for every place that needs their defaults.</summary>
public static class ServerPorts
{
    /// <summary>The in-store server (HTTP).</summary>
    public const int Store = 8081;

    /// <summary>The member site (HTTPS).</summary>
    public const int Member = 8443;
}
