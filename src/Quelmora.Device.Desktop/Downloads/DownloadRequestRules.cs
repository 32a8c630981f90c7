using System.Diagnostics.CodeAnalysis;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// What a download request must satisfy before anything is written: an absolute http or https URL, and a
/// destination that normalises to a path under a storage root, with no "." or ".." segment and a plain file
/// name as its last segment. Commas and control characters are refused in both, since the state listing
/// separates its fields with commas and its lines with line feeds.
/// </summary>
internal static class DownloadRequestRules
{
    public const string PartSuffix = ".part";

    private static readonly char[] Separators = ['/', '\\'];

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public static bool TryParseUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url) || HasUnlistableCharacter(url))
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }

    /// <summary>
    /// The destination as a full path and the storage root it lies under, or false when the path is not
    /// acceptable. Only names are checked here; nothing is read from the disk but the roots' existence.
    /// </summary>
    public static bool TryResolveDestination(string? path, IReadOnlyList<string> roots, out string fullPath, out string root)
    {
        fullPath = string.Empty;
        root = string.Empty;
        if (!IsWellFormedPath(path))
            return false;

        string full = Path.GetFullPath(path);
        foreach (string candidate in roots)
        {
            if (string.IsNullOrEmpty(candidate) || !Path.IsPathFullyQualified(candidate))
                continue;
            string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(candidate));
            string prefix = Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + Path.DirectorySeparatorChar;
            if (full.Length > prefix.Length && full.StartsWith(prefix, PathComparison) && Directory.Exists(rootFull))
            {
                fullPath = full;
                root = rootFull;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether <paramref name="path"/> could name a download's destination at all, wherever it lies: fully
    /// qualified, listable, no "." or ".." segment, a plain file name last that is not a partial file's.
    /// </summary>
    public static bool IsWellFormedPath([NotNullWhen(true)] string? path)
    {
        if (string.IsNullOrEmpty(path) || HasUnlistableCharacter(path) || !Path.IsPathFullyQualified(path))
            return false;

        string[] segments = path.Split(Separators);
        foreach (string segment in segments)
        {
            if (segment is "." or "..")
                return false;
        }
        string name = segments[^1];
        return name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
            && !name.EndsWith(PartSuffix, StringComparison.OrdinalIgnoreCase);
    }

    private static bool HasUnlistableCharacter(string text)
    {
        foreach (char c in text)
        {
            if (c == ',' || char.IsControl(c))
                return true;
        }
        return false;
    }
}
