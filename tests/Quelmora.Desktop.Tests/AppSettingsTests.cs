/*
 * Tests how AppSettings.Load combines defaults, settings file, environment and command line, and
 * how it treats bad input. xUnit makes a new instance for each test case, so each gets its own
 * temporary folder, and Dispose removes it afterwards.
 */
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
        // The folder is new and empty, so it holds no settings file that could override a default.
        var s = AppSettings.Load([], Env(("QUELMORA_DATA_FOLDER", _dir)));
        Assert.Equal(_dir, s.DataFolder);
        Assert.Equal((540, 960), (s.WindowWidth, s.WindowHeight));
        Assert.True(s.AudioEnabled);
        Assert.Equal("firstboot", s.FirstScene);
    }

    [Fact]
    public void File_then_environment_then_command_line_each_override_the_one_before()
    {
        File.WriteAllText(Path.Combine(_dir, AppSettings.SettingsFileName),
            """{ "window-width": 600, "window-height": 1000, "audio": false, "reachability": "lan" }""");
        // The height is set in all three places, 1000, 1100 and 1200, and the last wins; the width
        // comes from the file alone. Both argument forms, with '=' and with a space, are used.
        var s = AppSettings.Load(["--window-height=1200", "--first-scene", "title"],
            Env(("QUELMORA_DATA_FOLDER", _dir), ("QUELMORA_WINDOW_HEIGHT", "1100"), ("QUELMORA_REACHABILITY", "none"), ("OTHER", "x")));
        Assert.Equal(600, s.WindowWidth);
        Assert.Equal(1200, s.WindowHeight);
        Assert.False(s.AudioEnabled);
        Assert.Equal("none", s.Reachability);
        Assert.Equal("title", s.FirstScene);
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
