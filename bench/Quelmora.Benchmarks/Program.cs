using BenchmarkDotNet.Running;

if (args is ["download", .. var rest])
    return await Quelmora.Benchmarks.DownloadThroughput.RunAsync(rest);
if (args is ["fuzz-downloads", .. var fuzzArgs])
    return Quelmora.Benchmarks.DownloadFuzzCommand.Run(fuzzArgs);
if (args is ["pictures", .. var pictureArgs])
    return await Quelmora.Benchmarks.PictureArrivalHarness.RunAsync(pictureArgs);
if (args is ["list-scroll", .. var listArgs])
    return Quelmora.Benchmarks.MovieListScroll.RunHarness(listArgs);
if (args is ["fuzz", .. var inputFuzzArgs])
    return Quelmora.Benchmarks.OutsideInputFuzz.Run(inputFuzzArgs);

BenchmarkSwitcher.FromAssembly(typeof(Quelmora.Benchmarks.EngineFrameBenchmarks).Assembly).Run(args);
return 0;
