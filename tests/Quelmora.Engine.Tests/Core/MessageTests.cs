/*
 * Checks how messages and work items posted from other threads reach the thread that runs frames.
 * Posting only queues them; Frame then delivers messages by object name and entry, and keeps those
 * nobody accepts in Undelivered. Receiver accepts a single entry and notes the thread it was
 * called on.
 */
using Quelmora.Engine.Core;

namespace Quelmora.Engine.Tests.Core;

public sealed class MessageTests
{
    private sealed class Receiver : Component, IMessageTarget
    {
        public List<(string Entry, string Text, int Thread)> Got { get; } = [];

        public bool ReceiveMessage(string entry, string text)
        {
            // False marks the entry as not handled, which sends the message to the undelivered
            // list.
            if (entry != "DownloadCallBack")
                return false;
            Got.Add((entry, text, Environment.CurrentManagedThreadId));
            return true;
        }
    }

    [Fact]
    public void Messages_posted_from_other_threads_arrive_on_the_main_thread_between_ticks_in_order()
    {
        using var rt = TestRuntime.Create();
        var receiver = new GameObject(rt, "MovieLoader").AddComponent<Receiver>();
        var poster = new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
                rt.Messages.Post("MovieLoader", "DownloadCallBack", "Type=Success,RequestID=" + i);
        });
        poster.Start();
        // After the join all 50 posts are done, so the empty list shows that messages wait for a
        // frame, not that they were late.
        poster.Join();
        Assert.Empty(receiver.Got);
        rt.Frame();

        Assert.Equal(50, receiver.Got.Count);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "Type=Success,RequestID=" + i), receiver.Got.Select(g => g.Text));
        Assert.All(receiver.Got, g => Assert.Equal(Environment.CurrentManagedThreadId, g.Thread));
    }

    [Fact]
    public void Messages_to_a_missing_object_or_entry_are_kept_as_undelivered()
    {
        using var rt = TestRuntime.Create();
        var obj = new GameObject(rt, "MovieLoader");
        obj.AddComponent<Receiver>();
        rt.Messages.Post("Nobody", "DownloadCallBack", "x");
        rt.Messages.Post("MovieLoader", "Other", "y");
        // An inactive object receives nothing: "z" names an entry that Receiver accepts, yet it
        // ends up undelivered.
        obj.SetActive(false);
        rt.Messages.Post("MovieLoader", "DownloadCallBack", "z");
        rt.Frame();
        Assert.Equal(["Nobody.DownloadCallBack(x)", "MovieLoader.Other(y)", "MovieLoader.DownloadCallBack(z)"], rt.Messages.Undelivered);
    }

    [Fact]
    public void Work_posted_to_the_main_thread_runs_in_the_next_frame()
    {
        using var rt = TestRuntime.Create();
        int ran = 0;
        // Stores the thread id instead of a flag, so one value shows both that the work ran and
        // where; managed thread ids are never 0.
        var t = new Thread(() => rt.MainThread.Post(() => ran = Environment.CurrentManagedThreadId));
        t.Start();
        t.Join();
        Assert.Equal(0, ran);
        rt.Frame();
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}
