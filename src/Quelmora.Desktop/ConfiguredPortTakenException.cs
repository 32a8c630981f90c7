using System.Globalization;

namespace Quelmora.Desktop;

/// <summary>
/// A port the user set for a bundled server (settings file, environment or command line) is in use by another
/// program. The server does not move to another port, as the setting names this one; the message is one line for
/// the user.
/// </summary>
public sealed class ConfiguredPortTakenException : IOException
{
    public ConfiguredPortTakenException(string server, string settingKey, int port, Exception inner)
        : base(string.Create(CultureInfo.InvariantCulture,
            $"設定で指定されたポート {port}（{server}、{settingKey}）は他のプログラムが使用中のため、内蔵サーバーを起動できませんでした。別のポートを指定するか、指定を外すと空いているポートで起動します。"), inner)
    {
        SettingKey = settingKey;
        Port = port;
    }

    /// <summary>The setting that names the port, e.g. "store-port".</summary>
    public string SettingKey { get; }

    /// <summary>The port in use.</summary>
    public int Port { get; }
}
