/*
 * Checks that RecordingCuePlayer notes each requested cue in order and passes Play and Pump on to
 * the player inside it. CountingPlayer is that inner player and keeps what it receives, so both
 * sides can be compared. The second test gives a recorder without an inner player to a headless
 * host.
 */
using Quelmora.Engine.Audio;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Testing.Audio;

namespace Quelmora.Engine.Tests.Audio;

public sealed class RecordingCuePlayerTests
{
    [Fact]
    public void Every_request_is_recorded_in_order_known_or_not_and_reaches_the_inner_player()
    {
        var inner = new CountingPlayer();
        using var player = new RecordingCuePlayer(inner);

        player.Play("SE_A");
        player.Pump();
        player.Play("NO_SUCH_CUE");
        player.Play("SE_A");

        Assert.Equal(["SE_A", "NO_SUCH_CUE", "SE_A"], player.Requested);
        Assert.Equal(["SE_A", "NO_SUCH_CUE", "SE_A"], inner.Played);
        // The pump is passed on but leaves no entry among the requested cues.
        Assert.Equal(1, inner.Pumps);
    }

    [Fact]
    public void A_host_given_the_recorder_plays_through_it_and_the_record_outlives_the_host()
    {
        // Created outside the host's using block because its record is read after the host is
        // gone.
        var player = new RecordingCuePlayer();
        using (var host = new HeadlessHost(new RuntimeOptions { Audio = player, ErrorWriter = new StringWriter() }))
        {
            Assert.Same(player, host.Runtime.Audio);
            host.Runtime.Audio.Play("SE_B");
            host.Step();
        }

        Assert.Equal(["SE_B"], player.Requested);
    }

    private sealed class CountingPlayer : ICuePlayer
    {
        public List<string> Played { get; } = [];

        public int Pumps { get; private set; }

        public void Play(string cueName) => Played.Add(cueName);

        public void Pump() => Pumps++;

        public void Dispose()
        {
        }
    }
}
