using System.Collections.Concurrent;
using Quelmora.Engine.Core;

namespace Quelmora.EndToEnd.Tests;

/// <summary>Stands in for an object the device side posts to, keeping every text it receives.</summary>
internal sealed class MessageCatcher : Component, IMessageTarget
{
    public ConcurrentQueue<(string Entry, string Text)> Received { get; } = new();

    public bool ReceiveMessage(string entry, string text)
    {
        Received.Enqueue((entry, text));
        return true;
    }
}
