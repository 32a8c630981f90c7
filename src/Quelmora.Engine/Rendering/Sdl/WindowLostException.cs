namespace Quelmora.Engine.Rendering.Sdl;

/// <summary>
/// The window was destroyed from outside, or its display connection lost, while it was being opened: the same as
/// closing it at once, not a failure of the machine to show a window.
/// </summary>
public sealed class WindowLostException : InvalidOperationException
{
    public WindowLostException()
        : base("The window was closed from outside before it had opened.")
    {
    }

    public WindowLostException(string message)
        : base(message)
    {
    }

    public WindowLostException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
