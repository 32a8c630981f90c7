namespace Quelmora.Library.Scenes;

/// <summary>What one run of the application is composed with.</summary>
/// <param name="Version">The application's version text.</param>
public sealed record AppInfo(string Version)
{
    /// <summary>The per-user data folder (user.dat lives here); empty means the process's current folder.</summary>
    public string DataFolder { get; init; } = string.Empty;

    /// <summary>
    /// Settings by key (lower case with dashes, e.g. "member-host"); keys that are absent take their built-in
    /// defaults. Read once at composition, before any use.
    /// </summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// True draws the pictures of the first screens on the pool from the start (a window, where a screen's first frame
    /// must not draw them); false draws each when it is first shown (headless runs, which would only pay for them).
    /// </summary>
    public bool PrepareAhead { get; init; }
}
