/*
 * Picks what to run from the first argument: a named harness gets the remaining arguments and its
 * result becomes the exit code, while anything unmatched goes to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

if (args is ["download", .. var rest])
    return await Quelmora.Benchmarks.DownloadThroughput.RunAsync(rest);
if (args is ["fuzz-downloads", .. var fuzzArgs])
    return Quelmora.Benchmarks.DownloadFuzzCommand.Run(fuzzArgs);
if (args is ["idle", .. var idleArgs])
    return await Quelmora.Benchmarks.Idle.IdleCostCommand.RunAsync(idleArgs);
// The command name comes from IdleChild itself; a list pattern accepts it only because it is a
// constant.
if (args is [Quelmora.Benchmarks.Idle.IdleChild.Command, .. var childArgs])
    return Quelmora.Benchmarks.Idle.IdleChild.Run(childArgs);
if (args is ["list-load", .. var loadArgs])
    return Quelmora.Benchmarks.ListPageLoadHarness.Run(loadArgs);
if (args is ["list-scroll", .. var listArgs])
    return Quelmora.Benchmarks.MovieListScroll.RunHarness(listArgs);
if (args is ["movie-play", .. var movieArgs])
    return await Quelmora.Benchmarks.Viewer.MoviePlaybackHarness.RunAsync(movieArgs);
if (args is ["startup", .. var startupArgs])
    return await Quelmora.Benchmarks.Startup.StartupHarness.RunAsync(startupArgs);
// There is no slice here, so the command matches only when it stands alone; with further arguments
// it falls through to the switcher.
if (args is ["bare-window"])
    return Quelmora.Benchmarks.Startup.BareWindow.Run();
if (args is ["pictures", .. var pictureArgs])
    return await Quelmora.Benchmarks.PictureArrivalHarness.RunAsync(pictureArgs);
if (args is ["web-view", .. var webArgs])
    return await Quelmora.Benchmarks.WebViewLatency.RunAsync(webArgs);
if (args is ["web-view-anim", .. var animArgs])
    return await Quelmora.Benchmarks.WebViewAnimation.RunAsync(animArgs);
if (args is ["fuzz", .. var inputFuzzArgs])
    return Quelmora.Benchmarks.OutsideInputFuzz.Run(inputFuzzArgs);

if (args is ["line-break-startup"])
    return Quelmora.Benchmarks.LineBreakStartup.Run();

// The type serves only to find this assembly. The switcher reads the arguments itself, and the
// exit code is 0 whatever its summaries say.
BenchmarkSwitcher.FromAssembly(typeof(Quelmora.Benchmarks.EngineFrameBenchmarks).Assembly).Run(args);
return 0;
