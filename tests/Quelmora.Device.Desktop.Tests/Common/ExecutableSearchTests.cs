/*
 * Tests the search for a program along a PATH string. Find takes the path, the extensions and the
 * runnable check as arguments, so most cases use a set of made-up file names and never touch the
 * disk. The last test goes through FindOnThisMachine with real files and their permission bits.
 */
using Quelmora.Device.Desktop.Common;

namespace Quelmora.Device.Desktop.Tests.Common;

public sealed class ExecutableSearchTests
{
    private static readonly char Sep = Path.PathSeparator;

    [Fact]
    public void A_program_is_found_in_the_first_path_folder_that_has_it_runnable()
    {
        // Both /b and /c have the tool, so the result shows that the order of the path decides.
        var runnable = new HashSet<string> { "/b/tool", "/c/tool" };
        Assert.Equal("/b/tool", ExecutableSearch.Find("tool", $"/a{Sep}/b{Sep}/c", [], runnable.Contains));
    }

    [Fact]
    public void Relative_and_empty_path_entries_are_skipped()
    {
        // bin/tool counts as runnable here, so it is passed over because its folder is relative,
        // not because it is missing. The path also holds an empty entry and one with a single
        // space.
        var runnable = new HashSet<string> { Path.Combine("bin", "tool"), "/c/tool" };
        Assert.Equal("/c/tool", ExecutableSearch.Find("tool", $"bin{Sep}{Sep} {Sep}/c", [], runnable.Contains));
    }

    [Fact]
    public void Extensions_are_tried_for_a_name_without_one()
    {
        var runnable = new HashSet<string> { "/w/explorer.EXE" };
        // Extensions are tried in order: explorer.COM is not in the set, explorer.EXE is.
        Assert.Equal("/w/explorer.EXE", ExecutableSearch.Find("explorer", "/w", [".COM", ".EXE"], runnable.Contains));
        Assert.Null(ExecutableSearch.Find("explorer.bat", "/w", [".EXE"], runnable.Contains));
    }

    [Fact]
    public void A_name_with_a_folder_is_taken_as_a_path_and_an_absent_program_is_null()
    {
        var runnable = new HashSet<string> { "/opt/x/tool" };
        Assert.Equal("/opt/x/tool", ExecutableSearch.Find("/opt/x/tool", null, [], runnable.Contains));
        Assert.Null(ExecutableSearch.Find("tool", "/a", [], runnable.Contains));
        // A null path means there are no folders to search, and gives null instead of an
        // exception.
        Assert.Null(ExecutableSearch.Find("tool", null, [], runnable.Contains));
        Assert.Null(ExecutableSearch.Find("", "/opt/x", [], runnable.Contains));
    }

    [Fact]
    public void On_this_machine_only_files_with_an_execute_bit_count()
    {
        // Windows has no execute bits, so the case does not apply there.
        if (OperatingSystem.IsWindows())
            return;
        using var temp = new TempFolder();
        string plain = Path.Combine(temp.Path, "plain");
        string runnable = Path.Combine(temp.Path, "runnable");
        File.WriteAllText(plain, "");
        File.WriteAllText(runnable, "");
        File.SetUnixFileMode(runnable, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Null(ExecutableSearch.FindOnThisMachine(plain));
        Assert.Equal(runnable, ExecutableSearch.FindOnThisMachine(runnable));
    }
}
