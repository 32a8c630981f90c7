/*
 * Checks how HttpService treats the Ready task: a pending one holds a transfer back, a failed one
 * lets it go ahead, and stopping the service ends a transfer that is still waiting. Each test uses
 * a loopback server whose list of requests shows whether a connection was made, and polls IsDone
 * because Get returns before the transfer ends.
 */
using Quelmora.Engine.Net;
using Quelmora.Testing.Net;

namespace Quelmora.Engine.Tests.Net;

/// <summary>Transfers begun before the servers answer wait for them, off the caller's thread.</summary>
public sealed class HttpServiceReadyTests
{
    // Long enough for a request that did not wait to reach the server here.
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);

    [Fact]
    public async Task A_transfer_connects_only_once_the_servers_are_ready()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "news"));
        // Continuations run asynchronously, so SetResult does not run the service's waiting code
        // inside the test's own call.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var http = new HttpService(new HttpServiceOptions { Ready = ready.Task });

        var transfer = http.Get(server.Url("/news.json"));
        await Task.Delay(Quiet);
        Assert.Empty(server.Requests);
        Assert.False(transfer.IsDone);

        ready.SetResult();
        await server.NextRequestAsync();
        await Poll.UntilAsync(() => transfer.IsDone, "the transfer");
        Assert.Null(transfer.Error);
        Assert.Equal("news", transfer.Text);
    }

    [Fact]
    public async Task Servers_that_failed_to_start_leave_the_transfer_to_its_connection()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "still here"));
        // The task has already failed when the service gets it; its exception must not become the
        // transfer's error.
        using var http = new HttpService(new HttpServiceOptions { Ready = Task.FromException(new IOException("port taken")) });

        var transfer = http.Get(server.Url("/"));
        await Poll.UntilAsync(() => transfer.IsDone, "the transfer");

        Assert.Null(transfer.Error);
        Assert.Equal("still here", transfer.Text);
    }

    [Fact]
    public async Task A_waiting_transfer_ends_when_the_service_stops()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "late"));
        // Left uncompleted, so disposing the service is the one thing here that can end the
        // transfer.
        var never = new TaskCompletionSource();
        var http = new HttpService(new HttpServiceOptions { Ready = never.Task });
        var transfer = http.Get(server.Url("/"));

        http.Dispose();
        await Poll.UntilAsync(() => transfer.IsDone, "the transfer");

        Assert.Equal("The HTTP service was stopped.", transfer.Error);
        // The wait ended without turning into a request.
        Assert.Empty(server.Requests);
    }
}
