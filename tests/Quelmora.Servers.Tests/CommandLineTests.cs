/*
 * Checks how ServerCommandLine.Parse turns arguments into options, without starting a server.
 * Parse reports a bad command line through Error instead of throwing, and Error is null when the
 * arguments are accepted.
 */
namespace Quelmora.Servers.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_are_read_in_both_spellings()
    {
        // Mixes values given as a separate argument with values joined by an equals sign, and
        // includes port 0, which must be accepted.
        var c = ServerCommandLine.Parse(["--seed", "a.json", "--data-folder=servers-data", "--store-port", "0", "--member-port=9443", "--control", "--no-ffmpeg", "--member-host", "127.0.0.1"]);

        Assert.Null(c.Error);
        Assert.Equal("a.json", c.Options.SeedFile);
        Assert.Equal("servers-data", c.Options.DataFolder);
        Assert.Equal(0, c.Options.StorePort);
        Assert.Equal(9443, c.Options.MemberPort);
        Assert.Equal("127.0.0.1", c.Options.MemberHost);
        Assert.True(c.Options.EnableControl);
        Assert.False(c.Options.UseFfmpeg);
    }

    [Fact]
    public void Without_options_the_defaults_hold()
    {
        var c = ServerCommandLine.Parse([]);

        Assert.Equal((ServerPorts.Store, ServerPorts.Member), (c.Options.StorePort, c.Options.MemberPort));
        Assert.Equal(("127.0.0.1", "localhost"), (c.Options.StoreHost, c.Options.MemberHost));
        Assert.False(c.Options.EnableControl);
        Assert.True(c.Options.UseFfmpeg);
        Assert.Null(c.Options.SeedFile);
    }

    [Theory]
    [InlineData("--seed")]
    [InlineData("--store-port", "x")]
    [InlineData("--member-port", "70000")]
    [InlineData("--store-port", "-1")]
    [InlineData("--frobnicate")]
    public void Bad_command_lines_are_reported(params string[] args)
    {
        // The cases are a missing value, a port that is no number, ports beyond 65535 and below 0,
        // and an unknown option.
        Assert.NotNull(ServerCommandLine.Parse(args).Error);
    }
}
