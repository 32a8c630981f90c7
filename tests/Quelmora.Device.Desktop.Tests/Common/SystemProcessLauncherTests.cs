/*
 * Runs SystemProcessLauncher against real processes: a started program must get its argument
 * unchanged, and a missing program must give null from Locate and false from Start.
 */
using Quelmora.Device.Desktop.Common;

namespace Quelmora.Device.Desktop.Tests.Common;

public sealed class SystemProcessLauncherTests
{
    [Fact]
    public async Task Arguments_reach_the_program_whole_and_are_never_read_by_a_shell()
    {
        if (OperatingSystem.IsWindows())
            return;
        var launcher = new SystemProcessLauncher();
        string? touch = launcher.Locate("touch");
        Assert.NotNull(touch);
        using var temp = new TempFolder();
        // A shell would split this name at the spaces and the semicolon and run the substitution,
        // so the file would not appear under it.
        string target = Path.Combine(temp.Path, "a b $(echo x) ; 'q'");

        Assert.True(launcher.Start(touch, [target]));

        // Not waited on by the launcher: the test polls, bounded, for the program's effect.
        for (int i = 0; i < 200 && !File.Exists(target); i++)
            await Task.Delay(25);
        Assert.True(File.Exists(target));
        // Nothing else may appear, such as a file named by the first part of the argument.
        Assert.Single(Directory.EnumerateFileSystemEntries(temp.Path));
    }

    [Fact]
    public void A_program_that_cannot_start_is_reported_as_not_started()
    {
        var launcher = new SystemProcessLauncher();
        Assert.Null(launcher.Locate("no-such-program-" + Guid.NewGuid().ToString("N")));
        Assert.False(launcher.Start(Path.Combine(Path.GetTempPath(), "missing-" + Guid.NewGuid().ToString("N")), []));
    }
}
