using Quelmora.Library.Account.Config;
using Quelmora.Library.Movies.InStore;
using Quelmora.Testing.Net;

namespace Quelmora.Library.Tests.Movies.InStore;

/// <summary>
/// A run whose in-store server is a loopback server answering through <see cref="Answer"/>, a record store, and the
/// list reader over them, with card <see cref="ListPageJson.Card"/> current and the wall clock at a set second.
/// </summary>
internal sealed class InStoreFixture : IAsyncDisposable
{
    public InStoreFixture()
    {
        Server = new LoopbackHttpServer(x => Answer(x));
        Run = new LoopbackRun(new Dictionary<string, string>
        {
            [SettingHosts.StoreAddressKey] = "127.0.0.1",
            [SettingHosts.StorePortKey] = Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        List = new InStoreMovieList(Store, shown => NoMovieShown.Add(shown), () => Unreadable++)
        {
            Clock = Clock,
            CurrentRavikID = () => (uint)ListPageJson.Card,
        };
    }

    public LoopbackHttpServer Server { get; }

    /// <summary>How the server answers; 404 unless a test says otherwise.</summary>
    public Func<LoopbackExchange, Task> Answer { get; set; } = x => x.RespondAsync(404, "missing");

    public LoopbackRun Run { get; }

    public MemoryMovieStore Store { get; } = new();

    public SteppedClock Clock { get; } = new(DateTimeOffset.FromUnixTimeSeconds(1_750_000_000));

    public InStoreMovieList List { get; }

    /// <summary>Each time the reader showed (true) or hid (false) the no-movie text.</summary>
    public List<bool> NoMovieShown { get; } = [];

    /// <summary>Times the screen was told the page is unreadable.</summary>
    public int Unreadable { get; private set; }

    public string StoreRoot => $"http://127.0.0.1:{Server.Port}";

    public async ValueTask DisposeAsync()
    {
        Run.Dispose();
        await Server.DisposeAsync();
    }
}
