/*
 * Drives a headless host step by step and checks both the text FrameReporter writes and the phase
 * times the host keeps for its latest step. The reporter tests pass in a clock that reads a
 * captured local, so adding ticks between steps sets the exact milliseconds expected. Output lags
 * by a step: a frame's length is known only when the next one starts.
 */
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

        // Frequency is ticks per second, so a fiftieth is 20.0 ms and the quarter below 250.0 ms.
        now += Stopwatch.Frequency / 50;
        host.Step();
        now += Stopwatch.Frequency / 4;
        host.Runtime.LoadScene("next");
        host.Step();

        Assert.Equal([FrameReporter.FirstLine, "frame: 20.0", "frame: 250.0"],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void With_a_phase_source_each_frame_line_is_followed_by_the_phases_of_the_frame_before()
    {
        var output = new StringWriter();
        long now = Stopwatch.Frequency;
        using var host = new HeadlessHost();
        // The six values differ, so a swapped phase would show in the parts line.
        FrameReporter.Attach(host.Runtime, output, () => now, () => new FramePhases(0.1, 12.5, 3, 1.5, 2, 4));

        host.Step();
        now += Stopwatch.Frequency / 50;
        host.Step();

        Assert.Equal([FrameReporter.FirstLine, "frame: 20.0", "parts: events 0.1 scene 12.5 logic 3.0 layout 1.5 draw 2.0 render 4.0"],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_host_splits_a_frame_into_its_phases_and_counts_a_scene_load_apart()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("next", r => _ = new GameObject(r, "Content"));
        host.Step();
        Assert.Equal(0, host.LastPhases.SceneLoad);

        host.Runtime.LoadScene("next");
        host.Step();

        var p = host.LastPhases;
        Assert.True(p.SceneLoad > 0, "the load was timed");
        // Timed phases may measure as zero, but the headless host must report exactly zero for
        // DrawList and Render.
        Assert.True(p is { Events: >= 0, Logic: >= 0, Layout: >= 0, DrawList: 0, Render: 0 }, p.ToString());
    }
}
