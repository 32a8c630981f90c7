using BenchmarkDotNet.Attributes;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Device;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Platform;

namespace Quelmora.Benchmarks;

/// <summary>
/// The user data file with three cards, and with the ten thousand a long login reply may deliver: one atomic save (encrypt, temporary file flushed to disk, rename,
/// folder flush) and one load (decrypt, decode), each with its PBKDF2 derivation of the file seed.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UserDataBenchmarks
{
    private const string Common = "com.tarvo.lum.kv4.kv4pqz_plugin.Common";

    private HeadlessHost _host = null!;
    private RecordingBridge _bridge = null!;
    private string _folder = string.Empty;

    [Params(3, 10_000)]
    public int Cards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("quelmora-bench-userdata-").FullName;
        _bridge = new RecordingBridge().Answer(Common, "getDeviceID", JavaValue.From("bench-device-0001"));
        _host = new HeadlessHost(new RuntimeOptions { JavaBridge = _bridge, ErrorWriter = TextWriter.Null });
        AppComposition.Compose(_host.Runtime, new AppInfo("bench") { DataFolder = _folder });
        new GameObject(_host.Runtime, NativeFunctionManager.ObjectName).AddComponent<NativeFunctionManager>();
        new GameObject(_host.Runtime, "UserData").AddComponent<UserData>();
        UserData.AgreeTermsAndConditions();
        string[] names = ["ソラ・ミナト", "黒鉄の騎士", "ｶﾅﾃﾞ"];
        UserData.SetRavikCardInfo([.. Enumerable.Range(0, Cards).Select(i =>
            new UserData.RavikCardInfo(names[i % 3] + (i < 3 ? "" : i.ToString()), (uint)(1001 + i), $"AKEY-{i:D4}-{i * 7919 % 10000:D4}"))]);
        UserData.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public uint SaveAndLoad()
    {
        UserData.Save();
        UserData.Load();
        // The recording bridge keeps every call; the device-ID lookups are not what is measured.
        _bridge.Calls.Clear();
        return UserData.GetCurrentRavikID();
    }

    [Benchmark]
    public uint Load()
    {
        UserData.Load();
        _bridge.Calls.Clear();
        return UserData.GetCurrentRavikID();
    }
}
