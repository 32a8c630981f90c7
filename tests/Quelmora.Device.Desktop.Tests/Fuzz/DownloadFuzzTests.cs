/*
 * Runs the download fuzzer with two fixed seeds and 5000 as the run's argument, and expects a
 * clean report.
 */
using Quelmora.Testing.Fuzz;

namespace Quelmora.Device.Desktop.Tests.Fuzz;

public sealed class DownloadFuzzTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_table_reader_and_the_framing_checks_survive_random_and_mutated_input(int seed)
    {
        var report = new DownloadFuzzer(seed).Run(5000);

        Assert.True(report.Clean, report.ToString());
        // Without accepted entries and ranges, a clean report could mean everything was rejected
        // early.
        Assert.True(report.KeptEntries > 0 && report.AcceptedRanges > 0, "The inputs never reached an accepting path: " + report);
    }
}
