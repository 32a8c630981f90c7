using System.Reflection;

namespace Quelmora.Engine.Tests.Core;

/// <summary>
/// The resources of a real assembly under the names a Windows build gives them ('\' between folders). The build
/// here writes '/' whatever the project says, so the Windows form is made by renaming.
/// </summary>
internal sealed class WindowsBuiltAssembly(Assembly built) : Assembly
{
    public override string[] GetManifestResourceNames() =>
        built.GetManifestResourceNames().Select(n => n.Replace('/', '\\')).ToArray();

    public override Stream? GetManifestResourceStream(string name) =>
        name.Contains('/', StringComparison.Ordinal) ? null : built.GetManifestResourceStream(name.Replace('\\', '/'));

    public override AssemblyName GetName() => new("WindowsBuilt");
}
