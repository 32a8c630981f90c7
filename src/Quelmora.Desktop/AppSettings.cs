using System.Globalization;
using System.Text;
using System.Text.Json;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Scenes;
using Quelmora.Servers;

namespace Quelmora.Desktop;

/// <summary>
/// The application's settings: built-in defaults, overridden in turn by a JSON settings file, by
/// environment variables (QUELMORA_ + the key in upper case with underscores) and by the command line
/// (--key=value or --key value). Keys are lower case with dashes, e.g. "data-folder".
/// </summary>
public sealed class AppSettings
{
    public const string EnvironmentPrefix = "QUELMORA_";
    public const string SettingsFileName = "settings.json";

    /// <summary>True writes "scene: NAME" on standard output each time a scene has been built (for process tests and scripts).</summary>
    public const string ReportScenesKey = "report-scenes";

    /// <summary>True writes frame times on standard output (see <see cref="FrameReporter"/>), for the start-up harness.</summary>
    public const string ReportFramesKey = "report-frames";

    /// <summary>True also writes, after each frame line, where the frame before it spent its time (for profiling).</summary>
    public const string ReportFramePartsKey = "report-frame-parts";

    // Invalid bytes are an error here instead of quietly becoming replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _given = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Every key this version understands, with its built-in default.</summary>
    public static IReadOnlyDictionary<string, string> Defaults { get; } = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["data-folder"] = DefaultDataFolder(),
        ["settings"] = string.Empty,
        ["window-width"] = "540",
        ["window-height"] = "960",
        ["audio"] = "true",
        ["reachability"] = "auto",
        ["first-scene"] = SceneNames.FirstBoot,
        ["bundled-servers"] = "true",
        ["real-movies"] = "true",
        [SettingHosts.MemberHostKey] = "localhost:" + ServerPorts.Member.ToString(CultureInfo.InvariantCulture),
        [SettingHosts.StorePortKey] = ServerPorts.Store.ToString(CultureInfo.InvariantCulture),
        [ReportScenesKey] = "false",
        [ReportFramesKey] = "false",
        [ReportFramePartsKey] = "false",
        [BundledServerStarter.StartDelayKey] = "0",
    };

    /// <summary>Per-user data (user.dat, the device ID, certificates).</summary>
    public string DataFolder => Get("data-folder");

    public int WindowWidth => GetInt("window-width", 200, 8192);

    public int WindowHeight => GetInt("window-height", 200, 8192);

    /// <summary>False to run silent (no audio device is opened).</summary>
    public bool AudioEnabled => GetBool("audio");

    /// <summary>"auto" reads the network interfaces; "none", "carrier" or "lan" force an answer.</summary>
    public string Reachability => Get("reachability");

    /// <summary>The scene the process starts in (the boot scene for a normal start).</summary>
    public string FirstScene => Get("first-scene");

    /// <summary>True when each loaded scene is announced on standard output.</summary>
    public bool ReportScenes => Get(ReportScenesKey).ToLowerInvariant() is "true" or "1" or "yes" or "on";

    /// <summary>True when frame times are written on standard output.</summary>
    public bool ReportFrames => Get(ReportFramesKey).ToLowerInvariant() is "true" or "1" or "yes" or "on";

    /// <summary>True when each frame line is followed by the phases of the frame before it.</summary>
    public bool ReportFrameParts => Get(ReportFramePartsKey).ToLowerInvariant() is "true" or "1" or "yes" or "on";

    /// <summary>Reads defaults, the settings file, the environment and <paramref name="args"/>.</summary>
    /// <param name="errors">Where a settings file that cannot be used is reported (standard error by default).</param>
    public static AppSettings Load(IReadOnlyList<string> args, IDictionary<string, string?>? environment = null, TextWriter? errors = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        var settings = new AppSettings();
        foreach (var (k, v) in Defaults)
            settings._values[k] = v;
        var env = environment ?? ReadEnvironment();
        var fromEnv = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in env)
        {
            if (value != null && name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
                fromEnv[name[EnvironmentPrefix.Length..].Replace('_', '-').ToLowerInvariant()] = value;
        }
        var fromArgs = ParseArgs(args);

        // The settings file is found from the data folder or named directly, before the file's own values apply.
        string dataFolder = fromArgs.GetValueOrDefault("data-folder") ?? fromEnv.GetValueOrDefault("data-folder") ?? settings.DataFolder;
        string file = fromArgs.GetValueOrDefault("settings") ?? fromEnv.GetValueOrDefault("settings") ?? Path.Combine(dataFolder, SettingsFileName);
        if (File.Exists(file) || Directory.Exists(file))
            settings.ApplyFile(file, errors ?? Console.Error);
        foreach (var (k, v) in fromEnv.Concat(fromArgs))
        {
            settings.Set(k, v);
            settings._given.Add(k);
        }
        return settings;
    }

    /// <summary>Every value by key, as the settings stand now (a copy).</summary>
    public IReadOnlyDictionary<string, string> All => new Dictionary<string, string>(_values, StringComparer.OrdinalIgnoreCase);

    /// <summary>The value of <paramref name="key"/>, or empty.</summary>
    public string Get(string key) => _values.GetValueOrDefault(key) ?? string.Empty;

    /// <summary>
    /// True when the settings file, the environment or the command line gave <paramref name="key"/>: the user chose
    /// it, where a built-in default or a value set in code may be changed.
    /// </summary>
    public bool IsGiven(string key) => _given.Contains(key);

    /// <summary>Sets a value; unknown keys are kept too (later features read them).</summary>
    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value ?? string.Empty;
    }

    private int GetInt(string key, int min, int max)
    {
        if (!int.TryParse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            v = int.Parse(Defaults[key], CultureInfo.InvariantCulture);
        return Math.Clamp(v, min, max);
    }

    private bool GetBool(string key) => Get(key).ToLowerInvariant() switch
    {
        "false" or "0" or "no" or "off" => false,
        _ => true,
    };

    // A file that cannot be used is reported once and skipped whole, so no half of it applies.
    private void ApplyFile(string path, TextWriter errors)
    {
        string problem;
        try
        {
            foreach (var (k, v) in ReadFile(path))
            {
                Set(k, v);
                _given.Add(k);
            }
            return;
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidDataException or UnauthorizedAccessException or DecoderFallbackException)
        {
            problem = ex is DecoderFallbackException ? "the file is not UTF-8 text" : ex.Message;
        }
        errors.WriteLine($"Settings file '{path}' was not used, the built-in settings apply: {problem.ReplaceLineEndings(" ")}");
    }

    private static Dictionary<string, string> ReadFile(string path)
    {
        if (Directory.Exists(path))
            throw new InvalidDataException("it is a folder");
        using var doc = JsonDocument.Parse(File.ReadAllText(path, StrictUtf8));
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the file is not a JSON object");
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            values[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => StringOf(p),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Number => p.Value.GetRawText(),
                _ => throw new InvalidDataException($"\"{p.Name}\" must be text, a number or true/false, not {p.Value.ValueKind.ToString().ToLowerInvariant()}"),
            };
        }
        return values;
    }

    // An escape such as "\ud800" is valid JSON but no text: .NET refuses to make a string of it.
    private static string StringOf(JsonProperty p)
    {
        try
        {
            return p.Value.GetString() ?? string.Empty;
        }
        catch (InvalidOperationException)
        {
            throw new InvalidDataException($"\"{p.Name}\" holds an escape that is not a valid character");
        }
    }

    private static Dictionary<string, string> ParseArgs(IReadOnlyList<string> args)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal))
                continue;
            string body = a[2..];
            int eq = body.IndexOf('=', StringComparison.Ordinal);
            if (eq >= 0)
                result[body[..eq]] = body[(eq + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                result[body] = args[++i];
            else
                result[body] = "true";
        }
        return result;
    }

    private static Dictionary<string, string?> ReadEnvironment()
    {
        var env = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            env[(string)e.Key] = e.Value as string;
        return env;
    }

    private static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "QuelmoraLibrary");
}
