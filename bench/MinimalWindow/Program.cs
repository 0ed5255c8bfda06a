// The floor for start-up: a bare SDL3 window like the game's, one cleared frame presented, then exit.
// With --idle it stays open, waking ten times a second like the game's loop, for the idle-CPU floor.
using System.Diagnostics;
using SDL;
using static SDL.SDL3;

unsafe
{
    var idle = args.Contains("--idle");
    if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) { Console.Error.WriteLine(SDL_GetError()); return 1; }
    var window = SDL_CreateWindow("Mosswood", 1280, 720, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
    var renderer = SDL_CreateRenderer(window, (byte*)null);
    SDL_SetRenderLogicalPresentation(renderer, 1280, 720, SDL_RendererLogicalPresentation.SDL_LOGICAL_PRESENTATION_LETTERBOX);
    SDL_SetRenderDrawColor(renderer, 0x2b, 0x1d, 0x14, 255);
    SDL_RenderClear(renderer);
    SDL_RenderPresent(renderer);
    using (var p = Process.GetCurrentProcess())
        Console.WriteLine($"First frame presented {(DateTime.Now - p.StartTime).TotalMilliseconds:F0} ms after the process started.");
    SDL_Event e;
    while (idle)
    {
        if (SDL_WaitEventTimeout(&e, 100) && e.Type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED) break;
    }
    SDL_DestroyRenderer(renderer);
    SDL_DestroyWindow(window);
    SDL_Quit();
    return 0;
}
