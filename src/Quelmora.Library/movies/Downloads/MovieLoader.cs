using System.Globalization;
using Quelmora.Engine.Core;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Device;
using Quelmora.Library.Frame;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Movies.InStore;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Movies.Downloads;

/// <summary>
/// The download manager: owns every movie record of the run and drives their downloads through the device's
/// download service. Each frame tick it polls the stored size of every running download for its speed and
/// completion; the service's result messages arrive at <see cref="DownloadCallBack"/>. Every start, cancel and
/// completion is reported to the member site (<see cref="Melvex"/>).
/// </summary>
public sealed class MovieLoader : ManagerBase, IMessageTarget, IMovieListStore
{
    /// <summary>The object name the device side posts its download results to.</summary>
    public const string ObjectName = "MovieLoader";

    public const string TagRequestID = "RequestID";
    public const string TagErrorNo = "ErrorNo";

    private const string TagType = "Type";
    private const long FirstID = 1000;
    private const double SampleIntervalSeconds = 10;

    // The next id to issue; per run, so it lives on the manager rather than in a static.
    private long _idCounter = FirstID;
    private readonly List<MovieFileData> _movieFileData = [];
    private readonly Dictionary<long, MovieFileData> _indexID = [];
    private readonly Dictionary<string, MovieFileData> _indexFileName = new(StringComparer.Ordinal);
    private string _downloadCallbackMessage = string.Empty;

    /// <summary>The run's newest manager; null before boot creates it.</summary>
    public static MovieLoader? instance => AppRun.Current.MovieLoader;

    /// <summary>The local clock the speed is measured with (tests step it by hand).</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Issues the next record id: 1000, 1001, ...</summary>
    public long GetUniqueID() => _idCounter++;

    /// <summary>Takes <paramref name="dat"/> into the list and both indexes, unless a record with its id is held.</summary>
    public void Add(MovieFileData dat)
    {
        ArgumentNullException.ThrowIfNull(dat);
        if (!_indexID.TryAdd(dat.id, dat))
            return;
        _movieFileData.Add(dat);
        // Names are not checked here: the list reader asks ExistsFileName first. The newest record takes the name.
        _indexFileName[dat.fileName] = dat;
    }

    /// <summary>Drops the record with <paramref name="id"/> from the list and both indexes.</summary>
    public void Remove(long id)
    {
        if (!_indexID.Remove(id, out var record))
            return;
        // A newer record of the same name keeps the name.
        if (_indexFileName.TryGetValue(record.fileName, out var named) && named == record)
            _indexFileName.Remove(record.fileName);
        _movieFileData.Remove(record);
    }

    /// <summary>Drops every record whose name the new list no longer holds, except those downloading now.</summary>
    public void RemoveExceptListAndNowLoading(IEnumerable<string> now_active_file_name)
    {
        ArgumentNullException.ThrowIfNull(now_active_file_name);
        var active = new HashSet<string>(now_active_file_name, StringComparer.Ordinal);
        foreach (string name in _indexFileName.Keys.ToArray())
        {
            if (active.Contains(name) || !_indexFileName.TryGetValue(name, out var record))
                continue;
            if (record.state != MovieFileData.State.Loading)
                Remove(record.id);
        }
    }

    /// <summary>Drops every record that is not downloading.</summary>
    public void RemoveExceptNowLoading()
    {
        foreach (var record in _movieFileData.ToArray())
        {
            if (record.state != MovieFileData.State.Loading)
                Remove(record.id);
        }
    }

    public bool ExistsFileName(string file_name) => _indexFileName.ContainsKey(file_name);

    public MovieFileData? GetMovieFileData(long id) => _indexID.GetValueOrDefault(id);

    /// <summary>Newest <see cref="MovieFileData.makeDateTime"/> first (for times less than 2^31 seconds apart).</summary>
    public void Sort() => _movieFileData.Sort(static (a, b) => unchecked((int)b.makeDateTime - (int)a.makeDateTime));

    /// <summary>The manager's own list: the same object for the whole run, handed to the list screen and view.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1002:Do not expose generic lists",
        Justification = "The list screen and the list view share the manager's list object itself.")]
    public List<MovieFileData> GetMovieFileDataList() => _movieFileData;

    /// <summary>
    /// Hands the record's download to the device's download service and reports the start. Returns the
    /// service's request id, -1 for an unknown <paramref name="id"/>, -999 when the service refused it.
    /// </summary>
    public long RequestStartDownload(long id, bool is_sd_card)
    {
        var record = GetMovieFileData(id);
        if (record == null)
            return -1;
        var plugin = NativePlugin.instance;
        record.downloadFilePath = plugin.GetDownloadDestinationFilePath(is_sd_card, record.fileName);
        long requestId = plugin.DownloadMovie(record.URL, record.downloadFilePath,
            Setting.Text.DownloadNoticeText0, Setting.Text.DownloadNoticeText1, false, string.Empty);
        if (requestId == -999)
            return -999;
        record.nativeRequestID = requestId;
        record.state = MovieFileData.State.Loading;
        Melvex.requestCountMovieDownload(record.fileName, record.fileSize, 0);
        return requestId;
    }

    /// <summary>Cancels the record's running download and reports the cancel; other states are left alone.</summary>
    public void QuitDownload(long id)
    {
        var record = GetMovieFileData(id);
        if (record == null || record.state != MovieFileData.State.Loading)
            return;
        if (record.nativeRequestID != -1)
            NativePlugin.instance.CancelDownloadMovie(record.nativeRequestID);
        record.nativeRequestID = -1;
        record.state = MovieFileData.State.Init;
        record.loadedSize = 0;
        record.loadSpeedBytesPerSec = 0;
        record.prevSampleTime = DateTime.MinValue;
        Melvex.requestCountMovieDownload(record.fileName, record.fileSize, 1);
    }

    /// <summary>Bytes still to come over every running download, whatever storage it writes to.</summary>
    public long GetRestDownloadSize()
    {
        long rest = 0;
        foreach (var record in _movieFileData)
        {
            if (record.state != MovieFileData.State.Loading)
                continue;
            long term = record.fileSize - Math.Max(record.loadedSize, 0);
            if (term >= 0)
                rest += term;
        }
        return rest;
    }

    /// <summary>The record's stored bytes, or -1 for an unknown <paramref name="id"/>.</summary>
    public long GetDownloadedSize(long id) => GetMovieFileData(id)?.loadedSize ?? -1;

    /// <summary>A result message of the device's download service ("Type=Success,RequestID=17", ...).</summary>
    public void DownloadCallBack(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // The service may repeat a result; the same text twice in a row is handled once.
        if (message == _downloadCallbackMessage)
            return;
        var pairs = Tool.SplitParameterString(message);
        if (!pairs.TryGetValue(TagType, out string? type))
            return;
        switch (type)
        {
            case "Error":
                ErrorAlert(pairs);
                break;
            case "Success":
                if (TryReadLong(pairs, TagRequestID, out long requestId) && SearchWithNativeRequestID(requestId) is { } record)
                    Complete(record, record.fileSize);
                break;
            case "Deleted":
                // The user deleted the stored movie in the device's viewer: it can be downloaded again.
                if (TryReadLong(pairs, TagRequestID, out long deletedId) && SearchWithNativeRequestID(deletedId) is { } deleted)
                    ResetToInit(deleted);
                break;
            default:
                // "Canceled", "AllDownloaded" and unknown kinds change nothing.
                break;
        }
        _downloadCallbackMessage = message;
    }

    /// <summary>The alert text of a failed download with the device side's error number.</summary>
    public static string ErrorString(int error_code) =>
        Setting.Text.DownloadError_EtcError + "\n(" + error_code.ToString(CultureInfo.InvariantCulture) + ")";

    /// <inheritdoc />
    public bool ReceiveMessage(string entry, string text)
    {
        if (entry != nameof(DownloadCallBack))
            return false;
        DownloadCallBack(text);
        return true;
    }

    protected override void OnCreated() => AppRun.Current.MovieLoader = this;

    protected override void OnTick(float deltaTime)
    {
        NativePlugin? plugin = null;
        var records = _movieFileData;
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (record.state != MovieFileData.State.Loading)
            {
                record.isStateChangeFlag_Loader = false;
                continue;
            }
            plugin ??= NativePlugin.instance;
            long size = plugin.QueryDownloadedSize(record.nativeRequestID);
            if (size != record.loadedSize)
            {
                Sample(record, size);
                record.loadedSize = size;
            }
            // A record without a listed size cannot complete by size (0 bytes stored would count as done);
            // the device side's success message completes it.
            if (record.fileSize > 0 && size >= record.fileSize)
                Complete(record, size);
            record.isStateChangeFlag_Loader = false;
        }
    }

    // One completion, one report: the success message usually follows a completion the frame tick has
    // already seen, and the member site counts the reports.
    private static void Complete(MovieFileData record, long loaded_size)
    {
        bool wasLoaded = record.state == MovieFileData.State.Loaded;
        record.state = MovieFileData.State.Loaded;
        record.loadedSize = loaded_size;
        if (!wasLoaded)
            Melvex.requestCountMovieDownload(record.fileName, record.fileSize, 2);
    }

    // The speed is the average since the first observed change, refreshed at most once per 10 seconds.
    private void Sample(MovieFileData record, long size)
    {
        var now = Clock.GetLocalNow().DateTime;
        if (record.prevSampleTime == DateTime.MinValue)
        {
            record.downloadStartTime = now;
            record.firstLoadedSize = size;
            record.prevSampleTime = now;
            record.prevSampleLoadedSize = size;
            return;
        }
        if ((now - record.prevSampleTime).TotalSeconds <= SampleIntervalSeconds)
            return;
        double seconds = (now - record.downloadStartTime).TotalSeconds;
        record.loadSpeedBytesPerSec = (long)((size - record.firstLoadedSize) / seconds);
        record.prevSampleTime = now;
        record.prevSampleLoadedSize = size;
    }

    private MovieFileData? SearchWithNativeRequestID(long native_id)
    {
        // -1 is every idle record's "no request", never a download of the device side.
        if (native_id < 0)
            return null;
        foreach (var record in _movieFileData)
        {
            if (record.nativeRequestID == native_id)
                return record;
        }
        return null;
    }

    // A failed download: its record (found by request id, whatever its state) returns to Init, and the user is told.
    private void ErrorAlert(Dictionary<string, string> pairs)
    {
        if (TryReadLong(pairs, TagRequestID, out long requestId) && SearchWithNativeRequestID(requestId) is { } record)
            ResetToInit(record);
        string message = pairs.TryGetValue(TagErrorNo, out string? errorText) && errorText.Length > 0
            && int.TryParse(errorText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int errorNo)
            ? ErrorString(errorNo)
            : string.Empty;
        var window = AlertWindow.Open(AlertWindow.WindowType.Warning_Btn1);
        window.SetMessage(message);
        window.autoClose = true;
    }

    private static void ResetToInit(MovieFileData record)
    {
        record.state = MovieFileData.State.Init;
        record.nativeRequestID = -1;
        record.loadedSize = 0;
        // A new request measures its speed afresh, as after a cancel.
        record.loadSpeedBytesPerSec = 0;
        record.prevSampleTime = DateTime.MinValue;
    }

    // The device side writes its numbers in decimal; anything else counts as absent.
    private static bool TryReadLong(Dictionary<string, string> pairs, string key, out long value)
    {
        value = 0;
        return pairs.TryGetValue(key, out string? text) && text.Length > 0
            && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
