using System.Collections.ObjectModel;
using System.Reflection;
using System.Text;
using Quelmora.Engine.Core;

namespace Quelmora.Library.Ui;

/// <summary>
/// Registers the text resources embedded under "text/": "text/LicenceInfo_Common.txt" becomes the text
/// resource "LicenceInfo_Common", "text/Android/LicenceInfo_Android.txt" becomes "Android/LicenceInfo_Android".
/// Each text is read on first use (the registry keeps it), with its line ends made "\n".
/// </summary>
public static class TextResources
{
    private const string Folder = "text/";
    private const string Extension = ".txt";

    /// <summary>The names of every embedded text resource, in ordinal order.</summary>
    public static IReadOnlyList<string> Names { get; } = FindNames();

    /// <summary>Registers every embedded text on <paramref name="resources"/>.</summary>
    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (string name in Names)
            resources.AddText(name, () => Read(name));
    }

    private static Assembly Assembly => typeof(TextResources).Assembly;

    private static ReadOnlyCollection<string> FindNames() =>
        EmbeddedResources.Names(Assembly)
            .Where(r => r.StartsWith(Folder, StringComparison.Ordinal) && r.EndsWith(Extension, StringComparison.Ordinal))
            .Select(r => r[Folder.Length..^Extension.Length])
            .Order(StringComparer.Ordinal)
            .ToList()
            .AsReadOnly();

    private static string Read(string name)
    {
        using var stream = EmbeddedResources.TryOpen(Assembly, Folder + name + Extension)
            ?? throw new InvalidOperationException($"The text resource '{name}' is not embedded.");
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd().ReplaceLineEndings("\n");
    }
}
