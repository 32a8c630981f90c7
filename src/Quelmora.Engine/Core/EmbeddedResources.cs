using System.Reflection;

namespace Quelmora.Engine.Core;

/// <summary>
/// Manifest resources by their path-like names ("sound/voice.ogg"). A resource's logical name keeps the folder
/// separator of the machine that built the assembly, so a name is looked up with '/' and then with '\'.
/// </summary>
public static class EmbeddedResources
{
    /// <summary>The resource <paramref name="name"/> of <paramref name="assembly"/>, or null when it is not embedded.</summary>
    public static Stream? TryOpen(Assembly assembly, string name)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(name);
        return assembly.GetManifestResourceStream(name)
            ?? (name.Contains('/', StringComparison.Ordinal) ? assembly.GetManifestResourceStream(name.Replace('/', '\\')) : null);
    }

    /// <summary>The resource <paramref name="name"/> of <paramref name="assembly"/>; throws when it is not embedded.</summary>
    public static Stream Open(Assembly assembly, string name) =>
        TryOpen(assembly, name)
        ?? throw new InvalidOperationException($"The resource '{name}' is not embedded in {assembly.GetName().Name}.");

    /// <summary>Every resource name of <paramref name="assembly"/> with '/' as the folder separator.</summary>
    public static IEnumerable<string> Names(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return assembly.GetManifestResourceNames().Select(n => n.Replace('\\', '/'));
    }
}
