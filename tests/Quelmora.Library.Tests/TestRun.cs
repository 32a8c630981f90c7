using Quelmora.Engine.Core;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Platform;

namespace Quelmora.Library.Tests;

/// <summary>
/// A run of the application on a bare runtime, with no scene loaded: the current run of the test that makes it,
/// for tests of the static entry points and of components placed by hand. Disposing it ends the run.
/// </summary>
internal sealed class TestRun : IDisposable
{
    public TestRun(IReadOnlyDictionary<string, string>? settings = null, RuntimeOptions? options = null, string dataFolder = "")
    {
        Runtime = new Runtime(options ?? new RuntimeOptions { ErrorWriter = new StringWriter(), JavaBridge = new RecordingBridge() });
        Run = AppRun.Begin(Runtime, new AppInfo("1.0.0") { DataFolder = dataFolder, Settings = settings ?? new Dictionary<string, string>() });
    }

    public Runtime Runtime { get; }

    public AppRun Run { get; }

    public void Dispose() => Runtime.Dispose();
}
