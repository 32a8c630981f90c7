using System.Diagnostics;
using System.Globalization;
using Quelmora.Testing.Fuzz;

namespace Quelmora.Benchmarks;

/// <summary>
/// The long run of the download readers' fuzz harness (the test suite runs a short one):
/// `dotnet run -c Release --project bench/Quelmora.Benchmarks -- fuzz-downloads [inputs] [seed]`.
/// Prints the inputs tried, the exceptions that escaped, the calls above their allocation bound and the
/// broken results, with the first finding; the exit status is 1 when anything was found.
/// </summary>
internal static class DownloadFuzzCommand
{
    public static int Run(string[] args)
    {
        long count = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 200_000;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var clock = Stopwatch.StartNew();
        var report = new DownloadFuzzer(seed).Run(count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}, {clock.Elapsed.TotalSeconds:F1} s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"inputs tried:              {report.Tried}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"exceptions escaping:       {report.Escaped}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocations above bound:   {report.OverBound}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"broken results:            {report.Invalid}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"most allocated per call:   table {report.MostTableBytes} B, framing {report.MostFramingBytes} B"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"accepting paths reached:   {report.KeptEntries} entries kept, {report.AcceptedRanges} ranges accepted"));
        if (report.FirstProblem != null)
            Console.WriteLine("first finding: " + report.FirstProblem);
        return report.Clean ? 0 : 1;
    }
}
