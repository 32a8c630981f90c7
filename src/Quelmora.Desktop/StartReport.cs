using System.Globalization;
using Quelmora.Engine.Audio;
using Quelmora.Library.Account.Config;

namespace Quelmora.Desktop;

/// <summary>The lines the application writes on standard output as it starts: where it keeps its data, which servers it talks to, and a missing sound.</summary>
public static class StartReport
{
    /// <summary>One line: the data folder, and the bundled servers with their addresses or the configured hosts.</summary>
    public static string Where(AppSettings settings, bool bundled)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var hosts = SettingHosts.From(settings.All);
        string store = string.Create(CultureInfo.InvariantCulture, $"http://{hosts.StoreAddress}:{hosts.StorePort}");
        string member = "https://" + hosts.MemberHost;
        string servers = bundled
            ? $"内蔵サーバー（店内 {store}、メンバーサイト {member}）"
            : $"設定されたサーバー（店内 {store}、メンバーサイト {member}）";
        return $"{DesktopApp.WindowTitle} {DesktopApp.Version}: データ {Path.GetFullPath(settings.DataFolder)}、{servers}";
    }

    /// <summary>One line when the sound player stays silent, with the reason; null while sound plays or was turned off.</summary>
    public static string? Sound(ICuePlayer audio) => audio is SdlCuePlayer { SilenceReason: { } reason }
        ? "音声デバイスが見つからないため、音なしで動作します（" + reason + "）"
        : null;
}
