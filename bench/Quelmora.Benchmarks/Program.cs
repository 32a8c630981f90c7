using BenchmarkDotNet.Running;

if (args is ["download", .. var rest])
    return await Quelmora.Benchmarks.DownloadThroughput.RunAsync(rest);
if (args is ["fuzz", .. var fuzzArgs])
    return Quelmora.Benchmarks.OutsideInputFuzz.Run(fuzzArgs);

BenchmarkSwitcher.FromAssembly(typeof(Quelmora.Benchmarks.EngineFrameBenchmarks).Assembly).Run(args);
return 0;
