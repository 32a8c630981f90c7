using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Movies.Selector;
using Quelmora.Library.Tests.Frame.Navigation;

namespace Quelmora.Library.Tests.Movies.Selector;

/// <summary>
/// The game scene as a member with card 20250001 (or a guest) against a small in-store server, the device's
/// storage, free space and running downloads set by the test.
/// </summary>
internal sealed class SelectorRun : IAsyncDisposable
{
    public const uint Card = 20250001;
    public const string Page = "/GameCanvas/Contents/MovieSelector/TransitionMoveBase/";

    // Made on the test's own flow: the run it composes is current there only.
    public SelectorRun(bool guest = false, bool sdCard = false, Action<StoreServer>? setUp = null)
    {
        var store = new StoreServer();
        setUp?.Invoke(store);
        Store = store;
        Game = new GameRun(guest, guest ? null : new UserData.RavikCardInfo("ソラ", Card, "sora-key"), store.Settings);
        Device = new MovieDevice(Game.Bridge) { SDCard = sdCard };
        Device.SetFree(false, 64L << 30);
        Device.SetFree(true, 8L << 30);
        Game.Bridge.Answer(MovieDevice.Downloader, "queryAllDownloadState", _ => JavaValue.From(DownloadState));
    }

    public StoreServer Store { get; }

    public GameRun Game { get; }

    public MovieDevice Device { get; }

    /// <summary>What the device answers when asked for the state of its downloads.</summary>
    public string DownloadState { get; set; } = string.Empty;

    public MovieSelector Selector => Game.Driver.Get<MovieSelector>("/GameCanvas/Contents/MovieSelector");

    public MovieLoader Loader => MovieLoader.instance ?? throw new InvalidOperationException("No download manager.");

    public RectTransform ScrollContent => Game.Driver.Find(Page + "MovieList/Content").Rect!;

    public ScrollRect Scroll => Game.Driver.Get<ScrollRect>(Page + "MovieList");

    public string FreeStorageText => Game.Driver.ReadText(Page + "FreeStorage/FreeStorageSize");

    public int Voices => Game.Cues.Count(c => c == "VOICE_MAME_03");

    /// <summary>Switches to the movie list and runs frames until the slide has ended.</summary>
    public void Open() => Game.GoTo(MainContentsID.MovieSelector);

    /// <summary>Frames of 1/60 s with short real waits until <paramref name="condition"/> holds.</summary>
    public async Task RunUntilAsync(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(15))
                throw new TimeoutException($"Still waiting for {what}; the list is in {Selector.currentState}.");
            Game.Host.Step();
            await Task.Delay(5);
        }
    }

    /// <summary>Opens the list and waits until it waits for input.</summary>
    public async Task OpenListAsync()
    {
        Open();
        await RunUntilAsync(() => Selector.currentState == MovieSelector.State.WaitInput, "the list");
    }

    public bool LoadingWindowShown => AlertWindow.ExistsWindow();

    public async ValueTask DisposeAsync()
    {
        Game.Dispose();
        await Store.DisposeAsync();
    }
}
