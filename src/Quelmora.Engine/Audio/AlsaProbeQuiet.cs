using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quelmora.Engine.Audio;

/// <summary>
/// Keeps the ALSA library's own messages ("cannot find card", "Unknown PCM default") off standard error while
/// SDL probes its audio drivers; SDL's verdict still reaches the caller through SDL's error text. Dispose puts
/// ALSA's default handler back. Does nothing where ALSA is not installed.
/// </summary>
internal sealed unsafe class AlsaProbeQuiet : IDisposable
{
    private const string Library = "libasound.so.2";
    private const string SetHandler = "snd_lib_error_set_handler";

    private nint _library;
    private delegate* unmanaged[Cdecl]<nint, int> _setHandler;

    private AlsaProbeQuiet(nint library, delegate* unmanaged[Cdecl]<nint, int> setHandler)
    {
        _library = library;
        _setHandler = setHandler;
    }

    /// <summary>Installs the silent handler; the returned scope restores ALSA's own.</summary>
    public static AlsaProbeQuiet Begin()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out nint library))
            return new AlsaProbeQuiet(0, null);
        if (!NativeLibrary.TryGetExport(library, SetHandler, out nint export))
        {
            NativeLibrary.Free(library);
            return new AlsaProbeQuiet(0, null);
        }
        var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
        delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> ignore = &Ignore;
        setHandler((nint)ignore);
        return new AlsaProbeQuiet(library, setHandler);
    }

    public void Dispose()
    {
        if (_library == 0)
            return;
        // A null handler is ALSA's default, which writes to standard error again.
        _setHandler(0);
        NativeLibrary.Free(_library);
        _library = 0;
        _setHandler = null;
    }

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the fixed part is all that is read, and
    // nothing is: the probing's complaints are expected where there is no sound card.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt)
    {
    }
}
