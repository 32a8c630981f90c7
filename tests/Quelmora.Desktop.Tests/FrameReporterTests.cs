using System.Diagnostics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;

namespace Quelmora.Desktop.Tests;

public sealed class FrameReporterTests
{
    [Fact]
    public void Reports_the_first_picture_after_its_frame_then_the_time_between_frame_starts_across_scene_loads()
    {
        var output = new StringWriter();
        long now = Stopwatch.Frequency;
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("next", r => _ = new GameObject(r, "Content"));
        FrameReporter.Attach(host.Runtime, output, () => now);

        host.Step();
        Assert.Equal(string.Empty, output.ToString());

        now += Stopwatch.Frequency / 50;
        host.Step();
        now += Stopwatch.Frequency / 4;
        host.Runtime.LoadScene("next");
        host.Step();

        Assert.Equal([FrameReporter.FirstLine, "frame: 20.0", "frame: 250.0"],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
