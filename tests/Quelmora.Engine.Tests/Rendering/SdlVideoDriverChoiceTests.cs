/*
 * Checks when WaylandImpossible rules Wayland out, judging only by the two environment variables
 * it reads through a lookup function, so the real environment is never changed.
 */
using Quelmora.Engine.Rendering.Sdl;

namespace Quelmora.Engine.Tests.Rendering;

public sealed class SdlVideoDriverChoiceTests
{
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(null, "", true)]
    [InlineData(null, "relative/run", true)]
    [InlineData(null, "/no/such/folder/for/quelmora", true)]
    [InlineData("wayland-0", null, true)]
    [InlineData("{temp}/wayland-0", null, false)]
    [InlineData(null, "{temp}", false)]
    [InlineData("wayland-0", "{temp}", false)]
    public void Wayland_is_skipped_only_where_no_compositor_socket_can_be_found(string? display, string? runtime, bool impossible)
    {
        // Ends with a directory separator, which is why the placeholder is replaced together with
        // its slash. No socket is created: an absolute path in an existing folder is enough for
        // the answer false.
        string temp = Path.GetTempPath();
        var env = new Dictionary<string, string?>
        {
            ["WAYLAND_DISPLAY"] = display?.Replace("{temp}/", temp, StringComparison.Ordinal),
            ["XDG_RUNTIME_DIR"] = runtime == "{temp}" ? temp : runtime,
        };
        Assert.Equal(impossible, SdlVideoDriverChoice.WaylandImpossible(name => env.GetValueOrDefault(name)));
    }
}
