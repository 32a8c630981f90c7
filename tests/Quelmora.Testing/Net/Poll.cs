namespace Quelmora.Testing.Net;

/// <summary>Waits in short real-time steps for something a transfer on the thread pool does.</summary>
public static class Poll
{
    public static async Task UntilAsync(Func<bool> condition, string what, double seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end)
                throw new TimeoutException($"Waited {seconds} s for {what}.");
            await Task.Delay(10);
        }
    }
}
