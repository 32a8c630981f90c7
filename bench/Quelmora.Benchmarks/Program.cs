/*
 * Runs the download comparison for "download", otherwise passes the arguments to BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;

if (args is ["download", .. var rest])
    return await Quelmora.Benchmarks.DownloadThroughput.RunAsync(rest);

BenchmarkSwitcher.FromAssembly(typeof(Quelmora.Benchmarks.EngineFrameBenchmarks).Assembly).Run(args);
return 0;
