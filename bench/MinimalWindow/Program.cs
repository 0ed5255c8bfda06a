// The floor for the window benchmarks: a bare SDL3 window like the game's, one cleared frame presented, then exit.
//   --idle         stays open, waking ten times a second like the game's loop (the idle-CPU and memory floor)
//   --fullscreen   opens fullscreen on its display
//   --software     presents through SDL's software renderer into the window system's own image, as the game
//                  does on X11 and Windows (the default is SDL's choice: OpenGL here)
//   --clicks       stays open; each click turns the window another colour at once and prints the time from the
//                  click being read to that frame presented (the click-latency floor)
using System.Diagnostics;
using SDL;
using static SDL.SDL3;

unsafe
{
    var idle = args.Contains("--idle");
    var clicks = args.Contains("--clicks");
    if (args.Contains("--software"))
    {
        SDL_SetHint("SDL_RENDER_DRIVER", "software");
        SDL_SetHint("SDL_FRAMEBUFFER_ACCELERATION", "0");
    }
    if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) { Console.Error.WriteLine(SDL_GetError()); return 1; }
    var window = SDL_CreateWindow("Mosswood", 1280, 720, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
    if (args.Contains("--fullscreen"))
    {
        SDL_SetWindowFullscreen(window, true);
        SDL_SyncWindow(window);
    }
    var renderer = SDL_CreateRenderer(window, (byte*)null);
    SDL_SetRenderLogicalPresentation(renderer, 1280, 720, SDL_RendererLogicalPresentation.SDL_LOGICAL_PRESENTATION_LETTERBOX);
    SDL_SetRenderDrawColor(renderer, 0x2b, 0x1d, 0x14, 255);
    SDL_RenderClear(renderer);
    SDL_RenderPresent(renderer);
    using (var p = Process.GetCurrentProcess())
        Console.WriteLine($"First frame presented {(DateTime.Now - p.StartTime).TotalMilliseconds:F0} ms after the process started.");
    SDL_Event e;
    byte shade = 0;
    while (idle || clicks)
    {
        if (!SDL_WaitEventTimeout(&e, 100)) continue;
        if (e.Type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED) break;
        if (clicks && e.Type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN)
        {
            var read = e.button.timestamp;
            shade += 40;
            SDL_SetRenderDrawColor(renderer, shade, 0x1d, 0x14, 255);
            SDL_RenderClear(renderer);
            SDL_RenderPresent(renderer);
            Console.WriteLine($"Click on screen {(SDL_GetTicksNS() - read) / 1e6:F1} ms after it was read.");
        }
    }
    SDL_DestroyRenderer(renderer);
    SDL_DestroyWindow(window);
    SDL_Quit();
    return 0;
}
