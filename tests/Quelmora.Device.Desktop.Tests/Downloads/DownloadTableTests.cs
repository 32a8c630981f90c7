/*
 * Checks that the download table survives restarts, crashes and damage to its file, by running a
 * MovieDownloadService against a loopback server and comparing the state lines it reports. Restart
 * tests let a real transfer run and restart the fixture; damage tests dispose the fixture's
 * service, write the table file by hand and start a second service on it. A state line holds id,
 * status, URL, file path, total bytes and stored bytes, with status 2 for running, 8 for
 * successful and 16 for failed. Tables written by hand go through WriteTable, which puts a real
 * path in place of $KEPT.
 */
using Quelmora.Device.Desktop.Downloads;
using Quelmora.Testing.Net;

namespace Quelmora.Device.Desktop.Tests.Downloads;

public sealed class DownloadTableTests
{
    private static readonly TimeSpan Patience = DownloadFixture.Patience;

    /// <summary>
    /// The first response stops at the cut and the second before its first body byte, so the
    /// resumed transfer can be inspected while it still has exactly the bytes of the first run.
    /// </summary>
    [Fact]
    public async Task A_download_running_when_the_application_ends_is_listed_as_running_after_a_restart_and_completes()
    {
        await using var f = new DownloadFixture();
        long cut = 16L * f.Options.BufferSize;
        var resume = new TaskCompletionSource();
        var file = f.Server.Serve("/movie/m.mp4", 6L * 1024 * 1024, seed: 3)
            .Then(ServerFault.PauseAfter(cut), ServerFault.PauseAfter(0, resume.Task));
        string url = f.Server.UrlFor("/movie/m.mp4");
        string destination = f.Destination("m.mp4");
        long id = f.Request(url, destination);
        // The state line and the Range header expected below both contain the cut, so this waits
        // for that exact count and not just for some progress.
        await DownloadFixture.EventuallyAsync(() => f.Service.QueryDownloadedSize(id) == cut, "the bytes before the pause");

        await f.RestartAsync();

        Assert.Equal($"{id},2,{url},file://{Path.GetFullPath(destination)},{file.Length},{cut}", f.Service.QueryAllDownloadState());
        // This query also counts as the app's poll: once a resumed download has been asked for by
        // id, its success is posted when it ends instead of being held back.
        Assert.Equal(cut, f.Service.QueryDownloadedSize(id));
        resume.SetResult();
        Assert.Equal($"Type=Success,RequestID={id}", await f.Poster.ResultForAsync(id, Patience));
        Assert.Equal(file.Sha256(), DeterministicContent.Sha256OfFile(destination));
        // Request 0 is the one that was cut. Request 1 asks for the rest and names the tag of the
        // first response, so the server would send a changed file whole instead of a part that
        // does not fit.
        Assert.Equal($"bytes={cut}-", f.Server.Requests[1].Range);
        Assert.Equal("\"v1\"", f.Server.Requests[1].IfRange);
        // Taken before the second restart, to show that a finished download causes no further
        // request.
        int requests = f.Server.Requests.Count;

        await f.RestartAsync();

        Assert.Equal($"{id},8,{url},file://{Path.GetFullPath(destination)},{file.Length},{file.Length}", f.Service.QueryAllDownloadState());
        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);
        // The success of the previous run is no longer in Texts after a restart, so an empty list
        // means that this run posted nothing.
        Assert.Empty(f.Poster.Texts);
        Assert.Equal(requests, f.Server.Requests.Count);
        // The id counter is kept as well: a new request must not get an id that an earlier run has
        // given out.
        Assert.True(f.Request(url, f.Destination("again.mp4")) > id);
    }

    /// <summary>
    /// Here the resumed download ends before it has been polled. Its success is held back and its
    /// line stays at status 2 with all bytes stored; the first QueryDownloadedSize then posts the
    /// success and moves the line to 8.
    /// </summary>
    [Fact]
    public async Task A_resumed_download_that_ends_before_the_app_polls_it_is_listed_as_running_and_complete_until_it_is_polled_across_restarts()
    {
        await using var f = new DownloadFixture();
        // The file must be longer than the cut, or the body ends without a pause: 2 MiB needs a
        // BufferSize below 131072 bytes.
        long cut = 16L * f.Options.BufferSize;
        var file = f.Server.Serve("/movie/m.mp4", 2L * 1024 * 1024, seed: 5).Then(ServerFault.PauseAfter(cut));
        string url = f.Server.UrlFor("/movie/m.mp4");
        string destination = Path.GetFullPath(f.Destination("m.mp4"));
        long id = f.Request(url, destination);
        await DownloadFixture.EventuallyAsync(() => f.Service.QueryDownloadedSize(id) == cut, "the bytes before the pause");

        // Resumed in the next run, it ends before the app holds its request id: no success goes out yet.
        await f.RestartAsync();
        // Waits for the end of the task and not for the size, because asking for the size by id
        // would take the completion over.
        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);
        string kept = $"{id},2,{url},file://{destination},{file.Length},{file.Length}";
        Assert.Equal(kept, f.Service.QueryAllDownloadState());
        Assert.Equal(file.Sha256(), DeterministicContent.Sha256OfFile(destination));
        Assert.DoesNotContain(f.Poster.Texts, t => t.StartsWith("Type=Success", StringComparison.Ordinal));
        // The flag must be in the file and not just in memory, because the next run reads it from
        // there.
        await DownloadFixture.EventuallyAsync(() => File.ReadAllText(f.Options.TableFile).Contains("\"awaitsTakeover\": true", StringComparison.Ordinal), "the saved completion");

        // Kept across a restart without a new transfer; the app's first poll takes the completion over.
        await f.RestartAsync();
        // Listing the downloads is not a poll: the line keeps status 2 and no message goes out.
        Assert.Equal(kept, f.Service.QueryAllDownloadState());
        Assert.Empty(f.Poster.Texts);
        Assert.Equal(file.Length, f.Service.QueryDownloadedSize(id));
        Assert.Equal([$"Type=Success,RequestID={id}"], f.Poster.Texts);
        // A second poll gives the same size but must not post the success again.
        Assert.Equal(file.Length, f.Service.QueryDownloadedSize(id));
        Assert.Single(f.Poster.Texts);
        Assert.Equal($"{id},8,{url},file://{destination},{file.Length},{file.Length}", f.Service.QueryAllDownloadState());

        await f.RestartAsync();
        Assert.StartsWith($"{id},8,", f.Service.QueryAllDownloadState(), StringComparison.Ordinal);
        Assert.Empty(f.Poster.Texts);
        // Once the completion is taken over, the flag is left out of the file altogether, not
        // written as false.
        Assert.DoesNotContain("awaitsTakeover", File.ReadAllText(f.Options.TableFile), StringComparison.Ordinal);
        // One request for the cut transfer and one for the resume; the two later restarts add
        // none.
        Assert.Equal(2, f.Server.Requests.Count);
    }

    /// <summary>
    /// The service is still running when the file is read, so the file holds what a killed process
    /// would leave behind.
    /// </summary>
    [Fact]
    public async Task The_table_on_disk_keeps_the_length_and_tag_of_a_running_download_for_a_resume_after_a_crash()
    {
        await using var f = new DownloadFixture();
        f.Server.Serve("/m.mp4", 3_000_000, etag: "\"abc\"").Then(ServerFault.PauseAfter(100_000));
        long id = f.Request(f.Server.UrlFor("/m.mp4"), f.Destination("m.mp4"));
        var store = new DownloadTableStore(f.Options.TableFile);

        // The pattern needs exactly one entry with the full length. Until the length from the
        // response head has been saved it does not match, and the wait goes on.
        await DownloadFixture.EventuallyAsync(() => store.Load().Downloads is [{ TotalBytes: 3_000_000 }], "the saved length");

        var saved = Assert.Single(store.Load().Downloads);
        // The tag is kept with its quotes, since the server compares If-Range with it character by
        // character.
        Assert.Equal((id, DownloadStatus.Running, "\"abc\""), (saved.Id, saved.Status, saved.ETag));
        Assert.Equal(f.Server.UrlFor("/m.mp4"), saved.Url);
    }

    /// <summary>
    /// The cancel may come before or after the first bytes arrive; in both cases neither the entry
    /// nor the partial file may be left.
    /// </summary>
    [Fact]
    public async Task A_cancelled_download_is_gone_after_a_restart()
    {
        await using var f = new DownloadFixture();
        f.Server.Serve("/m.mp4", 4 * 1024 * 1024).Then(ServerFault.PauseAfter(100_000));
        long id = f.Request(f.Server.UrlFor("/m.mp4"), f.Destination("m.mp4"));
        f.Service.Cancel(id);
        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);

        await f.RestartAsync();

        Assert.Equal(string.Empty, f.Service.QueryAllDownloadState());
        Assert.False(File.Exists(f.Destination("m.mp4") + ".part"));
    }

    /// <summary>
    /// The entry is saved as Running, but its path lies outside the storage roots, so the new
    /// service lists it as failed (7,16) and sends no request for it.
    /// </summary>
    [Fact]
    public async Task A_running_entry_whose_destination_is_outside_the_storage_roots_is_not_resumed()
    {
        await using var f = new DownloadFixture();
        // The fixture's own service is stopped before the file is written, so that two services do
        // not work on one table.
        await f.Service.DisposeAsync();
        f.Server.Serve("/m.mp4", 1000);
        string outside = Path.Combine(f.Folder, "outside.mp4");
        new DownloadTableStore(f.Options.TableFile).Save(new DownloadTableData
        {
            NextId = 8,
            Downloads = [new DownloadRecord { Id = 7, Url = f.Server.UrlFor("/m.mp4"), Path = outside, Status = DownloadStatus.Running }],
        });

        await using var service = new MovieDownloadService(f.Options, new RecordingPoster());

        Assert.StartsWith("7,16,", service.QueryAllDownloadState(), StringComparison.Ordinal);
        // An entry that was not started must still give a task that completes, or this wait would
        // time out.
        await service.WhenStoppedAsync(7).WaitAsync(Patience);
        Assert.Empty(f.Server.Requests);
        Assert.False(File.Exists(outside + ".part"));
    }

    /// <summary>
    /// The cases are broken JSON, an empty file, and valid JSON whose root is null, an array or a
    /// string. In all of them the ids start again at 1 and the old text is kept under the file's
    /// name with .damaged added.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("\"downloads\"")]
    public async Task A_table_file_that_is_not_a_table_starts_an_empty_table_and_is_kept_aside(string content)
    {
        await using var f = new DownloadFixture();
        await f.Service.DisposeAsync();
        WriteTable(f, content);
        var log = new StringWriter();

        await using var service = new MovieDownloadService(f.Options with { ErrorWriter = log }, new RecordingPoster());

        Assert.Equal(string.Empty, service.QueryAllDownloadState());
        // Nothing is served at this path; what matters is the id that the request gets.
        Assert.Equal(1, service.RequestDownload(f.Server.UrlFor("/m.mp4"), f.Destination("m.mp4"), "t", "d", wifiOnly: false));
        Assert.Equal(content, File.ReadAllText(f.Options.TableFile + ".damaged"));
        Assert.Single(log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // A finished download listed beside the damaged entry: it must survive the damage.
    private const string KeptEntry =
        """{"id":5,"url":"http://127.0.0.1:9/kept.mp4","path":"$KEPT","title":"t","description":"d","wifiOnly":false,"status":8,"totalBytes":1000,"eTag":null,"errorNo":0}""";

    /// <summary>
    /// Each case spoils the entry in one way: it is no object, a field is missing or has the wrong
    /// type, or a value is not allowed. The less obvious ones are id 5, which the kept entry
    /// already has, a lone surrogate in the URL, a comma in the URL, which would shift the fields
    /// of the comma-separated state line, and a path that is relative or holds a control character.
    /// </summary>
    public static TheoryData<string> DamagedEntries => new()
    {
        "null",
        "42",
        "[]",
        """{"id":9,"url":null,"path":"$OTHER","status":8}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","status":8}""",
        """{"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER","status":8}""",
        """{"id":"9","url":"http://127.0.0.1:9/o.mp4","path":"$OTHER","status":8}""",
        """{"id":-3,"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER","status":8}""",
        """{"id":5,"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER","status":8}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER","status":"done"}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER","status":3}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER","status":8,"totalBytes":-5}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER","status":8,"totalBytes":1.5}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER","status":8,"title":7}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER","status":8,"wifiOnly":"yes"}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER","status":8,"lastModified":"yesterday"}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER","status":8,"awaitsTakeover":"yes"}""",
        """{"id":9,"url":"http://127.0.0.1:9/\ud800.mp4","path":"$OTHER","status":8}""",
        """{"id":9,"url":"ftp://127.0.0.1:9/o.mp4","path":"$OTHER","status":8}""",
        """{"id":9,"url":"http://127.0.0.1:9/a,b.mp4","path":"$OTHER","status":8}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","path":"relative/o.mp4","status":8}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER\u0000x","status":8}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","path":"$OTHER\nx","status":2}""",
        """{"id":9,"url":"http://127.0.0.1:9/o.mp4","path":null,"status":2}""",
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public async Task A_table_entry_that_is_not_a_valid_download_is_dropped_with_a_log_line_and_the_rest_kept(string damaged)
    {
        await using var f = new DownloadFixture();
        await f.Service.DisposeAsync();
        string kept = f.Destination("kept.mp4");
        // The damaged entry comes second, and the log must call it entry 2, so entries are counted
        // from 1. $OTHER is filled in here, $KEPT by WriteTable.
        WriteTable(f, "{\"nextId\":10,\"downloads\":[" + KeptEntry + "," + damaged.Replace("$OTHER", f.Destination("o.mp4"), StringComparison.Ordinal) + "]}");
        var log = new StringWriter();

        await using var service = new MovieDownloadService(f.Options with { ErrorWriter = log }, new RecordingPoster());

        // The test writes no movie file, yet the finished entry is listed with all 1000 bytes
        // stored: that number comes from the table, not from the disk.
        Assert.Equal($"5,8,http://127.0.0.1:9/kept.mp4,file://{kept},1000,1000", service.QueryAllDownloadState());
        string line = Assert.Single(log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("entry 2", line, StringComparison.Ordinal);
        // Dropping an entry must not lower the counter: one past the kept id 5 would be 6, but the
        // saved nextId of 10 holds.
        Assert.Equal(10, service.RequestDownload(f.Server.UrlFor("/n.mp4"), f.Destination("n.mp4"), "t", "d", wifiOnly: false));
    }

    /// <summary>
    /// With the movie in place the entry is listed as running until the poll posts its success.
    /// Without it there is nothing to hand over: the entry is listed as 8 at once, and the poll
    /// returns the saved 1000 bytes but posts nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_kept_completion_is_handed_over_only_while_its_file_is_in_place(bool inPlace)
    {
        await using var f = new DownloadFixture();
        await f.Service.DisposeAsync();
        string movie = f.Destination("kept.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(movie)!);
        if (inPlace)
            await File.WriteAllBytesAsync(movie, new byte[1000]);
        WriteTable(f, "{\"nextId\":6,\"downloads\":[" + KeptEntry.Replace("\"errorNo\":0", "\"errorNo\":0,\"awaitsTakeover\":true", StringComparison.Ordinal) + "]}");
        var poster = new RecordingPoster();

        // Messages must be enabled here. Otherwise results are held, and the empty list expected
        // without the file would prove nothing.
        await using var service = new MovieDownloadService(f.Options, poster) { ResultMessagesEnabled = true };

        Assert.Equal($"5,{(inPlace ? 2 : 8)},http://127.0.0.1:9/kept.mp4,file://{movie},1000,1000", service.QueryAllDownloadState());
        Assert.Equal(1000, service.QueryDownloadedSize(5));
        Assert.Equal(inPlace ? ["Type=Success,RequestID=5"] : [], poster.Texts);
        Assert.StartsWith("5,8,", service.QueryAllDownloadState(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The flag has no effect on a failed entry: the line stays at 16 and is not shown as running.
    /// The missing totalBytes is listed as -1, with 0 bytes stored.
    /// </summary>
    [Fact]
    public async Task Only_a_finished_download_in_the_table_can_wait_for_the_app_to_take_its_completion_over()
    {
        await using var f = new DownloadFixture();
        await f.Service.DisposeAsync();
        WriteTable(f, """{"nextId":7,"downloads":[{"id":6,"url":"http://127.0.0.1:9/f.mp4","path":"$KEPT","status":16,"errorNo":1002,"awaitsTakeover":true}]}""");

        await using var service = new MovieDownloadService(f.Options, new RecordingPoster());

        Assert.Equal($"6,16,http://127.0.0.1:9/f.mp4,file://{f.Destination("kept.mp4")},-1,0", service.QueryAllDownloadState());
    }

    /// <summary>
    /// The first three tables have no usable list but a valid nextId, which is taken as it is. In
    /// the last two nextId is unusable, so the number follows from the kept entry: id 5 gives 6.
    /// The null entries around it do not count.
    /// </summary>
    [Theory]
    [InlineData("""{"nextId":6,"downloads":null}""", 6)]
    [InlineData("""{"nextId":6,"downloads":{}}""", 6)]
    [InlineData("""{"nextId":6}""", 6)]
    [InlineData("""{"nextId":"six","downloads":[$KEPTENTRY]}""", 6)]
    [InlineData("""{"nextId":-4,"downloads":[null,$KEPTENTRY,null]}""", 6)]
    public async Task A_table_without_a_usable_list_or_next_id_starts_from_what_it_holds(string table, long nextRequestId)
    {
        await using var f = new DownloadFixture();
        await f.Service.DisposeAsync();
        // $KEPTENTRY must be replaced first. It begins with $KEPT, so WriteTable would put the
        // path there and leave ENTRY behind it.
        WriteTable(f, table.Replace("$KEPTENTRY", KeptEntry, StringComparison.Ordinal));

        await using var service = new MovieDownloadService(f.Options with { ErrorWriter = TextWriter.Null }, new RecordingPoster());

        Assert.Equal(nextRequestId, service.RequestDownload(f.Server.UrlFor("/n.mp4"), f.Destination("n.mp4"), "t", "d", wifiOnly: false));
    }

    /// <summary>
    /// The flag is set together with Successful, because an entry with another status cannot wait
    /// to be taken over.
    /// </summary>
    [Theory]
    [InlineData(DownloadStatus.Failed, false)]
    [InlineData(DownloadStatus.Successful, true)]
    public void The_table_reads_back_every_field_it_saved(DownloadStatus status, bool awaitsTakeover)
    {
        using var folder = new TempFolder();
        var store = new DownloadTableStore(Path.Combine(folder.Path, "downloads.json"), TextWriter.Null);
        // The loaded record is a new object, so the comparison below goes by value. The title and
        // the quoted tag must come through JSON escaping unchanged. LastModified, 12:00 at +09:00,
        // is 03:00 UTC; DateTimeOffset compares the instant, so it need not come back with the
        // same offset.
        var record = new DownloadRecord
        {
            Id = 3,
            Url = "http://127.0.0.1:9/m.mp4",
            Path = Path.Combine(folder.Path, "m.mp4"),
            Title = "リプレイ動画",
            Description = "d",
            WifiOnly = true,
            Status = status,
            TotalBytes = 1234,
            ETag = "\"x\"",
            LastModified = new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.FromHours(9)),
            ErrorNo = DownloadErrorNo.CannotResume,
            AwaitsTakeover = awaitsTakeover,
        };
        store.Save(new DownloadTableData { NextId = 4, Downloads = [record] });

        var table = store.Load();

        Assert.Equal(4, table.NextId);
        Assert.Equal(record, Assert.Single(table.Downloads));
    }

    /// <summary>
    /// Writes raw text, so a test can store what DownloadTableStore would not write. The path goes
    /// into the JSON unescaped and must therefore hold no quote or backslash. Call it before the
    /// service under test is created. The folder may not exist yet if no table has been saved.
    /// </summary>
    private static void WriteTable(DownloadFixture f, string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(f.Options.TableFile)!);
        File.WriteAllText(f.Options.TableFile, json.Replace("$KEPT", f.Destination("kept.mp4"), StringComparison.Ordinal));
    }
}
