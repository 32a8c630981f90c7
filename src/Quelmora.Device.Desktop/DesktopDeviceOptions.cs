using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Net;

namespace Quelmora.Device.Desktop;

/// <summary>
/// How the desktop device side is set up: where its own data lives, the storage roots movies go to, the
/// version it reports, and the seams tests replace (program starts, the desktop notification probe).
/// </summary>
public sealed record DesktopDeviceOptions
{
    /// <summary>Setting: root of storage 0 (the device's own storage); by default the parent of the user's movie folder.</summary>
    public const string StorageRootKey = "storage-root";

    /// <summary>Setting: root of storage 1 (the SD card); absent by default, so there is no SD card.</summary>
    public const string SdCardRootKey = "sdcard-root";

    /// <summary>Setting: the ffmpeg program (a path or a name on the PATH) the movie viewer decodes with; ffprobe is looked for beside it.</summary>
    public const string FfmpegKey = "ffmpeg";

    /// <summary>Setting: the Chromium-family browser the web view drives (a path or a program name); the installed one by default.</summary>
    public const string WebBrowserKey = "web-browser";

    /// <summary>Setting: seconds a web view page may take until its document has arrived before the load is stopped with an error page.</summary>
    public const string WebLoadTimeoutKey = "web-load-timeout";

    /// <summary>The web view's load time-out when the setting gives none.</summary>
    public static readonly TimeSpan DefaultWebLoadTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Setting: the member site's pinned public key (base64 SHA-256 of its SubjectPublicKeyInfo), trusted by the web view's browser too.</summary>
    public const string MemberCertificatePinKey = "member-cert-pin";

    /// <summary>The folder under <see cref="DataFolder"/> that holds the web view browser's profile.</summary>
    public const string WebProfileFolderName = "web-profile";

    /// <summary>The per-user data folder: the device ID's secret and the download table are kept here.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Root of storage 0; null for the default (the folder that holds the user's movie folder, usually home).</summary>
    public string? StorageRoot { get; init; }

    /// <summary>Root of storage 1; null when there is no SD card.</summary>
    public string? SdCardRoot { get; init; }

    /// <summary>The movie folder's name under a root; null for the user's own (e.g. "Videos", or "Movies" on macOS).</summary>
    public string? MovieSubDirName { get; init; }

    /// <summary>The application's version text, as the title screen shows it.</summary>
    public string AppVersion { get; init; } = "0.0.0";

    /// <summary>The ffmpeg program; null looks for "ffmpeg" and "ffprobe" on the PATH.</summary>
    public string? FfmpegPath { get; init; }

    /// <summary>
    /// Opens the sound output of a playing movie (rate, channels), or gives null for none (the picture then keeps
    /// time by the wall clock); null opens SDL's default playback device.
    /// </summary>
    public Func<int, int, Quelmora.Engine.Audio.IPcmOutput?>? AudioOutput { get; init; }

    /// <summary>Completes when the servers can answer (bundled servers start beside the window); downloads wait for it. Null for none.</summary>
    public Task? ServersReady { get; init; }

    /// <summary>Starts desktop programs; null for the real one. Tests pass one that records instead.</summary>
    public IProcessLauncher? Launcher { get; init; }

    /// <summary>The web view's browser as the setting names it; null finds the installed one.</summary>
    public string? WebBrowser { get; init; }

    /// <summary>How long a page may take until its document has arrived; then the load is stopped and the error page shown.</summary>
    public TimeSpan WebLoadTimeout { get; init; } = DefaultWebLoadTimeout;

    /// <summary>The one key the web view's browser trusts beside the system's certificates; null for none.</summary>
    public PublicKeyPin? MemberCertificatePin { get; init; }

    /// <summary>Whose programs to start (settings, file manager, notifier); the running platform by default.</summary>
    public HostPlatform Platform { get; init; } = HostPlatforms.Current;

    /// <summary>Whether the desktop's notification service can be reached; null asks the session (its D-Bus bus).</summary>
    public Func<bool>? DesktopNotificationsAvailable { get; init; }

    /// <summary>
    /// Options from the application's settings: <see cref="StorageRootKey"/>, <see cref="SdCardRootKey"/>,
    /// <see cref="WebBrowserKey"/>, <see cref="WebLoadTimeoutKey"/>, <see cref="MemberCertificatePinKey"/> and <see cref="FfmpegKey"/> (an empty value counts as absent).
    /// </summary>
    public static DesktopDeviceOptions FromSettings(IReadOnlyDictionary<string, string> settings, string dataFolder, string appVersion)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(appVersion);
        return new DesktopDeviceOptions
        {
            DataFolder = dataFolder,
            StorageRoot = Value(settings, StorageRootKey),
            SdCardRoot = Value(settings, SdCardRootKey),
            FfmpegPath = Value(settings, FfmpegKey),
            AppVersion = appVersion,
            WebBrowser = Value(settings, WebBrowserKey),
            WebLoadTimeout = Seconds(Value(settings, WebLoadTimeoutKey)) ?? DefaultWebLoadTimeout,
            MemberCertificatePin = PublicKeyPin.TryParse(Value(settings, MemberCertificatePinKey), out var pin) ? pin : null,
        };
    }

    // A number of seconds from 1 to 600; anything else counts as absent.
    private static TimeSpan? Seconds(string? text) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double s)
        && s >= 1 && s <= 600 ? TimeSpan.FromSeconds(s) : null;

    private static string? Value(IReadOnlyDictionary<string, string> settings, string key) =>
        settings.TryGetValue(key, out var value) && !string.IsNullOrWhiteSpace(value) ? value.Trim() : null;
}
