namespace Quelmora.Engine.Core;

/// <summary>A component that takes text messages addressed to its object's name.</summary>
public interface IMessageTarget
{
    /// <summary>Handles <paramref name="entry"/>; returns false when this component has no such entry.</summary>
    bool ReceiveMessage(string entry, string text);
}
