namespace Quelmora.Engine.Hosting;

/// <summary>Keys pressed and released in this frame, and the pointer's last position in canvas units.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly HashSet<Key> _held = [];

    /// <summary>True when <paramref name="key"/> went down in this frame.</summary>
    public bool WasPressed(Key key) => _pressed.Contains(key);

    /// <summary>True when <paramref name="key"/> was released in this frame.</summary>
    public bool WasReleased(Key key) => _released.Contains(key);

    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>The back key: Escape released in this frame.</summary>
    public bool BackKeyReleased => _released.Contains(Key.Escape);

    /// <summary>Modifiers of the newest key event.</summary>
    public KeyModifiers Modifiers { get; private set; }

    internal void BeginFrame(IReadOnlyList<InputEvent> events)
    {
        _pressed.Clear();
        _released.Clear();
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                    Modifiers = e.Modifiers;
                    if (!e.Repeat)
                        _pressed.Add(e.Key);
                    _held.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    Modifiers = e.Modifiers;
                    _released.Add(e.Key);
                    _held.Remove(e.Key);
                    break;
            }
        }
    }
}
