namespace Quelmora.Engine.Hosting;

public enum InputEventKind
{
    PointerDown,
    PointerUp,
    PointerMove,
    Wheel,
    KeyDown,
    KeyUp,
    /// <summary>Committed text (typed characters or an input method's result).</summary>
    TextInput,
    /// <summary>The input method's composition changed: <see cref="InputEvent.Text"/> is the uncommitted text (empty when it ends).</summary>
    TextEditing,
    /// <summary>The user closed the window.</summary>
    Quit,
    /// <summary>The drawable size changed; read the backend's output size.</summary>
    Resized,
    /// <summary>The window was minimised: the application is paused.</summary>
    Paused,
    /// <summary>The window was restored from minimised.</summary>
    Resumed,
}
