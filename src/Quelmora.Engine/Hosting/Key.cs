namespace Quelmora.Engine.Hosting;

/// <summary>The keys the engine reacts to; everything else arrives as <see cref="Key.Other"/>.</summary>
public enum Key
{
    None,
    Other,
    Escape,
    Enter,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    A,
    C,
    V,
    X,
    PageUp,
    PageDown,
    F,
    M,
    Comma,
    Period,
}
