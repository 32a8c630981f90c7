/*
 * Checks that SilentCuePlayer lists requests in call order, keeping repeats and unknown names, and
 * that Pump removes none of them.
 */
using Quelmora.Engine.Audio;

namespace Quelmora.Engine.Tests.Audio;

public sealed class SilentCuePlayerTests
{
    [Fact]
    public void Every_request_is_recorded_in_order_known_or_not()
    {
        using var player = new SilentCuePlayer();

        player.Play("SE_A");
        player.Pump();
        player.Play("NO_SUCH_CUE");
        player.Play("SE_A");

        Assert.Equal(["SE_A", "NO_SUCH_CUE", "SE_A"], player.Requested);
    }
}
