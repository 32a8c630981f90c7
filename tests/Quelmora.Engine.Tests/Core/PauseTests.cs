/*
 * Checks that pausing reaches the runtime both from injected window events and from a direct
 * SetPaused call. Injected events wait until Step handles them, and PauseChanged is raised on a
 * change of state, not on each event.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;

namespace Quelmora.Engine.Tests.Core;

public sealed class PauseTests
{
    [Fact]
    public void Minimise_and_restore_events_pause_and_resume_the_runtime_once_each()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter() });
        var seen = new List<bool>();
        host.Runtime.PauseChanged += seen.Add;

        host.Injector!.Inject(new InputEvent(InputEventKind.Paused));
        // The runtime is already paused by the first event, so this repeat must raise nothing.
        host.Injector.Inject(new InputEvent(InputEventKind.Paused));
        host.Step();
        Assert.True(host.Runtime.Paused);
        host.Injector.Inject(new InputEvent(InputEventKind.Resumed));
        host.Step();

        Assert.False(host.Runtime.Paused);
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void A_failing_pause_subscriber_is_reported_and_does_not_undo_the_pause()
    {
        var errors = new StringWriter();
        using var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = errors });
        host.Runtime.PauseChanged += _ => throw new InvalidOperationException("boom");

        // The subscriber throws during this call, so the call must contain the exception for the
        // checks below to be reached. The new state stands and the error is recorded.
        host.Runtime.SetPaused(true);

        Assert.True(host.Runtime.Paused);
        Assert.Single(host.Runtime.Errors);
        Assert.Contains("boom", errors.ToString(), StringComparison.Ordinal);
    }
}
