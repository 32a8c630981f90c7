/*
 * Checks how long a still screen may sleep, from the inside out: the arithmetic of
 * WindowHost.StillWait, then the due time that the runtime works out from its timers, then the
 * waits that a running window loop asks of its backend. The first two use given numbers or a
 * manual clock and expect exact values; the loop runs in real time and is held to bounds.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;

namespace Quelmora.Engine.Tests.Hosting;

public sealed class StillWaitTests
{
    private const double Slot = 1.0 / 60;

    [Theory]
    // Frame slot, still tick, time the frame took, seconds until the next due timer: expected wait.
    [InlineData(Slot, Slot, 0.002, double.PositiveInfinity, Slot - 0.002)]
    [InlineData(Slot, 0.1, 0.002, double.PositiveInfinity, 0.098)]
    [InlineData(Slot, 0.1, 0.002, 0.03, 0.028)]
    [InlineData(Slot, 0.1, 0.002, 0.0, 0.0)]
    [InlineData(Slot, 0.1, 0.05, 0.03, 0.0)]
    [InlineData(Slot, 0.1, 0.002, -1.0, 0.0)]
    [InlineData(0.1, Slot, 0.002, double.PositiveInfinity, 0.098)]
    public void A_still_frame_waits_until_the_next_tick_or_the_next_due_timer_whichever_is_first(
        double slot, double still, double spent, double untilDue, double expected)
    {
        // The rows fit this rule: take the longer of slot and still tick, cut it to the time until
        // the next timer, subtract the time spent, and stop at zero. With 0.1, 0.03 and 0.002 that
        // gives 0.028; with 0.05 spent it gives 0.
        Assert.Equal(expected, WindowHost.StillWait(slot, still, spent, untilDue).TotalSeconds, 6);
    }

    [Theory]
    [InlineData("nothing", double.PositiveInfinity)]
    [InlineData("delayed call", 0.75)]
    [InlineData("coroutine wait", 0.4)]
    [InlineData("wake asked for", 0.2)]
    [InlineData("all three", 0.2)]
    public void Seconds_until_due_come_from_the_earliest_timer(string timers, double expected)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter() });
        var runtime = host.Runtime;
        var owner = new GameObject(runtime, "Owner").AddComponent<TickCounter>();
        host.Advance(1);
        if (timers is "delayed call" or "all three")
            runtime.Scheduler.Schedule(0.75f, () => { });
        // No step follows, so the coroutine has to reach its WaitForSeconds within StartCoroutine
        // for the wait to be counted.
        if (timers is "coroutine wait" or "all three")
            owner.StartCoroutine(Wait(0.4f));
        // WakeAt takes a point on the clock, while the other two take a delay from now.
        if (timers is "wake asked for" or "all three")
            runtime.WakeAt(runtime.Clock.Time + 0.2);

        Assert.Equal(expected, runtime.SecondsUntilDue(), 4);
        // A timer that is merely pending must not ask for frames, or the host could not sleep
        // until it is due.
        Assert.False(runtime.WantsFrames);
    }

    [Fact]
    public void A_coroutine_that_steps_every_frame_keeps_frames_at_the_full_rate()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter() });
        var owner = new GameObject(host.Runtime, "Owner").AddComponent<TickCounter>();
        host.Step();
        owner.StartCoroutine(EveryFrame());

        Assert.True(host.Runtime.WantsFrames);
    }

    [Fact]
    public void The_window_loop_waits_for_events_until_the_next_due_timer_on_a_still_screen()
    {
        // Two still frames a second would allow waits of up to 0.5 s, so staying within 0.3 s
        // shows that the timer cut them short.
        using var host = new WindowHost(new RecordingWindow(), new RuntimeOptions { ErrorWriter = new StringWriter() }) { StillFps = 2 };
        var backend = (RecordingWindow)host.Backend;
        host.Runtime.Scheduler.Schedule(0.3f, () => { });
        int frames = 0;

        // The callback counts its own calls and ends the loop on the sixth.
        host.Run(stop: () => ++frames > 5);

        // The still frames wait on the event queue, never past the timer's due time (how much of the 0.3 s is left
        // when a wait begins depends on how fast the frames before it ran, so only the bound is checked).
        Assert.NotEmpty(backend.EventWaits);
        Assert.All(backend.EventWaits, w => Assert.InRange(w.TotalSeconds, 0.0001, 0.3));
    }

    private static System.Collections.IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    private static System.Collections.IEnumerator EveryFrame()
    {
        while (true)
            yield return null;
    }
}
