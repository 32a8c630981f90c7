using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;

namespace Quelmora.Engine.Rendering.Sdl;

/// <summary>
/// Turns the end of the X11 window from outside into an ordinary quit: a DestroyNotify for the window, or the
/// loss of the display connection, sets <see cref="Lost"/>, and the backend reports a quit so the application
/// saves and ends normally. Xlib's default handlers would instead print the failed request and end the
/// process with status 1. Only where SDL runs on X11.
/// </summary>
internal sealed unsafe class X11WindowWatch : IDisposable
{
    private const string Library = "libX11.so.6";
    private const int DestroyNotify = 17;
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private readonly nint _libX11;
    private readonly nint _display;
    private readonly SDL_Window* _window;
    private readonly delegate* unmanaged[Cdecl]<nint, ulong, byte*, int> _getWindowAttributes;
    // The X window whose destruction is a loss; 0 until Arm.
    private ulong _watched;
    private readonly nint _previousErrorHandler;
    private readonly delegate* unmanaged[Cdecl]<nint, nint> _setErrorHandler;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint, void> _setIoExitHandler;
    private readonly delegate* unmanaged[Cdecl]<nint, nint> _setIoErrorHandler;
    private readonly nint _previousIoErrorHandler;
    private readonly Action _onLost;
    private GCHandle _self;
    private bool _armed;
    private bool _disposed;

    private X11WindowWatch(nint libX11, nint display, SDL_Window* window, Action onLost)
    {
        _onLost = onLost;
        _libX11 = libX11;
        _display = display;
        _window = window;
        ConnectionNumber = ((delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(libX11, "XConnectionNumber"))(display);
        _getWindowAttributes = (delegate* unmanaged[Cdecl]<nint, ulong, byte*, int>)NativeLibrary.GetExport(libX11, "XGetWindowAttributes");
        _self = GCHandle.Alloc(this);
        _setErrorHandler = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(libX11, "XSetErrorHandler");
        delegate* unmanaged[Cdecl]<nint, nint, int> onError = &OnErrorWhileOpening;
        _previousErrorHandler = _setErrorHandler((nint)onError);
        // XSetIOErrorExitHandler came with libX11 1.7; older ones keep their exit on a lost connection. Xlib's own
        // I/O error handler may end the process itself, so it is replaced too.
        if (NativeLibrary.TryGetExport(libX11, "XSetIOErrorExitHandler", out nint ioExit))
        {
            _setIoErrorHandler = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(libX11, "XSetIOErrorHandler");
            delegate* unmanaged[Cdecl]<nint, int> onIoError = &OnIoError;
            _previousIoErrorHandler = _setIoErrorHandler((nint)onIoError);
            _setIoExitHandler = (delegate* unmanaged[Cdecl]<nint, nint, nint, void>)ioExit;
            delegate* unmanaged[Cdecl]<nint, nint, void> onConnectionLost = &OnConnectionLost;
            _setIoExitHandler(display, (nint)onConnectionLost, GCHandle.ToIntPtr(_self));
        }
        delegate* unmanaged[Cdecl]<nint, nint, SDLBool> onEvent = &OnEvent;
        SDL3.SDL_SetX11EventHook(onEvent, GCHandle.ToIntPtr(_self));
    }

    /// <summary>The socket of the window's display connection, readable when events arrive.</summary>
    public int ConnectionNumber { get; }

    /// <summary>True once the window was destroyed from outside or the display connection was lost.</summary>
    public bool Lost { get; private set; }

    /// <summary>True once the display connection was lost: then nothing more may be asked of X.</summary>
    public bool DisplayLost { get; private set; }

    /// <summary>
    /// Starts watching <paramref name="window"/> when SDL drives it through X11; null otherwise. From here a lost display
    /// connection counts; the window's destruction from <see cref="Arm"/> on. <paramref name="onLost"/> runs once,
    /// inside SDL's event pump, when the window is lost (to end a wait for events).
    /// </summary>
    public static X11WindowWatch? Start(SDL_Window* window, Action onLost)
    {
        if (!OperatingSystem.IsLinux() || SDL3.SDL_GetCurrentVideoDriver() != "x11")
            return null;
        var props = SDL3.SDL_GetWindowProperties(window);
        nint display = SDL3.SDL_GetPointerProperty(props, SDL3.SDL_PROP_WINDOW_X11_DISPLAY_POINTER, 0);
        long xWindow = SDL3.SDL_GetNumberProperty(props, SDL3.SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        if (display == 0 || xWindow == 0 || !NativeLibrary.TryLoad(Library, out nint libX11))
            return null;
        return new X11WindowWatch(libX11, display, window, onLost);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        SDL3.SDL_SetX11EventHook(null, 0);
        if (!DisplayLost && _setIoExitHandler != null)
        {
            _setIoExitHandler(_display, 0, 0);
            _setIoErrorHandler(_previousIoErrorHandler);
        }
        _setErrorHandler(_previousErrorHandler);
        _self.Free();
        NativeLibrary.Free(_libX11);
    }

    // Every X event passes here before SDL sees it (SDL still handles all of them).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool OnEvent(nint userdata, nint xevent)
    {
        // XDestroyWindowEvent: int type; unsigned long serial; Bool send_event; Display* display; Window event, window.
        if (Marshal.ReadInt32(xevent) == DestroyNotify && GCHandle.FromIntPtr(userdata).Target is X11WindowWatch watch
            && watch._watched != 0 && (ulong)Marshal.ReadInt64(xevent, 5 * sizeof(long)) == watch._watched)
        {
            watch.MarkLost(display: false);
        }
        return true;
    }

    // A request on a window that is gone fails with BadWindow or BadDrawable: expected once it was destroyed from
    // outside, and the destruction is reported as a quit. Other errors are written out, and the application goes on.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint errorEvent)
    {
        // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; uchar error_code, request_code, minor_code.
        byte code = Marshal.ReadByte(errorEvent, 4 * sizeof(long));
        if (code is BadWindow or BadDrawable)
            return 0;
        byte request = Marshal.ReadByte(errorEvent, (4 * sizeof(long)) + 1);
        byte minor = Marshal.ReadByte(errorEvent, (4 * sizeof(long)) + 2);
        long resource = Marshal.ReadInt64(errorEvent, 2 * sizeof(long));
        Console.Error.WriteLine($"X error {code} on request {request}.{minor} (resource 0x{resource:x}); going on.");
        return 0;
    }

    // While the window opens, SDL goes on making the renderer after a failed request and crashes on what it got back
    // (a null visual, a window that is gone): a window destroyed from outside then ends the process at once, as
    // closing it would (nothing is loaded yet), instead of Xlib's exit with status 1 or a crash.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnErrorWhileOpening(nint display, nint errorEvent)
    {
        byte code = Marshal.ReadByte(errorEvent, 4 * sizeof(long));
        if (code is BadWindow or BadDrawable)
            EndWhileOpening();
        byte request = Marshal.ReadByte(errorEvent, (4 * sizeof(long)) + 1);
        byte minor = Marshal.ReadByte(errorEvent, (4 * sizeof(long)) + 2);
        long resource = Marshal.ReadInt64(errorEvent, 2 * sizeof(long));
        Console.Error.WriteLine($"X error {code} on request {request}.{minor} (resource 0x{resource:x}); going on.");
        return 0;
    }

    private static void EndWhileOpening() => Environment.Exit(0);

    // The display connection broke (the X server ended, or killed this client); the exit handler below takes it from here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIoError(nint display) => 0;

    // Called by Xlib instead of exit(1) when the display connection breaks; returning lets the calls fail quietly.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnConnectionLost(nint display, nint userdata)
    {
        if (GCHandle.FromIntPtr(userdata).Target is not X11WindowWatch watch)
            return;
        // Lost while the window opens: the renderer being made cannot be left safely (see OnErrorWhileOpening).
        if (!watch._armed)
            EndWhileOpening();
        watch.MarkLost(display: true);
    }

    /// <summary>
    /// Starts counting the window's destruction as a loss, once its renderer is made: SDL may make a new X window in
    /// place of the first for the renderer's visual, and destroys the first itself. A window already destroyed from
    /// outside by then is lost at once. Before this, a window destroyed from outside or a lost display connection
    /// ends the process with status 0 (see <see cref="OnErrorWhileOpening"/>).
    /// </summary>
    public void Arm()
    {
        if (_armed || Lost)
            return;
        _armed = true;
        delegate* unmanaged[Cdecl]<nint, nint, int> onError = &OnError;
        _setErrorHandler((nint)onError);
        _watched = (ulong)SDL3.SDL_GetNumberProperty(SDL3.SDL_GetWindowProperties(_window), SDL3.SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        // XWindowAttributes is 136 bytes on 64-bit systems; the call fails (BadWindow, quieted below) for a window that is gone.
        byte* attributes = stackalloc byte[256];
        if (_watched == 0 || _getWindowAttributes(_display, _watched, attributes) == 0)
            MarkLost(display: false);
    }

    private void MarkLost(bool display)
    {
        bool first = !Lost;
        DisplayLost |= display;
        Lost = true;
        if (first)
            _onLost();
    }
}
