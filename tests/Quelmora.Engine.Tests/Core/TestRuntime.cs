using Quelmora.Engine.Core;

namespace Quelmora.Engine.Tests.Core;

internal static class TestRuntime
{
    /// <summary>A runtime whose contained errors go to a private writer, not the test output.</summary>
    public static Runtime Create() => new(new RuntimeOptions { ErrorWriter = new StringWriter() });

    public static void Frame(this Runtime runtime, float dt = 1f / 60) => runtime.Frame(dt, []);
}
