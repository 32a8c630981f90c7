using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Device;
using Quelmora.Library.ListView.Pictures;

namespace Quelmora.Library.Movies.InStore;

/// <summary>
/// The movie list screen's side of the in-store server: the request builders, the readers of the three replies,
/// and the loading routine that runs them in order on the screen's frame ticks (ping, list index, current page).
/// The page's entries for the current card become records of the record store, newest first. A page is read as
/// JSON on the thread pool and applied to the store on the frame thread, so a large page never stalls a frame.
/// </summary>
public sealed class InStoreMovieList
{
    public const float PingTimeOutSec = 5;
    public const float IndexTimeOutSec = 5;
    public const float MovieListTimeOutSec = 60;

    private readonly IMovieListStore _store;
    private readonly Action<bool> _showNoMovie;
    private readonly Action _movieListUnreadable;
    private readonly Random _random = new();

    private int _pingValue;
    private int _fileIndex = -1;
    private List<MovieFileData>? _fileData;
    private bool _loadingError;

    /// <param name="store">Owner of the run's movie records (the download manager).</param>
    /// <param name="showNoMovie">Shows (true) or hides (false) the screen's no-movie text.</param>
    /// <param name="movieListUnreadable">Sends the screen to its list-unreadable state.</param>
    public InStoreMovieList(IMovieListStore store, Action<bool> showNoMovie, Action movieListUnreadable)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(showNoMovie);
        ArgumentNullException.ThrowIfNull(movieListUnreadable);
        _store = store;
        _showNoMovie = showNoMovie;
        _movieListUnreadable = movieListUnreadable;
    }

    /// <summary>The value the last ping reply held.</summary>
    public int pingValue => _pingValue;

    /// <summary>The page number the last list index held; -1 until one was read.</summary>
    public int fileIndex => _fileIndex;

    /// <summary>The store's list after a successful load; null while loading and after a failure.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1002:Do not expose generic lists",
        Justification = "The store's own list object, shared with the list view.")]
    public List<MovieFileData>? fileData => _fileData;

    /// <summary>True when the ping, the list index or the page request failed, or there is no list.</summary>
    public bool loadingError => _loadingError;

    /// <summary>The wall clock: the cache suffix's local time and the expiry check's Unix time.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The current card's ID.</summary>
    internal Func<uint> CurrentRavikID { get; set; } = UserData.GetCurrentRavikID;

    /// <summary>A GET of <paramref name="url"/> through the application's client, not started; the routine polls it.</summary>
    public static QSVWWWClient CreateReader(string url) => QSVWWWClient.create(url, false);

    /// <summary>"?t=" + a random number from 0 to 9999 + "&amp;dt=" + the local time in 100-nanosecond ticks, so no cache answers.</summary>
    public string DeCacheString()
    {
#pragma warning disable CA5394 // Only keeps caches from answering; nothing depends on it being unpredictable.
        int r = _random.Next(0, 10000);
#pragma warning restore CA5394
        long t = Clock.GetLocalNow().DateTime.Ticks;
        return "?t=" + r.ToString(CultureInfo.InvariantCulture) + "&dt=" + t.ToString(CultureInfo.InvariantCulture);
    }

    public QSVWWWClient CreatePingReader() => CreateReader(Setting.pingURL + DeCacheString());

    public QSVWWWClient CreateIndexReader() => CreateReader(Setting.movieRootURL + "/movielist_idx.json" + DeCacheString());

    public QSVWWWClient CreateMovieListReader(int index) =>
        CreateReader(Setting.movieRootURL + "/movielist" + index.ToString(CultureInfo.InvariantCulture) + ".json" + DeCacheString());

    /// <summary>The ping reply as a decimal 32-bit integer (white space around it and a sign allowed); -1 when it is no number, -2 for no text or a value out of range.</summary>
    public static int DeserializePing(string? text)
    {
        if (text == null)
            return -2;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            return value;
        return BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? -2 : -1;
    }

    /// <summary>"root" / "Index" of the list index as a whole number (its low 32 bits); -1 when the text is not such a document.</summary>
    public static int DeserializeMovieListIndex(string? text)
    {
        if (text == null)
            return -1;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("root", out var root) && root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("Index", out var index) && index.ValueKind == JsonValueKind.Number
                && index.TryGetInt64(out long whole))
            {
                return unchecked((int)whole);
            }
            return -1;
        }
        catch (JsonException)
        {
            return -1;
        }
    }

    /// <summary>
    /// Reads a list page into the store: the current card's entries that have not expired become records (an
    /// entry whose name the store holds keeps its record unchanged), the no-movie text follows the count, records
    /// no longer listed and not downloading are dropped, and the list is sorted. Returns the store's list, or
    /// null when the page is unreadable; records made for entries before the unreadable one stay in the store.
    /// </summary>
    public List<MovieFileData>? DeserializeMovieList(string text)
    {
        using var page = ListPageReader.Parse(text, MovieRoot, IconRoot);
        return ApplyMovieList(page);
    }

    private static string MovieRoot => Setting.movieRootURL + "/";

    private static string IconRoot => Setting.iconRootURL + "/";

    /// <summary>
    /// The loading routine, one step per frame tick: ping, list index, page. It ends with <see cref="fileData"/>
    /// set, with <see cref="loadingError"/> set, or (for an unreadable page) with the screen told. Stopping it
    /// (the screen became inactive) releases the pending request.
    /// </summary>
    public IEnumerator LoadRoutine()
    {
        _fileData = null;
        _loadingError = false;
        QSVWWWClient? www = null;
        try
        {
            www = CreatePingReader();
            www.SetTimeout(PingTimeOutSec);
            www.Start();
            while (!www.IsDone())
                yield return null;
            if (www.status != ConnectStatus.LoadDone)
            {
                _loadingError = true;
                yield break;
            }
            _pingValue = DeserializePing(www.text);
            Release(ref www);
            if (_pingValue != 0)
            {
                _loadingError = true;
                yield break;
            }

            www = CreateIndexReader();
            www.SetTimeout(IndexTimeOutSec);
            www.Start();
            while (!www.IsDone())
                yield return null;
            if (www.status != ConnectStatus.LoadDone)
            {
                _loadingError = true;
                yield break;
            }
            _fileIndex = DeserializeMovieListIndex(www.text);
            Release(ref www);
            if (_fileIndex < 0)
            {
                _loadingError = true;
                yield break;
            }

            www = CreateMovieListReader(_fileIndex);
            www.SetTimeout(MovieListTimeOutSec);
            www.Start();
            while (!www.IsDone())
                yield return null;
            if (www.status != ConnectStatus.LoadDone)
            {
                _loadingError = true;
                yield break;
            }
            var reading = new ListPageJob(www.text, MovieRoot, IconRoot, CurrentRavikID(), UnixNow());
            Release(ref www);
            while (!reading.IsDone)
                yield return null;
            using (var page = reading.Page)
                _fileData = ApplyMovieList(page);
            if (_fileData == null)
                _movieListUnreadable();
        }
        finally
        {
            // Also when the screen stops the routine: no request outlives it.
            www?.Dispose();
        }
    }

    private long UnixNow() => Tool.UnixTime(Clock.GetUtcNow().UtcDateTime);

    private static void Release(ref QSVWWWClient? www)
    {
        www?.Dispose();
        www = null;
    }

    private static void RequestPictures(MovieFileData record)
    {
        var pictures = ImageLoader.instance;
        if (pictures == null)
            return;
        foreach (var player in record.teamPlayerData!)
            pictures.Request(player.castImageURL);
    }

    // The reader's steps on a page already read as JSON; runs on the frame thread, where the store lives.
    internal List<MovieFileData>? ApplyMovieList(ListPage? page)
    {
        if (page == null)
            return null;
        long card = CurrentRavikID();
        long now = UnixNow();
        var activeFileNames = new List<string>();
        int taken = 0;
        for (int i = 0; i < page.Count; i++)
        {
            ref readonly var entry = ref page.Entry(i);
            if (!entry.IsObject || entry.RavikId.Kind != JsonFieldKind.Whole)
                return null;
            if (entry.RavikId.Whole != card)
                continue;
            if (entry.LimitDateTime.Kind != JsonFieldKind.Whole)
                return null;
            if (entry.LimitDateTime.Whole < now)
                continue;
            if (entry.FileName.Kind != JsonFieldKind.Text)
                return null;
            string fileName = entry.FileName.Text!;
            activeFileNames.Add(fileName);
            if (!_store.ExistsFileName(fileName))
            {
                var record = page.Prebuilt(i);
                if (record != null)
                {
                    // Built on the thread pool for this card and second: only the id and the pictures remain.
                    record.id = _store.GetUniqueID();
                    RequestPictures(record);
                }
                else
                {
                    // Fetched ahead of time: the list will show them. A run without the picture cache shows no pictures at all.
                    record = FillRecord(in entry, page.Players(i), fileName, _store.GetUniqueID(), ImageLoader.instance);
                    if (record == null)
                        return null;
                }
                _store.Add(record);
            }
            taken++;
        }
        _showNoMovie(taken == 0);
        _store.RemoveExceptListAndNowLoading(activeFileNames);
        _store.Sort();
        return _store.GetMovieFileDataList();
    }

    // Fills a new record in the reader's order; null at the first member that is missing or of the wrong kind.
    // The address members hold their joined address as text. Each player's cast picture is asked of
    // pictures as the player is filled. Touches nothing else, so records can be built ahead on the thread pool.
    internal static MovieFileData? FillRecord(in ListPageEntry entry, ReadOnlySpan<ListPagePlayer> readPlayers, string fileName, long id, ImageLoader? pictures)
    {
        var dat = new MovieFileData { id = id, fileName = fileName };
        if (entry.WinTeam.Kind != JsonFieldKind.Whole)
            return null;
        dat.winTeam = unchecked((int)entry.WinTeam.Whole);
        if (!entry.FileNameOrg.IsPresent)
            return null;
        dat.URL = entry.FileNameOrg.Text!;
        if (entry.FileSize.Kind != JsonFieldKind.Whole)
            return null;
        dat.fileSize = entry.FileSize.Whole;
        if (!entry.CastFile0.IsPresent || !entry.CastFile1.IsPresent || !entry.ModeFile.IsPresent)
            return null;
        dat.castImageURL0 = entry.CastFile0.Text!;
        dat.castImageURL1 = entry.CastFile1.Text!;
        dat.gameModeImageURL = entry.ModeFile.Text!;
        if (!entry.HasPlayerArray || entry.PlayerElements < ListPageEntry.PlayerCount)
            return null;
        var players = new MovieFileData.TeampPlayerData[ListPageEntry.PlayerCount];
        dat.teamPlayerData = players;
        for (int i = 0; i < players.Length; i++)
        {
            ref readonly var read = ref readPlayers[i];
            if (!read.IsObject || !read.PlCastFile0.IsPresent || !read.PlCast.IsPresent || !read.PlName.IsPresent)
                return null;
            var player = new MovieFileData.TeampPlayerData
            {
                castImageURL = read.PlCastFile0.Text!,
                castName = read.PlCast.TextOrEmpty,
                playerName = read.PlName.TextOrEmpty,
            };
            players[i] = player;
            pictures?.Request(player.castImageURL);
        }
        if (entry.MakeDateTime.Kind != JsonFieldKind.Whole)
            return null;
        dat.makeDateTime = entry.MakeDateTime.Whole;
        dat.limitDateTime = entry.LimitDateTime.Whole;
        dat.ravikId = entry.RavikId.Whole;
        if (entry.PlayDateTime.Kind != JsonFieldKind.Whole || !entry.Mode.IsPresent || !entry.Cast.IsPresent)
            return null;
        dat.playDateTime = entry.PlayDateTime.Whole;
        dat.stage = entry.Mode.TextOrEmpty;
        dat.cast = entry.Cast.TextOrEmpty;
        return dat;
    }
}
