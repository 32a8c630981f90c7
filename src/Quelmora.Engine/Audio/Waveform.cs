namespace Quelmora.Engine.Audio;

/// <summary>The shape of a synthesised tone.</summary>
public enum Waveform
{
    /// <summary>Pure and soft.</summary>
    Sine,

    /// <summary>Odd harmonics falling off fast: mellow, a little hollow.</summary>
    Triangle,

    /// <summary>Odd harmonics falling off slowly: buzzy (band-limited, so no aliasing whistle).</summary>
    Square,
}
