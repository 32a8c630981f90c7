using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Quelmora.Device.Desktop;
using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Device;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Scenes;

namespace Quelmora.Benchmarks.Movies;

/// <summary>
/// One headless frame whose only component is the download manager holding <see cref="Downloads"/> movies:
/// idle ones (the floor: a frame and the flag of each record), running ones polled through the real desktop
/// device side (its download service, over the managed bridge and the Android form of the plug-in), and
/// running ones whose stored size changes on every frame (a sample and a clock read each).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MovieLoaderTickBenchmarks
{
    private string _folder = null!;
    private TcpListener? _silentServer;
    private DesktopDevice? _device;
    private HeadlessHost _host = null!;

    public enum Mode
    {
        Idle,
        DesktopDevice,
        SizesChanging,
    }

    [Params(100)]
    public int Downloads { get; set; }

    [Params(Mode.Idle, Mode.DesktopDevice, Mode.SizesChanging)]
    public Mode Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("quelmora-bench-loader-").FullName;
        string storage = Directory.CreateDirectory(Path.Combine(_folder, "storage")).FullName;
        IJavaBridge bridge = Kind == Mode.SizesChanging ? new GrowingSizeBridge() : new ManagedJavaBridge();
        _host = new HeadlessHost(new RuntimeOptions { JavaBridge = bridge, ErrorWriter = TextWriter.Null });
        if (bridge is ManagedJavaBridge managed)
        {
            _device = DesktopDevice.Register(managed, _host.Runtime, new DesktopDeviceOptions
            {
                DataFolder = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName,
                StorageRoot = storage,
                MovieSubDirName = "Videos",
                Platform = HostPlatform.Linux,
                DesktopNotificationsAvailable = () => false,
            });
        }
        AppComposition.Compose(_host.Runtime, new AppInfo("bench") { DataFolder = _folder });
        var plugin = NativePlugin.instance;
        plugin.Start();
        var loader = new GameObject(_host.Runtime, MovieLoader.ObjectName).AddComponent<MovieLoader>();

        // A server that takes connections and never answers: the device side's downloads stay running.
        _silentServer = new TcpListener(IPAddress.Loopback, 0);
        _silentServer.Start();
        int port = ((IPEndPoint)_silentServer.LocalEndpoint).Port;
        for (int i = 0; i < Downloads; i++)
        {
            string name = $"replay_{i:D4}.mp4";
            var record = new MovieFileData
            {
                id = loader.GetUniqueID(),
                fileName = name,
                URL = $"http://127.0.0.1:{port}/KVRT/{name}",
                fileSize = long.MaxValue / 2,
            };
            loader.Add(record);
            if (Kind == Mode.DesktopDevice)
                plugin.DownloadMovie(record.URL, plugin.GetDownloadDestinationFilePath(false, name), "t", "d", false, string.Empty);
            else if (Kind == Mode.SizesChanging)
            {
                record.state = MovieFileData.State.Loading;
                record.nativeRequestID = i + 1;
            }
        }
        // As after a restart: the records take over the downloads the device side runs.
        if (Kind == Mode.DesktopDevice)
            plugin.RepairDownload(loader.GetMovieFileDataList());
        int running = loader.GetMovieFileDataList().Count(r => r.state == MovieFileData.State.Loading);
        if (running != (Kind == Mode.Idle ? 0 : Downloads))
            throw new InvalidOperationException($"{running} downloads run, not {Downloads}.");
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _device?.Dispose();
        _host.Dispose();
        _silentServer?.Stop();
        _silentServer?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
