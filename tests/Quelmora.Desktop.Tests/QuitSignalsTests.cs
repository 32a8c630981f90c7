/*
 * Checks that a first SIGINT records the quit request and cancels the token without exiting, and
 * that a second signal exits once with 128 plus its number: 130 for SIGINT, 143 for SIGTERM.
 */
using System.Runtime.InteropServices;

namespace Quelmora.Desktop.Tests;

public sealed class QuitSignalsTests
{
    [Theory]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGTERM, 143)]
    public void The_first_signal_asks_to_quit_and_a_second_ends_the_process_at_once(PosixSignal second, int status)
    {
        var exits = new List<int>();
        using var signals = new QuitSignals(exits.Add);

        signals.Receive(PosixSignal.SIGINT);
        Assert.True(signals.Requested);
        Assert.True(signals.Token.IsCancellationRequested);
        Assert.Empty(exits);

        signals.Receive(second);
        Assert.Equal([status], exits);
    }
}
