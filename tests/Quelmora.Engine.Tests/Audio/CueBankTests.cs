/*
 * Checks the bank that maps cue names to clips: which names find a clip, and which additions are
 * refused.
 */
using Quelmora.Engine.Audio;

namespace Quelmora.Engine.Tests.Audio;

public sealed class CueBankTests
{
    /// <summary>
    /// Shared by the tests, which only pass it on and compare it by reference.
    /// </summary>
    private static readonly PcmClip Blip = new PcmSynth().Note(Tone.Note(880, 0.05));

    [Fact]
    public void Added_cues_are_found_by_their_exact_name_only()
    {
        var bank = new CueBank();
        bank.Add("SE_BLIP", Blip);

        Assert.True(bank.TryGet("SE_BLIP", out var found));
        Assert.Same(Blip, found);
        Assert.False(bank.TryGet("se_blip", out _));
        Assert.False(bank.TryGet("SE_OTHER", out _));
        // Looking up null reports a miss, whereas adding a bad name throws.
        Assert.False(bank.TryGet(null!, out _));
        Assert.Equal(["SE_BLIP"], bank.Names);
        Assert.Equal(1, bank.Count);
    }

    [Fact]
    public void A_name_can_be_registered_once_and_must_not_be_empty()
    {
        var bank = new CueBank();
        bank.Add("SE_BLIP", Blip);

        Assert.Throws<ArgumentException>(() => bank.Add("SE_BLIP", Blip));
        Assert.Throws<ArgumentException>(() => bank.Add("", Blip));
        Assert.Throws<ArgumentNullException>(() => bank.Add("SE_NULL", null!));
        // The refused additions must leave the bank as it was.
        Assert.Equal(1, bank.Count);
    }
}
