namespace Quelmora.Device.Desktop.Common;

/// <summary>The in-app notices shown when the desktop has no program for what the application asked.</summary>
internal static class NoticeTexts
{
    public const string NoSettings = "設定画面を開けませんでした。パソコンの設定から変更してください。";

    public const string NoWiFiSettings = "ネットワーク設定を開けませんでした。パソコンのネットワーク設定からWi-Fiに接続してください。";

    public const string NoApplicationSettings = "アプリの設定画面を開けませんでした。パソコンの通知設定と、保存先フォルダの書き込み権限をご確認ください。";


    public static string For(SettingsPage page) => page switch
    {
        SettingsPage.WiFi => NoWiFiSettings,
        SettingsPage.Application => NoApplicationSettings,
        _ => NoSettings,
    };
}
