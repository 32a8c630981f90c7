using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Quelmora.Library.Account.Config;
using Quelmora.Testing.Net;

namespace Quelmora.Library.Tests.Movies.Selector;

/// <summary>
/// A small in-store server on loopback: the ping reply, the list index and list pages as the test sets them, each
/// answerable with another status; replies can be held back until released.
/// </summary>
internal sealed class StoreServer : IAsyncDisposable
{
    public const string PingPath = "/orbisk201/ping.txt";
    public const string IndexPath = "/KVRT/movielist_idx.json";

    private readonly ConcurrentDictionary<string, (int Status, string Body)> _replies = new(StringComparer.Ordinal);
    private readonly LoopbackHttpServer _server;
    private TaskCompletionSource _gate = Open();

    public StoreServer()
    {
        _server = new LoopbackHttpServer(AnswerAsync);
        Answer(PingPath, "0");
        Answer(IndexPath, "{\"root\":{\"Index\":0}}");
        Page(0, []);
    }

    public int Port => _server.Port;

    /// <summary>The settings that point the application at this server.</summary>
    public Dictionary<string, string> Settings => new()
    {
        [SettingHosts.StoreAddressKey] = "127.0.0.1",
        [SettingHosts.StorePortKey] = Port.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The paths asked for so far, in order.</summary>
    public List<string> Requested => [.. _server.Requests.Select(r => r.Path)];

    public void Answer(string path, string body, int status = 200) => _replies[path] = (status, body);

    /// <summary>List page <paramref name="index"/> with these entries.</summary>
    public void Page(int index, IEnumerable<string> entries) =>
        Answer("/KVRT/movielist" + index.ToString(CultureInfo.InvariantCulture) + ".json",
            "{\"root\":{\"FileData\":[" + string.Join(",", entries) + "]}}");

    /// <summary>One entry of a list page for <paramref name="card"/>, made <paramref name="made"/>, on offer for a day.</summary>
    public static string Entry(long card, string fileName, long made, long size = 10485760)
    {
        var players = new StringBuilder();
        for (int i = 0; i < 8; i++)
        {
            if (i > 0)
                players.Append(',');
            players.Append(CultureInfo.InvariantCulture, $"{{\"PlCastFile0\":\"cast{i}.png\",\"PlCast\":\"キャスト{i}\",\"PlName\":\"プレイヤー{i}\"}}");
        }
        long limit = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 86400;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"RavikId\":{card},\"LimitDateTime\":{limit},\"FileName\":\"{fileName}\",\"WinTeam\":0,\"FileNameOrg\":\"{fileName}\","
            + $"\"FileSize\":{size},\"CastFile0\":\"c0.png\",\"CastFile1\":\"c1.png\",\"ModeFile\":\"m.png\",\"PlayerData\":[{players}],"
            + $"\"MakeDateTime\":{made},\"PlayDateTime\":{made},\"Mode\":\"チーム戦\",\"Cast\":\"ルミナ\"}}");
    }

    /// <summary>Replies wait from now until <see cref="Release"/>.</summary>
    public void Hold() => _gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => _gate.TrySetResult();

    public async ValueTask DisposeAsync()
    {
        Release();
        await _server.DisposeAsync();
    }

    private async Task AnswerAsync(LoopbackExchange exchange)
    {
        await _gate.Task.WaitAsync(exchange.Stopping);
        if (_replies.TryGetValue(exchange.Request.Path, out var reply))
            await exchange.RespondAsync(reply.Status, reply.Body, "application/json");
        else
            await exchange.RespondAsync(404, "not found");
    }

    private static TaskCompletionSource Open()
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        gate.SetResult();
        return gate;
    }
}
