namespace Quelmora.Engine.Hosting;

/// <summary>Keys pressed and released in this frame, and the pointer's last position in canvas units.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _swallowedReleases = [];

    /// <summary>True when <paramref name="key"/> went down in this frame.</summary>
    public bool WasPressed(Key key) => _pressed.Contains(key);

    /// <summary>True when <paramref name="key"/> was released in this frame.</summary>
    public bool WasReleased(Key key) => _released.Contains(key);

    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>The back key: Escape released in this frame.</summary>
    public bool BackKeyReleased => _released.Contains(Key.Escape);

    /// <summary>
    /// While set, a screen over the whole application (a device's viewer) owns the keyboard: it is called once a
    /// frame with this state as soon as the frame's keys are known, then every key of the frame is consumed, so
    /// neither the focused control nor a component beneath acts on them (Escape does not reach the back key).
    /// </summary>
    public Action<InputState>? KeyboardOwner { get; set; }

    /// <summary>True when the pointer moved or was pressed in this frame (a player shows its hidden controls again).</summary>
    public bool PointerActive { get; private set; }

    /// <summary>Modifiers of the newest key event.</summary>
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>
    /// Marks <paramref name="key"/> as used by a control (an open list that Escape closes): its press and release,
    /// in this frame or a later one, are not reported, so it does not also act as the back key.
    /// </summary>
    public void Consume(Key key)
    {
        _pressed.Remove(key);
        if (!_released.Remove(key) && _held.Contains(key))
            _swallowedReleases.Add(key);
    }

    internal void BeginFrame(IReadOnlyList<InputEvent> events)
    {
        _pressed.Clear();
        _released.Clear();
        PointerActive = false;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.Wheel:
                    PointerActive = true;
                    break;
                case InputEventKind.KeyDown:
                    Modifiers = e.Modifiers;
                    if (!e.Repeat)
                    {
                        // A fresh press: a release lost while the window was unfocused no longer counts.
                        _swallowedReleases.Remove(e.Key);
                        _pressed.Add(e.Key);
                    }
                    _held.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    Modifiers = e.Modifiers;
                    if (!_swallowedReleases.Remove(e.Key))
                        _released.Add(e.Key);
                    _held.Remove(e.Key);
                    break;
            }
        }
        if (KeyboardOwner is { } owner)
        {
            owner(this);
            foreach (var key in _pressed.Concat(_released).ToArray())
                Consume(key);
        }
    }
}
