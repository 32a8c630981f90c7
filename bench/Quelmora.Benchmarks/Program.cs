using BenchmarkDotNet.Running;

if (args is ["download", .. var rest])
    return await Quelmora.Benchmarks.DownloadThroughput.RunAsync(rest);
if (args is ["fuzz-downloads", .. var fuzzArgs])
    return Quelmora.Benchmarks.DownloadFuzzCommand.Run(fuzzArgs);

BenchmarkSwitcher.FromAssembly(typeof(Quelmora.Benchmarks.EngineFrameBenchmarks).Assembly).Run(args);
return 0;
