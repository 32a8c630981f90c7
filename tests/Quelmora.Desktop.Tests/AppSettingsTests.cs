using Quelmora.Library.Scenes;

namespace Quelmora.Desktop.Tests;

public sealed class AppSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quelmora-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Builds the environment dictionary handed to Load, so tests need not change real process
    /// variables. A repeated name throws.
    /// </summary>
    private static Dictionary<string, string?> Env(params (string, string)[] pairs) =>
        pairs.ToDictionary(p => p.Item1, p => (string?)p.Item2);

    [Fact]
    public void Defaults_apply_when_nothing_overrides_them()
    {
        var s = AppSettings.Load([], Env(("QUELMORA_DATA_FOLDER", _dir)));
        Assert.Equal(_dir, s.DataFolder);
        Assert.Equal((540, 960), (s.WindowWidth, s.WindowHeight));
        Assert.True(s.AudioEnabled);
        Assert.Equal(SceneNames.FirstBoot, s.FirstScene);
    }

    [Fact]
    public void File_then_environment_then_command_line_each_override_the_one_before()
    {
        File.WriteAllText(Path.Combine(_dir, AppSettings.SettingsFileName),
            """{ "window-width": 600, "window-height": 1000, "audio": false, "reachability": "lan" }""");
        var s = AppSettings.Load(["--window-height=1200", "--first-scene", SceneNames.Title],
            Env(("QUELMORA_DATA_FOLDER", _dir), ("QUELMORA_WINDOW_HEIGHT", "1100"), ("QUELMORA_REACHABILITY", "none"), ("OTHER", "x")));
        Assert.Equal(600, s.WindowWidth);
        Assert.Equal(1200, s.WindowHeight);
        Assert.False(s.AudioEnabled);
        Assert.Equal("none", s.Reachability);
        Assert.Equal(SceneNames.Title, s.FirstScene);
    }

    [Fact]
    public void Values_from_the_file_the_environment_and_the_command_line_count_as_given_and_defaults_or_code_do_not()
    {
        File.WriteAllText(Path.Combine(_dir, AppSettings.SettingsFileName), """{ "store-port": 9001 }""");
        var s = AppSettings.Load(["--member-host=localhost:9443"], Env(("QUELMORA_DATA_FOLDER", _dir), ("QUELMORA_AUDIO", "false")));
        s.Set("window-width", "600");

        Assert.True(s.IsGiven("store-port"));
        Assert.True(s.IsGiven("member-host"));
        Assert.True(s.IsGiven("audio"));
        Assert.False(s.IsGiven("window-width"));
        Assert.False(s.IsGiven("first-scene"));
    }

    /// <summary>
    /// The second case is valid JSON but not an object, so parsing alone does not reveal it.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    public void A_broken_settings_file_leaves_the_defaults(string content)
    {
        string file = Path.Combine(_dir, "custom.json");
        File.WriteAllText(file, content);
        var s = AppSettings.Load(["--settings", file, "--data-folder", _dir], Env());
        Assert.Equal(540, s.WindowWidth);
    }

    [Theory]
    [InlineData("lone surrogate")]
    [InlineData("not valid UTF-8")]
    [InlineData("cut off")]
    [InlineData("list value")]
    [InlineData("object value")]
    [InlineData("a folder")]
    public void An_unusable_settings_file_is_reported_in_one_line_and_the_defaults_apply_to_it(string fault)
    {
        // Each bad file sets the audio off before its fault: none of it may apply.
        string file = Path.Combine(_dir, AppSettings.SettingsFileName);
        byte[] head = "{ \"audio\": false, \"first-scene\": "u8.ToArray();
        switch (fault)
        {
            case "lone surrogate": File.WriteAllBytes(file, [.. head, .. "\"\\ud800\" }"u8]); break;
            case "not valid UTF-8": File.WriteAllBytes(file, [.. head, (byte)'"', 0xFF, 0xFE, (byte)'"', .. " }"u8]); break;
            case "cut off": File.WriteAllBytes(file, [.. head]); break;
            case "list value": File.WriteAllBytes(file, [.. head, .. "[\"title\"] }"u8]); break;
            case "object value": File.WriteAllBytes(file, [.. head, .. "{ \"name\": \"title\" } }"u8]); break;
            case "a folder": Directory.CreateDirectory(file); break;
        }
        var errors = new StringWriter();

        var s = AppSettings.Load(["--window-height=1000"], Env(("QUELMORA_DATA_FOLDER", _dir), ("QUELMORA_WINDOW_WIDTH", "600")), errors);

        Assert.True(s.AudioEnabled);
        Assert.Equal(SceneNames.FirstBoot, s.FirstScene);
        Assert.Equal((600, 1000), (s.WindowWidth, s.WindowHeight));
        string line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(file, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_good_settings_file_reports_nothing()
    {
        File.WriteAllText(Path.Combine(_dir, AppSettings.SettingsFileName), """{ "audio": false, "window-width": 700, "first-scene": "title" }""");
        var errors = new StringWriter();
        var s = AppSettings.Load([], Env(("QUELMORA_DATA_FOLDER", _dir)), errors);
        Assert.Equal((false, 700, "title"), (s.AudioEnabled, s.WindowWidth, s.FirstScene));
        Assert.Empty(errors.ToString());
    }

    /// <summary>
    /// Garbled text gives the default 540, while numbers are pulled to the nearest limit: 10
    /// becomes 200 and 99999 becomes 8192.
    /// </summary>
    [Theory]
    [InlineData("abc", 540)]
    [InlineData("10", 200)]
    [InlineData("99999", 8192)]
    public void Window_size_out_of_range_or_garbled_is_corrected(string value, int expected)
    {
        var s = AppSettings.Load(["--window-width=" + value, "--data-folder=" + _dir], Env());
        Assert.Equal(expected, s.WindowWidth);
    }
}
