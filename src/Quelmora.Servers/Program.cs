// The bundled member site and in-store server, run alone until Ctrl+C.
using System.Runtime.InteropServices;
using Quelmora.Servers;
using Quelmora.Servers.Seed;

var command = ServerCommandLine.Parse(args);
// Exit codes: 2 for a bad command line, 1 for a failed start, 0 otherwise.
if (command.Error is not null)
{
    await Console.Error.WriteLineAsync(command.Error + "\n\n" + ServerCommandLine.Usage);
    return 2;
}

if (command.ShowHelp)
{
    Console.WriteLine(ServerCommandLine.Usage);
    return 0;
}

// Writes the file and exits without starting any server; LoadDefault has validated the seed by
// then.
if (command.WriteDefaultSeedTo is string seedPath)
{
    await File.WriteAllTextAsync(seedPath, SeedLoader.ToJson(SeedLoader.LoadDefault()) + "\n");
    Console.WriteLine($"Wrote the built-in seed to {seedPath}");
    return 0;
}

// Ctrl+C (SIGINT) and SIGTERM both stop the servers cleanly.
var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
void OnSignal(PosixSignalContext context)
{
    // Suppresses the default termination, so the process lives long enough to dispose the servers.
    context.Cancel = true;
    // The Try form tolerates a second signal, which finds the task already completed.
    stop.TrySetResult();
}

// Registered before the start, so a signal during startup is remembered and the later wait ends at
// once.
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

BundledServers servers;
try
{
    servers = await BundledServers.StartAsync(command.Options);
}
catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException)
{
    await Console.Error.WriteLineAsync("Cannot start: " + e.Message);
    return 1;
}

await using (servers)
{
    Console.WriteLine($"In-store server:  {servers.StoreBaseUrl}");
    Console.WriteLine($"Member site:      {servers.MemberBaseUrl}");
    Console.WriteLine($"Certificate pin:  {servers.MemberCertificatePin}  (base64 SHA-256 of the SubjectPublicKeyInfo)");
    Console.WriteLine($"Data folder:      {servers.DataFolder}");
    Console.WriteLine($"Movies:           {servers.Movies.Count} ({(servers.MakesRealMovies ? "real movies made by ffmpeg" : "sized sample bytes")})");
    if (command.Options.EnableControl)
    {
        Console.WriteLine("Control surface:  /_control/ on both servers");
    }

    Console.WriteLine("Press Ctrl+C to stop.");
    await stop.Task;
    Console.WriteLine("Stopping.");
}

return 0;
