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
/// The user data file with three cards: one atomic save (encrypt, temporary file flushed to disk, rename,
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
        UserData.SetRavikCardInfo(
        [
            new UserData.RavikCardInfo("ソラ・ミナト", 1001, "AKEY-0001-SORA"),
            new UserData.RavikCardInfo("黒鉄の騎士", 20002, "AKEY-0002-KUROGANE"),
            new UserData.RavikCardInfo("ｶﾅﾃﾞ", 30003, "AKEY-0003-KANADE"),
        ]);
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
