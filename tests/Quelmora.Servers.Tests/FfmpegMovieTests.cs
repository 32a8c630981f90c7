/*
 * Checks how the servers make movies with ffmpeg, and what they serve when it is absent or still
 * busy. The first test takes whichever path the machine allows and, for real movies, restarts on
 * the same folder to show that the files are reused. The second puts a shell script in place of
 * ffmpeg that writes its process id and then sleeps, so movies stay unfinished while requests are
 * answered. StartedAsync collects those ids, and IsRunning later shows that disposing the servers
 * ended the processes.
 */
using System.Diagnostics;
using System.Net;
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
        // A single one-second movie and no guest samples keep the encoding short and make
        // Assert.Single valid.
        seed = seed with { Movies = [seed.Movies[0] with { Seconds = 1 }], GuestMovies = [] };
        var folder = Directory.CreateTempSubdirectory("quelmora-ffmpeg-").FullName;
        try
        {
            ServedMovie first;
            byte[] head;
            bool real;
            // The block ends the first run before the folder is opened again, so the second run
            // sees what was left on disk.
            await using (var s = await TestServers.StartAsync(seed, o => o with { UseFfmpeg = true }, folder))
            {
                // Size and IsPlayable are read after this wait, since they may change once the
                // movie is made.
                await s.Servers.WhenMoviesMadeAsync().WaitAsync(TimeSpan.FromMinutes(2));
                first = Assert.Single(s.Servers.Movies);
                real = s.Servers.MakesRealMovies;
                head = await s.Store.GetByteArrayAsync(first.Url);
            }

            Assert.Equal(first.Size, head.Length);
            if (real)
            {
                Assert.True(first.IsPlayable);
                // An MP4 file starts with a box whose first four bytes are its length and the next
                // four its type, so ftyp stands at offset 4.
                Assert.Equal("ftyp", Encoding.ASCII.GetString(head, 4, 4));
                string file = Path.Combine(folder, "movies", TestSeed.SmallMovie);
                var made = File.GetLastWriteTimeUtc(file);
                await using var again = await TestServers.StartAsync(seed, o => o with { UseFfmpeg = true }, folder);
                Assert.Equal(first.Size, Assert.Single(again.Servers.Movies).Size);
                // Uses the path alone, because the second servers may listen on another port.
                // There is no wait for movie making here, so the kept file must be ready at once.
                Assert.Equal(head, await again.Store.GetByteArrayAsync(first.Url.PathAndQuery));
                // An unchanged write time shows that the file was reused; equal bytes alone could
                // also come from encoding it again.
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

    // A stand-in ffmpeg that never finishes: the servers must answer at once, and stop it when disposed.
    [Fact]
    public async Task The_servers_answer_while_movies_are_being_made_and_disposing_stops_ffmpeg()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // The stand-in is a POSIX shell script.
        }

        var folder = Directory.CreateTempSubdirectory("quelmora-slow-ffmpeg-").FullName;
        try
        {
            string pids = Path.Combine(folder, "pids");
            string fake = Path.Combine(folder, "slow-ffmpeg");
            // The shell writes its own id, and exec then turns that same process into sleep. The
            // recorded id is therefore the one to be stopped, with no child left behind it.
            await File.WriteAllTextAsync(fake, $"#!/bin/sh\necho $$ >> '{pids}'\nexec sleep 120\n");
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var seed = TestSeed.Create();
            // Cuts the list to one movie but keeps the guest samples, which gives the two
            // processes expected below.
            seed = seed with { Movies = [seed.Movies[0]] };
            var clock = Stopwatch.StartNew();

            // Not declared with await using, because the disposal is timed in the finally block
            // and must be over before the processes are checked.
            var s = await TestServers.StartAsync(seed, o => o with { UseFfmpeg = true, FfmpegPath = fake }, Path.Combine(folder, "data"));
            int[] started;
            try
            {
                string ping = await s.Store.GetStringAsync("/orbisk201/ping.txt");
                string index = await s.Store.GetStringAsync("/KVRT/movielist_idx.json");
                // Read before the movie is requested, so it covers startup, ping and index only.
                var answered = clock.Elapsed;
                using var movie = await s.Store.GetAsync("/KVRT/" + TestSeed.SmallMovie);
                string list = await s.Store.GetStringAsync("/KVRT/movielist2.json");

                // Far below the stand-in's two minutes: answers that waited for ffmpeg would come after those.
                Assert.True(answered < TimeSpan.FromSeconds(60), $"ping and index answered after {answered}");
                Assert.Equal("0", ping);
                Assert.Contains("\"Index\":2", index, StringComparison.Ordinal);
                // A movie still being made answers 503 with a Retry-After delay, while the list
                // already gives the sample size for it.
                Assert.Equal(HttpStatusCode.ServiceUnavailable, movie.StatusCode);
                Assert.NotNull(movie.Headers.RetryAfter?.Delta);
                Assert.Contains("\"FileSize\":" + TestSeed.SmallSize, list, StringComparison.Ordinal);
                Assert.False(s.Servers.WhenMoviesMadeAsync().IsCompleted);
                // Waits for both ids before disposal; otherwise a process not yet started could
                // not be checked afterwards.
                started = await StartedAsync(pids, expected: 2);
            }
            finally
            {
                var stopping = Stopwatch.StartNew();
                await s.DisposeAsync();
                Assert.True(stopping.Elapsed < TimeSpan.FromSeconds(15), $"disposing took {stopping.Elapsed}");
            }

            // A killed child ends a moment after the kill; on a busy machine that moment can be long.
            var ending = Stopwatch.StartNew();
            while (started.Any(IsRunning) && ending.Elapsed < TimeSpan.FromSeconds(20))
            {
                await Task.Delay(50);
            }

            Assert.All(started, pid => Assert.False(IsRunning(pid), $"ffmpeg stand-in {pid} still runs"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The stand-in writes its process id when it starts; one movie and one guest sample start two.
    private static async Task<int[]> StartedAsync(string pidFile, int expected)
    {
        // Polls 200 times with 50 ms pauses, so it gives up after about 10 seconds.
        for (int i = 0; i < 200; i++)
        {
            if (File.Exists(pidFile))
            {
                var lines = (await File.ReadAllLinesAsync(pidFile)).Where(l => l.Length > 0).ToArray();
                // The processes start independently, so the file may hold one id at first; reading
                // goes on until the expected number is there.
                if (lines.Length >= expected)
                {
                    return [.. lines.Select(l => int.Parse(l, System.Globalization.CultureInfo.InvariantCulture))];
                }
            }

            await Task.Delay(50);
        }

        throw new TimeoutException("the ffmpeg stand-in did not start");
    }

    // Running and not a zombie left for its parent to reap (the process has ended then).
    private static bool IsRunning(int pid)
    {
        try
        {
            // Throws ArgumentException when no process has this id, which the catch below takes as
            // ended.
            using var process = Process.GetProcessById(pid);
            if (process.HasExited)
            {
                return false;
            }
        }
        catch (ArgumentException)
        {
            return false;
        }

        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // The line reads like "123 (sleep) Z 1". The name may itself contain parentheses, so
            // the last one is searched; here it is at index 10, and the state letter follows at
            // 12.
            return stat[stat.LastIndexOf(')') + 2] != 'Z';
        }
        catch (IOException)
        {
            // The entry under /proc vanishes with the process, so a failed read here counts as
            // ended.
            return false;
        }
    }
}
