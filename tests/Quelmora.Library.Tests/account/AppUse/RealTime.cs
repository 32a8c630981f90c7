using Quelmora.Library.Tests.Frame.Navigation;

namespace Quelmora.Library.Tests.Account.AppUse;

internal static class RealTime
{
    /// <summary>
    /// Frames as long as the real time since the last one (at most a tenth of a second, as in the window), so
    /// replies from a loopback server can arrive and a stalled test process sees no time-out the application would not.
    /// </summary>
    public static async Task RunUntilAsync(GameRun run, Func<bool> condition, string what, double seconds = 20)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            if (real.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"Still waiting for {what}. Errors: {string.Join("; ", run.Runtime.Errors)}");
            await Task.Delay(5);
            double now = real.Elapsed.TotalSeconds;
            run.Host.Step((float)Math.Min(now - last, 0.1));
            last = now;
        }
    }
}
