using System.Text;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Movies;
using Quelmora.Testing.Net;
using static Quelmora.Library.Tests.Movies.InStore.ListPageJson;

namespace Quelmora.Library.Tests.Movies.InStore;

public sealed class InStoreLoadRoutineTests : IAsyncDisposable
{
    private readonly InStoreFixture _f = new();
    private readonly Dictionary<string, Func<LoopbackExchange, Task>> _answers = new(StringComparer.Ordinal);

    public InStoreLoadRoutineTests()
    {
        _f.Answer = x => _answers.TryGetValue(x.Request.Target.Split('?')[0], out var answer) ? answer(x) : x.RespondAsync(404, "missing");
        Serve("/orbisk201/ping.txt", "0");
        Serve("/KVRT/movielist_idx.json", "{\"root\":{\"Index\":0}}");
        Serve("/KVRT/movielist0.json", Page(Entry("a.mp4")));
    }

    public ValueTask DisposeAsync() => _f.DisposeAsync();

    private void Serve(string path, string body, int status = 200) => _answers[path] = x => x.RespondAsync(status, body);

    private string[] Paths() => [.. _f.Server.Requests.Where(r => !r.Target.StartsWith("/KVRT/Data/", StringComparison.Ordinal)).Select(r => r.Target.Split('?')[0])];

    private async Task LoadAsync()
    {
        var routine = _f.Run.App.StartCoroutine(_f.List.LoadRoutine());
        // Generous: the routine's own time-outs end it; a loaded machine reads a large page over many frames.
        await _f.Run.RunUntilAsync(() => routine.IsDone, "the load to end", maxFrames: 20_000);
    }

    [Fact]
    public async Task Load_pings_reads_the_index_then_the_current_page()
    {
        await LoadAsync();

        Assert.Equal(["/orbisk201/ping.txt", "/KVRT/movielist_idx.json", "/KVRT/movielist0.json"], Paths());
        Assert.All(_f.Server.Requests, r => Assert.Equal("GET", r.Method));
        Assert.All(_f.Server.Requests, r => Assert.Equal("QuelmoraLibraryApp/1.1", r.Header("User-Agent")));
        Assert.All(_f.Server.Requests.Take(3), r => Assert.Matches(@"\?t=\d+&dt=\d+$", r.Target));
        Assert.False(_f.List.loadingError);
        Assert.Equal((0, 0), (_f.List.pingValue, _f.List.fileIndex));
        Assert.Same(_f.Store.GetMovieFileDataList(), _f.List.fileData);
        Assert.Equal("a.mp4", _f.List.fileData!.Single().fileName);
        Assert.Equal(0, _f.Unreadable);
        Assert.Equal(_f.Run.Run.requestCount, _f.Run.Run.closeCount);
        Assert.Equal(1000, _f.List.fileData![0].id);
        Assert.NotNull(_f.Run.Pictures.GetLoadRequest(_f.StoreRoot + "/KVRT/Data/p7.png"));
    }

    [Theory]
    [MemberData(nameof(MovieListPageTests.UnreadablePages), MemberType = typeof(MovieListPageTests))]
    public async Task Unreadable_page_read_off_the_frame_thread_keeps_the_same_rules(string what, string page, bool keepsEarlierRecord)
    {
        Serve("/KVRT/movielist0.json", page);

        await LoadAsync();

        Assert.True(_f.Unreadable == 1, what);
        Assert.False(_f.List.loadingError);
        Assert.Null(_f.List.fileData);
        Assert.Equal(keepsEarlierRecord, _f.Store.GetMovieFileDataList().Any(r => r.fileName == "b.mp4"));
        Assert.DoesNotContain("Sort", _f.Store.Calls);
    }

    [Fact]
    public async Task Card_changed_while_the_page_was_read_is_taken_as_it_is_at_the_end()
    {
        // The reply is held until the card has changed, so the change falls inside the read however the frames run.
        var release = new TaskCompletionSource();
        string page = Page(Entry("mine.mp4"), Entry("other.mp4", card: OtherCard));
        _answers["/KVRT/movielist0.json"] = async x =>
        {
            await release.Task.WaitAsync(x.Stopping);
            await x.RespondAsync(200, page);
        };
        var routine = _f.Run.App.StartCoroutine(_f.List.LoadRoutine());
        await _f.Run.RunUntilAsync(() => Paths().Length == 3, "the page request");
        _f.List.CurrentRavikID = () => (uint)OtherCard;
        release.SetResult();

        await _f.Run.RunUntilAsync(() => routine.IsDone, "the load to end");

        Assert.Equal("other.mp4", _f.List.fileData!.Single().fileName);
    }

    [Theory]
    [InlineData(" 0 ", false)]
    [InlineData("+0", false)]
    [InlineData("1", true)]
    [InlineData("-1", true)]
    [InlineData("abc", true)]
    [InlineData("", true)]
    public async Task Only_a_ping_of_zero_lets_the_load_go_on(string reply, bool stops)
    {
        Serve("/orbisk201/ping.txt", reply);

        await LoadAsync();

        Assert.Equal(stops, _f.List.loadingError);
        Assert.Equal(stops ? 1 : 3, Paths().Length);
        Assert.Equal(stops, _f.List.fileData == null);
    }

    [Theory]
    [InlineData("{\"root\":{\"Index\":-1}}")]
    [InlineData("{\"root\":{\"Index\":2.0}}")]
    [InlineData("<html>")]
    public async Task No_list_index_ends_the_load_without_asking_for_a_page(string index)
    {
        Serve("/KVRT/movielist_idx.json", index);

        await LoadAsync();

        Assert.True(_f.List.loadingError);
        Assert.Equal(-1, _f.List.fileIndex);
        Assert.Equal(2, Paths().Length);
        Assert.Null(_f.List.fileData);
    }

    [Fact]
    public async Task Index_names_the_page_that_is_read()
    {
        Serve("/KVRT/movielist_idx.json", "{\"root\":{\"Index\":42}}");
        Serve("/KVRT/movielist42.json", Page(Entry("forty-two.mp4")));

        await LoadAsync();

        Assert.Equal("/KVRT/movielist42.json", Paths()[^1]);
        Assert.Equal("forty-two.mp4", _f.List.fileData!.Single().fileName);
    }

    [Theory]
    [InlineData("/orbisk201/ping.txt")]
    [InlineData("/KVRT/movielist_idx.json")]
    [InlineData("/KVRT/movielist0.json")]
    public async Task Http_error_on_any_request_is_a_loading_error(string failing)
    {
        Serve(failing, "gone", 404);

        await LoadAsync();

        Assert.True(_f.List.loadingError);
        Assert.Null(_f.List.fileData);
        Assert.Equal(0, _f.Unreadable);
        Assert.Equal(failing, Paths()[^1]);
    }

    [Fact]
    public async Task Page_that_is_not_json_tells_the_screen_and_is_no_loading_error()
    {
        Serve("/KVRT/movielist0.json", "<html><body>maintenance</body></html>");

        await LoadAsync();

        Assert.Equal(1, _f.Unreadable);
        Assert.False(_f.List.loadingError);
        Assert.Null(_f.List.fileData);
        Assert.Equal(_f.Run.Run.requestCount, _f.Run.Run.closeCount);
    }

    [Fact]
    public async Task Silent_server_times_out_the_ping_after_five_seconds()
    {
        _answers["/orbisk201/ping.txt"] = x => x.WaitForClientGoneAsync(30);
        var routine = _f.Run.App.StartCoroutine(_f.List.LoadRoutine());
        await _f.Server.NextRequestAsync();

        // Frames of a quarter second each: the time-out counts engine time without progress.
        double start = _f.Run.Host.Runtime.Clock.Time;
        for (int i = 0; i < 200 && !routine.IsDone; i++)
            _f.Run.Host.Step(0.25f);

        Assert.True(routine.IsDone);
        Assert.InRange(_f.Run.Host.Runtime.Clock.Time - start, 5.0, 6.0);
        Assert.True(_f.List.loadingError);
        Assert.Single(Paths());
    }

    [Fact]
    public async Task Page_request_waits_up_to_sixty_seconds()
    {
        _answers["/KVRT/movielist0.json"] = x => x.WaitForClientGoneAsync(30);
        var routine = _f.Run.App.StartCoroutine(_f.List.LoadRoutine());
        // Frames of a millisecond until the page request arrives: its time-out counts from the frame after it was
        // sent, and real-time frames would let a loaded machine's delay in delivering it count before the start.
        for (int i = 0; i < 3000 && Paths().Length < 3; i++)
        {
            await Task.Delay(10);
            _f.Run.Host.Step(0.001f);
        }
        Assert.Equal(3, Paths().Length);

        double start = _f.Run.Host.Runtime.Clock.Time;
        for (int i = 0; i < 1000 && !routine.IsDone; i++)
            _f.Run.Host.Step(0.25f);

        Assert.InRange(_f.Run.Host.Runtime.Clock.Time - start, 60.0, 61.0);
        Assert.True(_f.List.loadingError);
    }

    [Fact]
    public async Task Stopping_the_routine_abandons_its_pending_request()
    {
        var gone = new TaskCompletionSource<bool>();
        _answers["/orbisk201/ping.txt"] = async x => gone.SetResult(await x.WaitForClientGoneAsync(10));
        var routine = _f.Run.App.StartCoroutine(_f.List.LoadRoutine());
        await _f.Server.NextRequestAsync();
        _f.Run.Step();

        _f.Run.App.StopCoroutine(routine);

        Assert.True(await gone.Task.WaitAsync(TimeSpan.FromSeconds(15)));
        Assert.Equal(_f.Run.Run.requestCount, _f.Run.Run.closeCount);
    }

    [Fact]
    public async Task Large_page_is_read_without_holding_up_frames()
    {
        // About 50 MB: one movie of the current card among many of other cards.
        var others = Object(Entry("other.mp4", card: OtherCard));
        int count = 50_000_000 / others.Length;
        var page = new StringBuilder(52_000_000).Append("{\"root\":{\"FileData\":[");
        for (int i = 0; i < count; i++)
            page.Append(others).Append(',');
        page.Append(Object(Entry("mine.mp4"))).Append("]}}");
        byte[] body = Encoding.UTF8.GetBytes(page.ToString());
        _answers["/KVRT/movielist0.json"] = x => x.RespondAsync(200, body, "application/json");

        await LoadAsync();

        Assert.True(body.Length > 49_000_000);
        Assert.False(_f.List.loadingError);
        Assert.Equal("mine.mp4", _f.List.fileData!.Single().fileName);
    }

    [Fact]
    public async Task New_load_keeps_a_running_download_the_page_no_longer_names()
    {
        await LoadAsync();
        var running = _f.List.fileData!.Single();
        running.state = MovieFileData.State.Loading;
        Serve("/KVRT/movielist0.json", Page(Entry("b.mp4")));

        await LoadAsync();

        Assert.Equal(["a.mp4", "b.mp4"], _f.List.fileData!.Select(r => r.fileName).Order());
        Assert.Same(running, _f.List.fileData!.Single(r => r.fileName == "a.mp4"));
    }
}
