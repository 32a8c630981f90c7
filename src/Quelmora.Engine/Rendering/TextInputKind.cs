namespace Quelmora.Engine.Rendering;

/// <summary>What a focused field takes, so the system's text input can suit it (input method, on-screen keyboard).</summary>
public enum TextInputKind
{
    /// <summary>Any text; the input method may compose.</summary>
    Text,

    /// <summary>A secret: no input method, no suggestions, nothing learnt from it.</summary>
    Password,

    /// <summary>ASCII letters and digits (codes, serial numbers): no input method, no autocorrection.</summary>
    Code,
}
