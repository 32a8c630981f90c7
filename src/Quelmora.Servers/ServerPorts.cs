namespace Quelmora.Servers;

/// <summary>The bundled servers' default ports, the ones the application's settings name unless told otherwise.</summary>
public static class ServerPorts
{
    /// <summary>The in-store server's default port (plain HTTP).</summary>
    public const int Store = 8081;

    /// <summary>The member site's default port (HTTPS).</summary>
    public const int Member = 8443;
}
