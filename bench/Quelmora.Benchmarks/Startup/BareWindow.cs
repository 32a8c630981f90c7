using System.Diagnostics;
using SDL;

namespace Quelmora.Benchmarks.Startup;

/// <summary>
/// The yardstick of the start-up harness: a bare window from the same SDL binding, 540×960, the default renderer
/// with vsync, clearing one colour. Writes "frame: first" once its first frame has been presented, then closes
/// after <see cref="Seconds"/>.
/// </summary>
internal static unsafe class BareWindow
{
    private const double Seconds = 0.5;

    public static int Run()
    {
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            Console.Error.WriteLine("SDL could not start its video subsystem: " + SDL3.SDL_GetError());
            return 1;
        }
        var window = SDL3.SDL_CreateWindow("bare window", 540, 960, SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        var renderer = window == null ? null : SDL3.SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            Console.Error.WriteLine("SDL could not open a window: " + SDL3.SDL_GetError());
            return 1;
        }
        SDL3.SDL_SetRenderVSync(renderer, 1);
        var clock = Stopwatch.StartNew();
        bool first = true;
        while (clock.Elapsed.TotalSeconds < Seconds)
        {
            SDL_Event e;
            while (SDL3.SDL_PollEvent(&e))
            {
            }
            SDL3.SDL_SetRenderDrawColor(renderer, 16, 26, 51, 255);
            SDL3.SDL_RenderClear(renderer);
            SDL3.SDL_RenderPresent(renderer);
            if (first)
            {
                Console.WriteLine("frame: first");
                first = false;
            }
        }
        SDL3.SDL_DestroyRenderer(renderer);
        SDL3.SDL_DestroyWindow(window);
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        return 0;
    }
}
