using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using SDL;

namespace Quelmora.Engine.Rendering.Sdl;

/// <summary>
/// The wait between still frames on X11, in place of SDL's. SDL ends its own wait by sending an X event through a
/// second display connection of its own, from whichever thread wakes it; when the X server is gone, that connection
/// fails into Xlib's default handler, which ends the process with status 1 before anything is saved (and from a
/// background thread, while the frame thread runs on). Here a wake only writes an eventfd, and the wait polls it
/// beside the window's display connection, whose loss <see cref="X11WindowWatch"/> turns into a quit.
/// </summary>
internal sealed unsafe class X11EventWait : IDisposable
{
    private const short PollIn = 0x001;
    private const int EfdCloexec = 0x80000;
    private const int EfdNonblock = 0x800;

    private readonly int _connection;
    private readonly SafeFileHandle _wake;

    private X11EventWait(int connection, SafeFileHandle wake)
    {
        _connection = connection;
        _wake = wake;
    }

    /// <summary>A wait on display connection <paramref name="connection"/> (its socket); null when no eventfd can be made.</summary>
    public static X11EventWait? Create(int connection)
    {
        if (connection < 0)
            return null;
        try
        {
            int fd = eventfd(0, EfdCloexec | EfdNonblock);
            return fd < 0 ? null : new X11EventWait(connection, new SafeFileHandle(fd, ownsHandle: true));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Waits up to <paramref name="milliseconds"/> for an X event, an event already in SDL's queue, or a wake.</summary>
    public void Wait(int milliseconds)
    {
        // Events Xlib has already read off the socket would not make it readable: SDL takes them into its queue first.
        SDL3.SDL_PumpEvents();
        if (SDL3.SDL_HasEvents((uint)SDL_EventType.SDL_EVENT_FIRST, (uint)SDL_EventType.SDL_EVENT_LAST))
            return;
        bool added = false;
        try
        {
            _wake.DangerousAddRef(ref added);
            int wake = (int)_wake.DangerousGetHandle();
            var fds = stackalloc PollFd[2];
            fds[0] = new PollFd { Fd = _connection, Events = PollIn };
            fds[1] = new PollFd { Fd = wake, Events = PollIn };
            if (poll(fds, 2, milliseconds) > 0 && fds[1].Revents != 0)
            {
                ulong count;
                _ = read(wake, &count, sizeof(ulong));
            }
        }
        catch (ObjectDisposedException)
        {
            // Disposed meanwhile: nothing to wait for.
        }
        finally
        {
            if (added)
                _wake.DangerousRelease();
        }
    }

    /// <summary>Takes back the wakes given so far: the frame about to run does the work they announced.</summary>
    public void Drain()
    {
        bool added = false;
        try
        {
            _wake.DangerousAddRef(ref added);
            ulong count;
            _ = read((int)_wake.DangerousGetHandle(), &count, sizeof(ulong));
        }
        catch (ObjectDisposedException)
        {
            // Nothing left to take back.
        }
        finally
        {
            if (added)
                _wake.DangerousRelease();
        }
    }

    /// <summary>Ends the current or next <see cref="Wait"/>; safe from any thread, also after disposal.</summary>
    public void Wake()
    {
        bool added = false;
        try
        {
            _wake.DangerousAddRef(ref added);
            ulong one = 1;
            _ = write((int)_wake.DangerousGetHandle(), &one, sizeof(ulong));
        }
        catch (ObjectDisposedException)
        {
            // The window is gone; there is no wait left to end.
        }
        finally
        {
            if (added)
                _wake.DangerousRelease();
        }
    }

    public void Dispose() => _wake.Dispose();

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int eventfd(uint initval, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int poll(PollFd* fds, ulong nfds, int timeout);

    [DllImport("libc", SetLastError = true)]
    private static extern nint read(int fd, void* buffer, nuint count);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, void* buffer, nuint count);
}
