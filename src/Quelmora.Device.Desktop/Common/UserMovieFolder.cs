namespace Quelmora.Device.Desktop.Common;

/// <summary>
/// The default place of storage 0: the user's movie folder split into its parent (the storage root) and its
/// name (the movie folder name), so that root + "/" + name is that folder.
/// </summary>
internal static class UserMovieFolder
{
    /// <summary>The movie folder name of a desktop family, used when the user's own folder is unknown.</summary>
    public static string DefaultName(HostPlatform platform) => platform == HostPlatform.MacOS ? "Movies" : "Videos";

    /// <summary>
    /// The root and name for this user: the folder the desktop reports for videos (on Linux the XDG videos
    /// folder, which may be translated), else the home folder and <see cref="DefaultName"/>.
    /// </summary>
    public static (string Root, string Name) Locate(HostPlatform platform)
    {
        string videos = Environment.GetFolderPath(Environment.SpecialFolder.MyVideos, Environment.SpecialFolderOption.DoNotVerify);
        return Split(videos, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), platform);
    }

    /// <summary>Splits <paramref name="videos"/> into parent and name; falls back to <paramref name="home"/> when it is not a usable folder path.</summary>
    public static (string Root, string Name) Split(string? videos, string? home, HostPlatform platform)
    {
        if (!string.IsNullOrEmpty(videos) && Path.IsPathFullyQualified(videos))
        {
            string trimmed = Path.TrimEndingDirectorySeparator(videos);
            string? parent = Path.GetDirectoryName(trimmed);
            string name = Path.GetFileName(trimmed);
            if (!string.IsNullOrEmpty(parent) && name.Length > 0)
                return (parent, name);
        }
        string root = string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
        return (Path.TrimEndingDirectorySeparator(root), DefaultName(platform));
    }
}
