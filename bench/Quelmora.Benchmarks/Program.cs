using BenchmarkDotNet.Running;

if (args is ["download", .. var rest])
    return await Quelmora.Benchmarks.DownloadThroughput.RunAsync(rest);
if (args is ["fuzz-downloads", .. var fuzzArgs])
    return Quelmora.Benchmarks.DownloadFuzzCommand.Run(fuzzArgs);
if (args is ["idle", .. var idleArgs])
    return await Quelmora.Benchmarks.Idle.IdleCostCommand.RunAsync(idleArgs);
if (args is [Quelmora.Benchmarks.Idle.IdleChild.Command, .. var childArgs])
    return Quelmora.Benchmarks.Idle.IdleChild.Run(childArgs);
if (args is ["list-scroll", .. var listArgs])
    return Quelmora.Benchmarks.MovieListScroll.RunHarness(listArgs);
if (args is ["movie-play", .. var movieArgs])
    return await Quelmora.Benchmarks.Viewer.MoviePlaybackHarness.RunAsync(movieArgs);
if (args is ["fuzz", .. var inputFuzzArgs])
    return Quelmora.Benchmarks.OutsideInputFuzz.Run(inputFuzzArgs);

BenchmarkSwitcher.FromAssembly(typeof(Quelmora.Benchmarks.EngineFrameBenchmarks).Assembly).Run(args);
return 0;
