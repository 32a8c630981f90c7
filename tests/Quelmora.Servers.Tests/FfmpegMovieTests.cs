/*
 * Starts servers with ffmpeg allowed and checks that the movie they offer matches what this
 * machine can produce. MakesRealMovies picks the branch, so the test passes on machines with and
 * without ffmpeg. For a real movie, a second start on the same folder must serve the same bytes
 * from the file already there.
 */
using System.Text;
using Quelmora.Servers.Seed;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed class FfmpegMovieTests
{
    // With ffmpeg on the PATH the movie is a real MP4 made once and kept; without it the sized sample bytes are served.
    [Fact]
    public async Task Movies_are_real_mp4_when_ffmpeg_is_available_and_sample_bytes_otherwise()
    {
        var seed = TestSeed.Create();
        // One movie of one second and no guest movies keep the encoding short and let
        // Assert.Single hold below.
        seed = seed with { Movies = [seed.Movies[0] with { Seconds = 1 }], GuestMovies = [] };
        var folder = Directory.CreateTempSubdirectory("quelmora-ffmpeg-").FullName;
        try
        {
            ServedMovie first;
            byte[] head;
            bool real;
            await using (var s = await TestServers.StartAsync(seed, o => o with { UseFfmpeg = true }, folder))
            {
                first = Assert.Single(s.Servers.Movies);
                real = s.Servers.MakesRealMovies;
                head = await s.Store.GetByteArrayAsync(first.Url);
            }

            Assert.Equal(first.Size, head.Length);
            if (real)
            {
                Assert.True(first.IsPlayable);
                // An MP4 file opens with a four-byte box length followed by the box type, so the
                // letters ftyp stand at offsets 4 to 7.
                Assert.Equal("ftyp", Encoding.ASCII.GetString(head, 4, 4));
                string file = Path.Combine(folder, "movies", TestSeed.SmallMovie);
                // The write time is taken before the second start; if it is unchanged afterwards,
                // the file was not encoded again.
                var made = File.GetLastWriteTimeUtc(file);
                await using var again = await TestServers.StartAsync(seed, o => o with { UseFfmpeg = true }, folder);
                Assert.Equal(first.Size, Assert.Single(again.Servers.Movies).Size);
                // The full address contains the port of the servers already stopped, so only its
                // path is used, against the address of the new ones.
                Assert.Equal(head, await again.Store.GetByteArrayAsync(first.Url.PathAndQuery));
                Assert.Equal(made, File.GetLastWriteTimeUtc(file));
            }
            else
            {
                Assert.False(first.IsPlayable);
                Assert.Equal(TestSeed.SmallSize, first.Size);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
