/*
 * Shows a movie library and plays one movie at a time, with shared state changed on the main
 * thread. Open builds the layer and calls Bind, which makes the pages, takes the keyboard and
 * lists the movies. PlayItem starts a movie whose facts are known, or probes it on a pool thread
 * and continues in Probed; StartProbing fills in facts and thumbnails for the list through the
 * same method. OnTick then drives the player and copies its state to the controls. StopPlayer
 * releases one movie, Cleanup the whole viewer.
 */
using System.Numerics;
using System.Diagnostics.CodeAnalysis;
using Quelmora.Device.Desktop.Activity;
using Quelmora.Device.Desktop.Common;
using Quelmora.Device.Desktop.Viewer.Media;
using Quelmora.Device.Desktop.Viewer.Ui;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Viewer;

/// <summary>
/// The movie viewer over the application: its own layer (the device layer, above the application's windows)
/// with the library and the player. It owns the keyboard while open, takes every click, and is destroyed on
/// close, so the application beneath is left exactly as it was. Main thread only.
/// </summary>
[SuppressMessage("Reliability", "CA1001", Justification = "A component: the player and the probing are released when it is closed or destroyed.")]
internal sealed class MovieViewer : Component
{
    public const string ObjectName = "DeviceMovieViewer";

    /// <summary>
    /// Longest width and height of a thumbnail in pixels; FitInto gets it for both sides.
    /// </summary>
    private const double ThumbnailBox = 480;
    private const float CursorHideSeconds = 2;
    private const float ControlsShowSeconds = 3;
    /// <summary>
    /// Must stay in ascending order: SpeedIndex takes the first entry that is not below the current
    /// speed.
    /// </summary>
    private static readonly System.Collections.ObjectModel.ReadOnlyCollection<double> Speeds = Array.AsReadOnly([0.25, 0.5, 0.75, 1, 1.25, 1.5, 2]);

    private MovieViewerServices? _services;
    private LibraryPage? _library;
    private PlayerPage? _playerPage;
    private QuestionPanel? _question;
    private MoviePlayer? _player;
    private CancellationTokenSource? _probing;
    private List<MovieItem> _items = [];
    /// <summary>
    /// Set when a path was opened directly, so that Back closes the viewer instead of going to the
    /// library.
    /// </summary>
    private bool _playerOnly;
    private bool _full;
    /// <summary>
    /// Seconds since the pointer was last active. Some player actions also set it to zero, which
    /// brings back the cursor and the controls.
    /// </summary>
    private float _idle;
    private bool _cursorHidden;
    private bool _closed;
    /// <summary>
    /// The newest seek position in seconds asked for while the player was loading; OnTick hands it
    /// over once loading is done. Null when none waits.
    /// </summary>
    private double? _pendingScrub;

    /// <summary>The movie being played, or null on the library.</summary>
    public MoviePlayer? Player => _player;

    /// <summary>The library's movies as listed now.</summary>
    public IReadOnlyList<MovieItem> Items => _items;

    public LibraryPage Library => _library ?? throw Unbound();

    public PlayerPage PlayerView => _playerPage ?? throw Unbound();

    public QuestionPanel Question => _question ?? throw Unbound();

    /// <summary>True while the picture fills the window without controls.</summary>
    public bool FullWindow => _full;

    private MovieViewerServices Services => _services ?? throw Unbound();

    /// <summary>Builds the viewer's layer and shows the library.</summary>
    public static MovieViewer Open(Runtime runtime, MovieViewerServices services)
    {
        var root = new GameObject(runtime, ObjectName);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().Layer = CanvasLayer.Device;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        // Keeps the layer alive when the application beneath loads something else.
        runtime.KeepAcrossLoads(root);
        var viewer = root.AddComponent<MovieViewer>();
        viewer.Bind(services);
        return viewer;
    }

    public void Bind(MovieViewerServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (_services != null)
            throw new InvalidOperationException("The movie viewer is bound once.");
        _services = services;
        var root = GameObject;
        var backdrop = ViewerKit.Fill(root, ViewerKit.Background);
        backdrop.GradientBottom = ViewerKit.BackgroundBottom;
        _library = new LibraryPage(root, Close);
        // The lambdas read _player at each click, so the buttons act on whichever movie is current
        // and do nothing when there is none.
        _playerPage = new PlayerPage(root, new PlayerActions(Back, () => SeekBy(-5), () => _player?.Step(-1), TogglePlay,
            () => _player?.Step(1), () => SeekBy(5), CycleSpeed, () => ChangeVolume(-0.1f), () => ChangeVolume(0.1f),
            () => _player?.ToggleMute(), ToggleFull));
        _playerPage.Seek.Scrub += OnScrub;
        _playerPage.Root.SetActive(false);
        _question = new QuestionPanel(root);
        Runtime.Input.KeyboardOwner = OnKeys;
        ShowLibrary();
    }

    /// <summary>Lists the movies again and shows the library.</summary>
    public void ShowLibrary()
    {
        // The player goes first, since it may still be reading a file that is about to be listed
        // again. This also leaves full window and drops a waiting seek.
        StopPlayer();
        _playerOnly = false;
        Library.Root.SetActive(true);
        PlayerView.Root.SetActive(false);
        Library.Notice.Text = Services.Tools.CanDecode ? string.Join("　", Services.Catalog.Folders) : ViewerTexts.NoFfmpegLibrary;
        var old = _items;
        _items = Services.Catalog.Scan();
        Library.Show(_items, PlayItem, AskDelete, Reveal);
        // The old textures are disposed only after the page has received the new items, so it is
        // not left holding released pictures.
        ReleaseThumbnails(old);
        StartProbing();
    }

    /// <summary>Opens the player on <paramref name="path"/> directly; back then closes the viewer.</summary>
    public void PlayPath(string path)
    {
        // A listed item is preferred because it may already carry its probed facts, which saves a
        // second probe. The comparison is by exact case.
        var item = _items.FirstOrDefault(i => string.Equals(i.Path, path, StringComparison.Ordinal));
        if (item == null)
        {
            var file = new FileInfo(path);
            // A missing file gets size 0 but stays Unknown, not Empty. It then goes through
            // probing, and Probed can say that the file is gone.
            item = new MovieItem(file.FullName, file.Exists ? file.LastWriteTimeUtc : DateTime.UtcNow, file.Exists ? file.Length : 0,
                file.Exists && file.Length == 0 ? MovieItemState.Empty : MovieItemState.Unknown);
        }
        PlayItem(item);
        _playerOnly = true;
    }

    /// <summary>Closes the viewer: the player stops, and the layer and its keyboard hold are gone.</summary>
    public void Close()
    {
        if (_closed)
            return;
        // Set before the cleanup, so ticks, keys and probe results that arrive afterwards return
        // at once.
        _closed = true;
        Cleanup();
        Runtime.Destroy(GameObject);
    }

    protected override void OnTick(float deltaTime)
    {
        if (_closed)
            return;
        if (Runtime.Input.PointerActive)
            _idle = 0;
        else
            _idle += deltaTime;
        if (_player is not { } player)
        {
            SetCursorHidden(false);
            return;
        }
        // Ticked before the waiting seek is looked at, because this tick may be the one that ends
        // loading. The wake-up below is capped at 1/60 s: a FrameSeconds of 0.04 at speed 1 gives
        // 0.02, so the cap wins; 1/60 at speed 2 gives about 0.004, which is used.
        player.Tick();
        if (_pendingScrub is { } scrub && player.State != PlayerState.Loading)
        {
            // Cleared before the seek, so one scrub is handed over once.
            _pendingScrub = null;
            player.Seek(scrub);
        }
        UpdatePlayerView(player);
        SetCursorHidden(player.State == PlayerState.Playing && _idle >= CursorHideSeconds);
        // A running movie needs ticks at least twice per picture, however slowly the frame loop idles otherwise.
        if (player.State is PlayerState.Playing or PlayerState.Loading)
            Runtime.WakeAt(Runtime.Clock.Time + Math.Min(1 / 60.0, player.Info.FrameSeconds / 2 / player.Speed));
    }

    /// <summary>
    /// Also covers destruction without Close. After Close this is a second cleanup, so every step
    /// in it must bear being repeated.
    /// </summary>
    protected override void OnDestroyed() => Cleanup();

    private void Cleanup()
    {
        _probing?.Cancel();
        _probing = null;
        StopPlayer();
        ReleaseThumbnails(_items);
        SetCursorHidden(false);
        // Delegates compare by target and method, so the keyboard is given up only if this viewer
        // still holds it.
        if (Runtime.Input.KeyboardOwner == OnKeys)
            Runtime.Input.KeyboardOwner = null;
    }

    /// <summary>
    /// Settles the cases in order: a running download is refused, a machine without both programs
    /// hands the file to the system, an empty file shows only a message, a probed movie starts at
    /// once, and the rest are probed first.
    /// </summary>
    private void PlayItem(MovieItem item)
    {
        if (item.State is MovieItemState.Downloading)
        {
            Services.Toasts.Show(ViewerTexts.Downloading);
            return;
        }
        if (!Services.Tools.CanDecode)
        {
            HandToSystemPlayer(item);
            return;
        }
        StopPlayer();
        Library.Root.SetActive(false);
        PlayerView.Root.SetActive(true);
        PlayerView.Title.Text = item.FileName;
        PlayerView.Picture.Texture = null;
        ShowStatus(ViewerTexts.Loading);
        if (item.State == MovieItemState.Empty)
        {
            // With no player, OnTick leaves the player page alone, so this message stays until the
            // user goes back.
            ShowStatus(ViewerTexts.ZeroBytes + "\n" + ViewerTexts.Unreadable);
            return;
        }
        if (item.Info is { } known)
        {
            StartPlayer(item, known);
            return;
        }
        // Tools and the main thread queue are fetched here, so the pool thread works with locals
        // and does not touch the viewer.
        var tools = Services.Tools;
        var main = Runtime.MainThread;
        _ = Task.Run(async () =>
        {
            (MovieInfo? Info, string? Error) probe;
            try
            {
                // Not tied to _probing, so a new scan does not cancel it. A result that arrives
                // after Close is dropped by Probed.
                probe = await MovieProbe.ProbeAsync(tools.Ffprobe!, item.Path, CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                probe = (null, ex.Message);
            }
            main.Post(() => Probed(item, probe.Info, probe.Error, thenPlay: true));
        });
    }

    /// <summary>
    /// Needs both programs present and no current player: a player still in the field would be
    /// overwritten without being disposed. Both callers see to that.
    /// </summary>
    private void StartPlayer(MovieItem item, MovieInfo info)
    {
        var vp = Runtime.Ui.Viewport;
        // The picture is decoded for the window's size at this moment, with at least 2 pixels a
        // side even when the window has no area.
        _player = new MoviePlayer(Services.Tools.Ffmpeg!, item.Path, info, Math.Max(2, vp.Width), Math.Max(2, vp.Height), Services.OpenAudio);
        _player.FrameChanged += Runtime.RequestRedraw;
        PlayerView.Picture.Texture = _player.Frame;
        _player.Start(0, play: true);
        _idle = 0;
    }

    private void Probed(MovieItem item, MovieInfo? info, string? error, bool thenPlay)
    {
        if (_closed)
            return;
        item.Info = info;
        item.ProblemDetail = error;
        // A download keeps its state whatever the probe found. Otherwise facts mean Ready, and
        // without them an existing file of 0 bytes is Empty, while a missing or unreadable one is
        // Unreadable.
        if (item.State != MovieItemState.Downloading)
            item.State = info != null ? MovieItemState.Ready : File.Exists(item.Path) && new FileInfo(item.Path).Length == 0 ? MovieItemState.Empty : MovieItemState.Unreadable;
        Library.Refresh(item);
        // Background probes stop here. So does a probe for playing when the user has gone back to
        // the library meanwhile or a player already runs.
        if (!thenPlay || !PlayerView.Root.ActiveSelf || _player != null)
            return;
        if (info == null)
            ShowStatus(File.Exists(item.Path) ? ViewerTexts.Unreadable : ViewerTexts.FileGone);
        else
            StartPlayer(item, info);
    }

    private void StartProbing()
    {
        // Results of the previous list must not reach the new one; the token also stops its probes
        // that still wait for a turn.
        _probing?.Cancel();
        var tools = Services.Tools;
        if (tools.Ffprobe == null)
            return;
        var stop = _probing = new CancellationTokenSource();
        var main = Runtime.MainThread;
        // Copied on the main thread before the pool task starts, because _items is replaced by the
        // next scan.
        var work = _items.Where(i => i.State == MovieItemState.Unknown).ToList();
        _ = Task.Run(async () =>
        {
            // At most two movies are probed at once, however long the list. The gate is disposed
            // only after all tasks have ended, so none releases it too late.
            using var gate = new SemaphoreSlim(2);
            var tasks = work.Select(async item =>
            {
                try
                {
                    // Waits outside the second try: its finally must give back a turn only when
                    // one was taken.
                    await gate.WaitAsync(stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    // The list was closed or scanned again before this movie's turn.
                    return;
                }
                try
                {
                    var (info, error) = await MovieProbe.ProbeAsync(tools.Ffprobe, item.Path, stop.Token).ConfigureAwait(false);
                    byte[]? pixels = null;
                    int w = 0, h = 0;
                    if (info != null && tools.Ffmpeg != null)
                    {
                        (w, h) = info.FitInto((int)ThumbnailBox, (int)ThumbnailBox);
                        pixels = await ThumbnailReader.ReadAsync(tools.Ffmpeg, item.Path, ThumbnailReader.PickTime(info.Duration), w, h, stop.Token).ConfigureAwait(false);
                    }
                    main.Post(() =>
                    {
                        // Cancelling happens on the main thread too, so this check is final: no
                        // texture is made for a list whose thumbnails were already released.
                        if (stop.IsCancellationRequested)
                            return;
                        // Created here because textures belong to the main thread, and before
                        // Probed, whose Refresh then shows the item with its picture.
                        if (pixels != null)
                            item.Thumbnail = new Texture(w, h, pixels, "thumbnail");
                        Probed(item, info, error, thenPlay: false);
                    });
                }
                catch (Exception ex) when (ex is IOException or System.ComponentModel.Win32Exception or InvalidOperationException or OperationCanceledException)
                {
                    // Best effort: a movie whose facts cannot be read stays listed without them.
                }
                finally
                {
                    gate.Release();
                }
            }).ToList();
            try
            {
                await Task.WhenAll(tasks).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // The list was closed or scanned again.
            }
        });
    }

    private void HandToSystemPlayer(MovieItem item)
    {
        var started = Services.Launcher.StartFirst([DesktopOpener.CommandFor(item.Path, Services.Platform)]);
        // A toast appears in both cases: on success it tells why another program opened, on
        // failure it gives the path to open by hand.
        Services.Toasts.Show(started != null ? ViewerTexts.NoFfmpeg : ViewerTexts.NoOpener + item.Path, Overlay.ToastPresenter.LongSeconds);
    }

    private void Reveal(MovieItem item)
    {
        // A path without a parent folder falls back to the device's movie folder.
        string folder = Path.GetDirectoryName(item.Path) ?? Services.Catalog.DeviceFolder;
        if (Services.Launcher.StartFirst([DesktopOpener.CommandFor(folder, Services.Platform)]) == null)
            Services.Toasts.Show(ViewerTexts.NoFileManager + folder, Overlay.ToastPresenter.LongSeconds);
    }

    private void AskDelete(MovieItem item)
    {
        if (item.State == MovieItemState.Downloading)
            return;
        Question.Ask(ViewerTexts.DeleteQuestion + "\n\n" + item.FileName, () => Delete(item));
    }

    private void Delete(MovieItem item)
    {
        if (Services.Catalog.Delete(item, out _))
        {
            Services.Toasts.Show(ViewerTexts.Deleted);
        }
        else
        {
            Services.Toasts.Show(ViewerTexts.DeleteFailed, Overlay.ToastPresenter.LongSeconds);
        }
        // Scans again after a failure as well, so the list matches what is on the disk.
        ShowLibrary();
    }

    /// <summary>
    /// Goes back one level at a time: out of full window, then out of the player, either to the
    /// library or, for a directly opened path, out of the viewer.
    /// </summary>
    private void Back()
    {
        if (_full)
        {
            ToggleFull();
            return;
        }
        if (_playerOnly)
            Close();
        else
            ShowLibrary();
    }

    private void TogglePlay()
    {
        _player?.TogglePlay();
        _idle = 0;
    }

    private void SeekBy(double seconds)
    {
        if (_player is not { } p)
            return;
        // Counts from the picture on screen when there is one; a negative ShownTime means none.
        // While loading, the player's Position is used instead.
        double from = p.State == PlayerState.Loading ? p.Position : (p.ShownTime >= 0 ? p.ShownTime : p.Position);
        p.Seek(from + seconds);
    }

    private void CycleSpeed()
    {
        if (_player is not { } p)
            return;
        // Wraps around: from 2 (index 6) the next is (6 + 1) % 7 = 0, which is 0.25.
        p.SetSpeed(Speeds[(SpeedIndex(p.Speed) + 1) % Speeds.Count]);
    }

    private void ChangeSpeed(int step)
    {
        if (_player is not { } p)
            return;
        // Stops at both ends, unlike the button: one step up from 2 stays at 2.
        p.SetSpeed(Speeds[Math.Clamp(SpeedIndex(p.Speed) + step, 0, Speeds.Count - 1)]);
    }

    private static int SpeedIndex(double speed)
    {
        for (int i = 0; i < Speeds.Count; i++)
        {
            // The small tolerance lets a speed with a rounding error match its own entry. A speed
            // between two entries takes the upper one: 1.1 gives index 4 (1.25). Above 2 the last
            // index is returned.
            if (Speeds[i] >= speed - 1e-9)
                return i;
        }
        return Speeds.Count - 1;
    }

    private void ChangeVolume(float delta)
    {
        // Rounding to tenths keeps float errors from adding up over many steps: 0.3 + 0.1 gives
        // round(4) / 10 = 0.4.
        if (_player is { } p)
            p.SetVolume(MathF.Round((p.Volume + delta) * 10) / 10);
    }

    private void ToggleFull()
    {
        // Only flips the flag; the next tick applies it. With _idle at zero the controls stay for
        // three more seconds before they hide.
        _full = !_full;
        _idle = 0;
    }

    private void OnScrub(float fraction, bool released)
    {
        // Without a known duration a fraction has no time to stand for, so the drag is ignored.
        // With 120 seconds, 0.25 means second 30.
        if (_player is not { } p || p.Duration <= 0)
            return;
        double at = fraction * p.Duration;
        PlayerView.Preview.Text = released ? string.Empty : "→ " + ViewerKit.Clock(at);
        // One seek at a time: while one is loading, the newest position waits.
        if (p.State == PlayerState.Loading)
            _pendingScrub = at;
        else
            p.Seek(at);
    }

    private void OnKeys(InputState input)
    {
        try
        {
            HandleKeys(input);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or ArgumentException)
        {
            // These failures are reported here, so one failing key action does not break the input
            // handling that called it.
            Runtime.ReportException(this, "keys", ex);
        }
    }

    private void HandleKeys(InputState input)
    {
        if (_closed)
            return;
        // An open question swallows every key; Escape only hides it and the movie is not deleted.
        if (Question.IsOpen)
        {
            if (input.WasReleased(Key.Escape))
                Question.Hide();
            return;
        }
        if (_player == null || !PlayerView.Root.ActiveSelf)
        {
            if (input.WasReleased(Key.Escape))
            {
                // The player page can be open without a player, while a movie is probed or when
                // only a message is shown. Escape then leaves that page rather than the viewer.
                if (PlayerView.Root.ActiveSelf)
                    Back();
                else
                    Close();
            }
            return;
        }
        bool shift = (input.Modifiers & KeyModifiers.Shift) != 0;
        if (input.WasPressed(Key.Space))
            TogglePlay();
        if (input.WasPressed(Key.Left))
            SeekBy(-5);
        if (input.WasPressed(Key.Right))
            SeekBy(5);
        if (input.WasPressed(Key.Up))
            ChangeVolume(0.1f);
        if (input.WasPressed(Key.Down))
            ChangeVolume(-0.1f);
        if (input.WasPressed(Key.Comma))
        {
            if (shift)
                ChangeSpeed(-1);
            else
                _player.Step(-1);
        }
        if (input.WasPressed(Key.Period))
        {
            if (shift)
                ChangeSpeed(1);
            else
                _player.Step(1);
        }
        if (input.WasPressed(Key.F))
            ToggleFull();
        if (input.WasPressed(Key.M))
            _player.ToggleMute();
        // Comes last because Back may stop the player, which the lines above use without a null
        // check. Acting on release means the key is already up when the keyboard is given back.
        if (input.WasReleased(Key.Escape))
            Back();
    }

    private void UpdatePlayerView(MoviePlayer p)
    {
        var view = PlayerView;
        bool controls = !_full || _idle < ControlsShowSeconds;
        view.Controls.SetActive(controls);
        view.TopBar.SetActive(controls);
        // While playing, the bar and the time follow the picture on screen, so they change only with a new picture
        // and the window is drawn once per movie frame, not once per tick.
        double at = p.State == PlayerState.Playing && p.ShownTime >= 0 ? p.ShownTime : p.Position;
        // While the user drags, the handle belongs to the pointer; writing the playing position
        // would pull it away.
        if (!view.Seek.Dragging)
            view.Seek.Value = p.Duration > 0 ? (float)(at / p.Duration) : 0;
        string time = ViewerKit.Clock(at) + " / " + ViewerKit.Clock(p.Duration);
        if (view.Time.Text != time)
            view.Time.Text = time;
        // A movie still loading that will play afterwards already offers pause, so the label does
        // not flicker during a seek.
        ViewerKit.SetText(view.PlayPause, p.State is PlayerState.Playing || p.WantsToPlay && p.State == PlayerState.Loading ? "一時停止" : ViewerTexts.Play);
        ViewerKit.SetText(view.Speed, "速度 " + ViewerKit.Speed(p.Speed));
        ViewerKit.SetText(view.Mute, p.Muted ? "消音中" : ViewerTexts.Mute);
        string volume = p.Muted ? "音量 消音中" : "音量 " + (int)Math.Round(p.Volume * 100) + "%";
        // Tells a movie without a sound track from one whose sound has no device to play on.
        if (!p.HasSound)
            volume += p.Info.HasAudio ? "（音声デバイスなし）" : "（音声なし）";
        if (view.Volume.Text != volume)
            view.Volume.Text = volume;
        // The loading text shows only while FramesShown is 0, so it does not cover a picture
        // already counted. The paused text hides together with the controls in full window,
        // leaving the still picture clear.
        string? status = p.State switch
        {
            PlayerState.Failed => p.Problem,
            PlayerState.Loading when p.FramesShown == 0 => ViewerTexts.Loading,
            PlayerState.Ended => ViewerTexts.Ended,
            PlayerState.Paused when controls => ViewerTexts.Paused,
            _ => null,
        };
        if (status == null)
            view.StatusBox.SetActive(false);
        else
            ShowStatus(status);
    }

    private void ShowStatus(string text)
    {
        PlayerView.StatusBox.SetActive(true);
        if (PlayerView.Status.Text != text)
            PlayerView.Status.Text = text;
    }

    private void StopPlayer()
    {
        _pendingScrub = null;
        if (_player is { } p)
        {
            p.FrameChanged -= Runtime.RequestRedraw;
            // The page lets go of the texture before the player that supplied it is disposed.
            if (_playerPage != null)
                _playerPage.Picture.Texture = null;
            p.Dispose();
        }
        _player = null;
        _full = false;
    }

    private static void ReleaseThumbnails(List<MovieItem> items)
    {
        foreach (var item in items)
        {
            item.Thumbnail?.Dispose();
            // Set to null so that a repeated cleanup does not dispose the same texture twice.
            item.Thumbnail = null;
        }
    }

    private void SetCursorHidden(bool hidden)
    {
        // Called on each tick, so the window system is asked only when the wish changes.
        if (hidden == _cursorHidden)
            return;
        _cursorHidden = hidden;
        Runtime.Ui.Clipboard?.SetCursorVisible(!hidden);
    }

    private static InvalidOperationException Unbound() => new("The movie viewer was never bound.");
}
