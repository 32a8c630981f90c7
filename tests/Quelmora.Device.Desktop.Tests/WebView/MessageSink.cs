using System.Collections.Concurrent;
using Quelmora.Engine.Core;

namespace Quelmora.Device.Desktop.Tests.WebView;

/// <summary>Stands in for the application's web view object: writes down every message the plug-in sends it.</summary>
internal sealed class MessageSink : Component, IMessageTarget
{
    public ConcurrentQueue<(string Entry, string Text)> Received { get; } = new();

    public IEnumerable<string> Of(string entry) => Received.Where(m => m.Entry == entry).Select(m => m.Text);

    public bool ReceiveMessage(string entry, string text)
    {
        Received.Enqueue((entry, text));
        return true;
    }
}
