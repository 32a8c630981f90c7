using System.Diagnostics;
using System.Globalization;
using Quelmora.Testing.Fuzz;

namespace Quelmora.Benchmarks;

/// <summary>
/// "fuzz [inputs per target] [seed]": a long run of the readers of outside input (the test suite runs a few
/// thousand). Prints, per target, the inputs tried, the exceptions escaping and the inputs that allocated more
/// than the bound; exits with 1 when any did.
/// </summary>
internal static class OutsideInputFuzz
{
    private const int DefaultInputs = 100_000;
    private const int DefaultSeed = 1;

    public static int Run(string[] args)
    {
        int inputs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultInputs;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : DefaultSeed;
        bool clean = true;
        foreach (var target in OutsideInputFuzzer.Targets)
        {
            var clock = Stopwatch.StartNew();
            var tally = OutsideInputFuzzer.Run(target, inputs, seed);
            Console.WriteLine($"{tally} in {clock.Elapsed.TotalSeconds:F1} s (seed {seed})");
            clean &= tally.Escaped == 0 && tally.OverBound == 0;
        }
        return clean ? 0 : 1;
    }
}
