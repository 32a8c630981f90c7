namespace Quelmora.Engine.Platform.Java;

/// <summary>
/// How the device side sends a text to a named entry of a named object. Safe from any thread; the engine
/// delivers on its main thread between ticks.
/// </summary>
public interface IMessagePoster
{
    void Post(string targetObject, string entry, string text);
}
