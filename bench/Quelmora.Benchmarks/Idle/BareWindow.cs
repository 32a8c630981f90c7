/*
 * Gives the idle harness its cost floor: one window that does nothing but drain events, clear and
 * present. Once the window and renderer exist it prints the ready line the harness waits for, then
 * loops until a quit event or until the harness kills the process. Failure to set up returns 1
 * before that line is printed.
 */
using SDL;

namespace Quelmora.Benchmarks.Idle;

/// <summary>The baseline: an SDL window of the application's size with the default renderer at vsync, cleared to one colour every frame.</summary>
internal static unsafe class BareWindow
{
    public static int Run()
    {
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            Console.Error.WriteLine("no video: " + SDL3.SDL_GetError());
            return 1;
        }
        var window = SDL3.SDL_CreateWindow("bare", 540, 960, SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        // A missing window leaves the renderer null as well, so the one test below covers both
        // failures.
        var renderer = window == null ? null : SDL3.SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            Console.Error.WriteLine("no window or renderer: " + SDL3.SDL_GetError());
            return 1;
        }
        // Presenting then waits for the display's refresh, which paces the loop; without it the
        // loop would spin and inflate the baseline.
        SDL3.SDL_SetRenderVSync(renderer, 1);
        Console.WriteLine(IdleChild.ReadyLine);
        Console.WriteLine(IdleChild.DetailPrefix + "renderer " + SDL3.SDL_GetRendererName(renderer));
        bool quit = false;
        SDL_Event e;
        while (!quit)
        {
            while (SDL3.SDL_PollEvent(&e))
                quit |= e.Type == SDL_EventType.SDL_EVENT_QUIT;
            SDL3.SDL_SetRenderDrawColorFloat(renderer, 0.03f, 0.05f, 0.12f, 1);
            SDL3.SDL_RenderClear(renderer);
            SDL3.SDL_RenderPresent(renderer);
        }
        SDL3.SDL_DestroyRenderer(renderer);
        SDL3.SDL_DestroyWindow(window);
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        return 0;
    }
}
