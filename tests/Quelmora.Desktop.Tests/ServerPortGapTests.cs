/*
 * Plays another program that tries to listen on the bundled servers' ports after the window has
 * drawn a frame but before those servers start. The frame loop completes a signal, and the
 * callback given to the server launch waits for it, tries each port once and then lets the servers
 * start. The loop meanwhile clicks through the title and the terms window until the game scene's
 * news window holds entries. Only after the window and the servers are gone are the collected
 * attempts judged. The callback and the frame loop run on different threads, so they share only
 * the signal and lists guarded by locks.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.News;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Screenshots;

namespace Quelmora.Desktop.Tests;

/// <summary>
/// The span between the window's start and the bundled servers' start, held open by the test: another program
/// trying the ports then finds them taken, and the application's requests reach its own servers afterwards.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class ServerPortGapTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quelmora-port-gap-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [WindowFact]
    public void A_program_trying_the_ports_after_the_first_frame_and_before_the_servers_start_cannot_take_them_and_the_menu_news_arrive()
    {
        // Both ports are given as 0, so the real numbers are known only later; the callback
        // therefore reads them from the settings when it runs, not here.
        var settings = AppSettings.Load(
            ["--data-folder=" + _data, "--storage-root=" + Path.Combine(_data, "storage"), "--audio=false", "--real-movies=false",
                "--store-port=0", "--member-host=localhost:0"],
            new Dictionary<string, string?>());
        // Without this option the waiting callback could continue inside TrySetResult, on the
        // thread that draws the frames.
        var firstFrame = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var intruders = new List<Socket>();
        var tried = new List<string>();
        BundledServerLaunch? launch = null;

        // Runs on the pool once the ports are chosen; the servers start when it returns.
        async Task TryThePorts(CancellationToken token)
        {
            await firstFrame.Task.WaitAsync(token);
            var hosts = SettingHosts.From(settings.All);
            // Takes the digits after the last colon: "localhost:5123" gives 5123.
            int member = int.Parse(hosts.MemberHost[(hosts.MemberHost.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);
            foreach (var (address, port) in new[] { (IPAddress.Loopback, hosts.StorePort), (IPAddress.Loopback, member), (IPAddress.IPv6Loopback, member) })
            {
                lock (tried)
                    tried.Add(address + ":" + port);
                // A socket that got a port stays open in the list, so the port remains taken while
                // the servers try to start.
                if (TryListen(address, port) is { } taken)
                    lock (intruders)
                        intruders.Add(taken);
            }
        }

        string shot = ScreenshotFolder.PathFor("menu-news-after-port-gap.png");
        int newsCount = 0;
        try
        {
            // The launch is kept in a local as well as passed on, because the test later checks
            // its server task and must dispose it.
            using var host = DesktopApp.CreateWindowed(settings, () => (launch = BundledServerStarter.Begin(settings, TryThePorts, CancellationToken.None))?.Ready);
            var clock = Stopwatch.StartNew();
            int titleFrames = 0, assentFrames = 0, newsFrames = 0;
            host.Run(stop: () =>
            {
                // Runs on each check of the loop; after the first call it has no effect.
                firstFrame.TrySetResult();
                var rt = host.Runtime;
                if (rt.ActiveSceneName == SceneNames.Title && ++titleFrames == 90)
                    Press(host, "MemberStartButton");
                if (rt.Find("FirstAssentWindow/Panel/AgreeButton") is { ActiveInHierarchy: true } && ++assentFrames == 30)
                    Press(host, "FirstAssentWindow/Panel/AgreeButton");
                newsCount = rt.ActiveSceneName == SceneNames.Game && rt.Find("NewsArea/InformationWindow") is { } news
                    ? news.GetRequiredComponent<InformationWindow>().news.Count
                    : 0;
                if (newsCount > 0 && ++newsFrames == 30)
                    host.RequestScreenshot(shot);
                // Three more counted frames after the request at 30 leave time for the picture to
                // be written; the 60 seconds end a run where no news come.
                return newsFrames > 32 || clock.Elapsed.TotalSeconds > 60;
            });
            Assert.True(launch!.Servers.IsCompletedSuccessfully, "the servers did not start: " + launch.Servers.Exception?.GetBaseException().Message);
            Assert.True(newsCount > 0, $"no news on the menu (scene {host.Runtime.ActiveSceneName}); errors: {string.Join("; ", host.Runtime.Errors)}");
        }
        finally
        {
            lock (intruders)
                intruders.ForEach(s => s.Dispose());
            // The host is already disposed here, as its scope is the try block. Disposal runs on
            // the pool so that blocking on it cannot deadlock with a continuation wanting this
            // thread.
            if (launch != null)
                Task.Run(() => launch.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }

        // An empty intruder list proves something only if all three attempts were made, so this is
        // checked first.
        Assert.Equal(3, tried.Count);
        Assert.True(intruders.Count == 0, "another program took " + string.Join(", ", tried));
        Assert.True(File.Exists(shot));
    }

    private static void Press(Quelmora.Engine.Hosting.WindowHost host, string path)
    {
        foreach (var press in host.Runtime.Find(path)!.GetRequiredComponent<Button>().OnClick)
            press();
    }

    // What another program would do: listen on the port if it can (and keep it).
    private static Socket? TryListen(IPAddress address, int port)
    {
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(address, port));
            socket.Listen();
            return socket;
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            // A taken port is the expected answer and gives null; other socket errors pass to the
            // caller and fail the server launch.
            socket.Dispose();
            return null;
        }
    }
}
