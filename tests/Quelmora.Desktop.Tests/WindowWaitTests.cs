using System.Diagnostics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;

namespace Quelmora.Desktop.Tests;

/// <summary>The real window's wait for events between still frames: what ends it early, and that it loses nothing.</summary>
[Collection(DesktopCollection.Name)]
public sealed class WindowWaitTests
{
    // Far longer than any of the waits below should take: a wait that runs to it was not ended early.
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(5);

    [WindowFact]
    public void Input_in_the_queue_ends_the_wait_and_still_reaches_the_next_frame()
    {
        using var backend = OpenWindow();
        var events = new List<InputEvent>();
        backend.PollEvents(events);
        events.Clear();
        SdlEventQueue.MouseButton(down: true, 100, 100);

        var clock = Stopwatch.StartNew();
        backend.WaitForEvent(Long);

        Assert.True(clock.Elapsed < Long / 2, $"the wait took {clock.Elapsed.TotalSeconds:0.00} s");
        backend.PollEvents(events);
        Assert.Contains(events, e => e.Kind == InputEventKind.PointerDown);
    }

    [WindowFact]
    public async Task Work_posted_from_another_thread_ends_the_wait_of_a_still_window()
    {
        var backend = OpenWindow();
        using var host = new HeadlessHost(new InjectingBackend(backend), new RuntimeOptions { ErrorWriter = new StringWriter() });
        host.Step();
        bool ran = false;

        var post = Task.Run(async () =>
        {
            await Task.Delay(100);
            host.Runtime.MainThread.Post(() => ran = true);
        });
        var clock = Stopwatch.StartNew();
        ((IFramePacer)host.Backend).WaitForEvent(Long);
        await post;

        Assert.True(clock.Elapsed < Long / 2, $"the wait took {clock.Elapsed.TotalSeconds:0.00} s");
        host.Step();
        Assert.True(ran);
    }

    [WindowFact]
    public void Many_wakes_leave_room_in_the_queue_for_input()
    {
        using var backend = OpenWindow();
        var events = new List<InputEvent>();
        backend.PollEvents(events);

        // More wakes than SDL's queue holds: only one waits in it at a time, so the press still gets in.
        for (int i = 0; i < 70_000; i++)
            backend.Wake();
        SdlEventQueue.MouseButton(down: true, 100, 100);
        events.Clear();
        backend.PollEvents(events);

        Assert.Contains(events, e => e.Kind == InputEventKind.PointerDown);
    }

    private static SdlRenderBackend OpenWindow() =>
        SdlRenderBackend.Create(new SdlWindowOptions("Quelmora wait test", 540, 960, Resizable: false));
}
