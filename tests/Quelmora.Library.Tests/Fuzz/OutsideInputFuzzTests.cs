using Quelmora.Testing.Fuzz;

namespace Quelmora.Library.Tests.Fuzz;

/// <summary>A short fuzz run of each reader of outside input; the benchmark command "fuzz" runs longer.</summary>
public sealed class OutsideInputFuzzTests
{
    public static TheoryData<string, int> Runs => new()
    {
        { OutsideInputFuzzer.UserDataFile, 3000 },
        { OutsideInputFuzzer.UserDataBody, 1500 },
        { OutsideInputFuzzer.NewsReply, 3000 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Mutated_input_never_throws_and_stays_within_the_allocation_bound(string target, int inputs)
    {
        var tally = OutsideInputFuzzer.Run(target, inputs, seed: 20240501);

        Assert.Equal(inputs, tally.Inputs);
        Assert.True(tally.Escaped == 0 && tally.OverBound == 0, tally.ToString());
    }
}
