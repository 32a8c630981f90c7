/*
 * Covers storage as the application sees it: root folders by number, the movie folder's name,
 * volume sizes and write permission. Number 0 is the main root, number 1 the optional SD card, and
 * other numbers give an empty path. Most tests call through the Java bridge on a DeviceFixture
 * whose roots lie in temporary folders; two check UserMovieFolder directly. UnwritableFolder
 * supplies the folder for the refusal cases.
 */
using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Tests.Common;

public sealed class StorageTests
{
    [Fact]
    public void Storage_0_is_the_configured_root_without_a_trailing_separator_and_the_movie_folder_sits_below_it()
    {
        using var temp = new TempFolder();
        string root = temp.Sub("home");
        // The root is passed in with a separator at the end, and must come back without it so that
        // callers can add "/" and a name.
        using var f = new DeviceFixture(temp: temp, storageRoot: root + Path.DirectorySeparatorChar);
        Assert.Equal(root, f.Common("getStorageDirectoryPath", JavaValueKind.String, 0).AsString());
        Assert.Equal(DeviceFixture.SubDir, f.Common("getMovieSubDirName", JavaValueKind.String).AsString());
    }

    /// <summary>
    /// A usable folder is split at its last separator: /data/media/films gives /data/media and
    /// films, even outside the home folder. An empty path, a relative one or "/" cannot be split
    /// that way, so the home folder is used with the platform's default name, Videos on Linux and
    /// Movies on macOS.
    /// </summary>
    [Theory]
    [InlineData("/home/u/Videos", "/home/u", HostPlatform.Linux, "/home/u", "Videos")]
    [InlineData("/home/u/ビデオ/", "/home/u", HostPlatform.Linux, "/home/u", "ビデオ")]
    [InlineData("/data/media/films", "/home/u", HostPlatform.Linux, "/data/media", "films")]
    [InlineData("", "/home/u", HostPlatform.Linux, "/home/u", "Videos")]
    [InlineData("", "/Users/u", HostPlatform.MacOS, "/Users/u", "Movies")]
    [InlineData("relative/Videos", "/home/u/", HostPlatform.Linux, "/home/u", "Videos")]
    [InlineData("/", "/home/u", HostPlatform.Linux, "/home/u", "Videos")]
    public void The_default_root_and_movie_folder_name_split_the_users_movie_folder(string videos, string home, HostPlatform platform, string root, string name)
    {
        // The rows use Unix paths, which are not absolute in the same sense on Windows.
        if (OperatingSystem.IsWindows())
            return;
        Assert.Equal((root, name), UserMovieFolder.Split(videos, home, platform));
    }

    [Fact]
    public void By_default_root_slash_movie_folder_is_the_users_movie_folder()
    {
        // DoNotVerify returns the path even if the folder does not exist, so the comparison also
        // works on a machine where it was never created.
        string videos = Environment.GetFolderPath(Environment.SpecialFolder.MyVideos, Environment.SpecialFolderOption.DoNotVerify);
        var (root, name) = UserMovieFolder.Locate(HostPlatforms.Current);
        if (videos.Length > 0)
            Assert.Equal(Path.GetFullPath(videos).TrimEnd('/', '\\'), Path.GetFullPath(root + "/" + name));
        else
            Assert.Equal(UserMovieFolder.DefaultName(HostPlatforms.Current), name);
    }

    [Fact]
    public void Without_an_sd_card_setting_there_is_no_storage_1()
    {
        using var f = new DeviceFixture();
        Assert.False(f.Common("hasSDCard", JavaValueKind.Bool).AsBool());
        // No card is reported as an empty string, not as null or an error.
        Assert.Equal(string.Empty, f.Common("getStorageDirectoryPath", JavaValueKind.String, 1).AsString());
    }

    [Fact]
    public void An_sd_card_root_that_is_an_existing_writable_folder_is_storage_1()
    {
        using var temp = new TempFolder();
        string card = temp.Sub("card");
        using var f = new DeviceFixture(temp: temp, sdCardRoot: card);
        Assert.True(f.Common("hasSDCard", JavaValueKind.Bool).AsBool());
        Assert.Equal(card, f.Common("getStorageDirectoryPath", JavaValueKind.String, 1).AsString());
        // Testing whether the card can be written must leave nothing behind on it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(card));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_sd_card_root_that_is_missing_or_unwritable_is_no_sd_card(bool exists)
    {
        using var temp = new TempFolder();
        // Covers both ways to be unusable: a folder that exists but refuses writes, and a path
        // where nothing exists.
        string card = exists ? UnwritableFolder.Create(temp) : Path.Combine(temp.Path, "no-card");
        using var f = new DeviceFixture(temp: temp, sdCardRoot: card);
        Assert.False(f.Common("hasSDCard", JavaValueKind.Bool).AsBool());
        Assert.Equal(string.Empty, f.Common("getStorageDirectoryPath", JavaValueKind.String, 1).AsString());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Other_storage_numbers_have_no_root(int storageNo)
    {
        using var f = new DeviceFixture();
        Assert.Equal(string.Empty, f.Common("getStorageDirectoryPath", JavaValueKind.String, storageNo).AsString());
    }

    [Fact]
    public void Sizes_are_those_of_the_volume_holding_the_folder_even_before_the_folder_exists()
    {
        using var f = new DeviceFixture();
        long total = f.Common("getTotalStorageSize", JavaValueKind.Long, f.StorageRoot).AsLong();
        long free = f.Common("getFreeStorageSize", JavaValueKind.Long, f.StorageRoot).AsLong();
        Assert.True(total > 0, $"total {total}");
        // Free space must be at least 1 byte and no more than the total; an exact value cannot be
        // expected, as other programs use the disk too.
        Assert.InRange(free, 1, total);

        // Neither of the last two folders exists, so the size has to come from the volume they
        // would be on. The total must match the root's, and measuring must not create the folders.
        string notYet = f.AppFolder + "/deeper/still";
        Assert.Equal(total, f.Common("getTotalStorageSize", JavaValueKind.Long, notYet).AsLong());
        Assert.InRange(f.Common("getFreeStorageSize", JavaValueKind.Long, notYet).AsLong(), 1, total);
        Assert.False(Directory.Exists(notYet));
    }

    /// <summary>
    /// The cases are null, empty, blank and a path with a null character, which no file system
    /// accepts. They give -1 and no exception, which keeps them apart from a full disk with 0 bytes
    /// free.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a\0b")]
    public void A_path_that_cannot_be_measured_gives_minus_one(string? dir)
    {
        using var f = new DeviceFixture();
        Assert.Equal(-1, f.Common("getTotalStorageSize", JavaValueKind.Long, dir).AsLong());
        Assert.Equal(-1, f.Common("getFreeStorageSize", JavaValueKind.Long, dir).AsLong());
    }

    [Fact]
    public void Write_permission_is_granted_when_the_movie_folder_can_be_made_and_written_and_leaves_no_probe()
    {
        using var f = new DeviceFixture();
        Assert.Equal(1, f.Common("checkStorageWritePermission", JavaValueKind.Int).AsInt());
        // The check creates the movie folder if needed and leaves it in place, but any file
        // written to test it must be gone.
        Assert.True(Directory.Exists(f.AppFolder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(f.AppFolder));
    }

    [Fact]
    public void Write_permission_is_refused_for_a_root_that_cannot_be_written()
    {
        using var temp = new TempFolder();
        string locked = UnwritableFolder.Create(temp);
        using var f = new DeviceFixture(temp: temp, storageRoot: locked);
        // A refusal is answered with 0, where a grant gives 1; the failed write must not surface
        // as an exception.
        Assert.Equal(0, f.Common("checkStorageWritePermission", JavaValueKind.Int).AsInt());
    }
}
