using Mosswood.Game;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

// The frame loop: frames run at the game's target rate with their real duration; between frames the host sleeps
// in SDL's event wait, and it draws only when something changed. Once nothing moves on frame time, no frames run
// at all until an event or a change to draw wakes the loop, and the wait has no timeout but the host's timers.
public sealed unsafe partial class DesktopHost
{
    private HostTour? tour;
    private MemoryTidy? tidy;
    private FrameGate gate = new(0);
    private string? lastDrawError;
    private bool firstDrawn;
    private ulong? inputReadNs;
    private volatile bool picturesParsed;
    private Queue<(Picture Picture, int W, int H)>? ahead;
    private AheadRasteriser? rasteriser;
    private (string? Screen, string? Stage) shownPlace;
    private ulong? coverSince;
    private string? steppedScreen;

    private double FramePeriodSeconds => 1.0 / Math.Clamp(engine.Clock.TargetFrameRate <= 0 ? 60 : engine.Clock.TargetFrameRate, 1, 240);

    private void Loop()
    {
        tidy = new MemoryTidy(log, verbose: options.Tour || options.LogMemory, LetGoAtRest,
            options.LogMemory ? () => $"{sceneRenderer?.Stats}, {engine.AllObjects().Count()} objects" : null);
        if (options.Tour) tour = new HostTour(log);
        gate = new FrameGate(SDL_GetTicksNS()) { Focused = focused, Minimized = minimized };
        var firstPresented = false;
        SDL_Event e;
        while (running)
        {
            // The hotspot outlines pulse: frames are drawn while they show, none once they are gone.
            if (engine.ShowHotspots) engine.MarkDirty();
            var now = SDL_GetTicksNS();
            PadTick(now);
            if (picturesParsed)
            {
                picturesParsed = false;
                tidy.Now();
            }
            var holding = HoldingForCover(now);
            if (holding) FeedAhead();
            else if (gate.Next(now, FramePeriodSeconds, engine, hostToDraw: gameWindow.Changed || !firstPresented) is { } frame)
            {
                // A screen a click loaded between frames starts its clock at its first frame: the time before was
                // the last screen's (a fade from black shows black first).
                var dt = engine.ActiveScreenName == steppedScreen ? frame : 0;
                engine.Step(dt);
                steppedScreen = engine.ActiveScreenName;
                audio?.SleepWhenSilent(now);
                // A panel that opened or closed takes the focus ring to its first button.
                engine.Focus.Sync();
                gameWindow.Placement?.CheckPlacement();
                windowIcon?.Apply(gameWindow.Handle);
                if (!firstPresented) startup.Mark("first frame run");
                if (tour != null && !tour.Step(engine, sceneRenderer)) break;
                if (engine.Dirty || gameWindow.Changed)
                {
                    var rasters = sceneRenderer?.Pictures.Rasterisations ?? 0;
                    var drawStart = SDL_GetTicksNS();
                    SafeDraw();
                    tidy.OnDrawn(now);
                    letGoSinceDrawn = false;
                    NoteShownPlace(now);
                    if (inputReadNs is { } read && options.LogPresents)
                        log.Log($"Input on screen {(SDL_GetTicksNS() - read) / 1e6:F1} ms after it was read ({engine.ActiveScreenName} {GameFacade.Look(engine).Stage}); " +
                                $"the frame ran {(drawStart - now) / 1e6:F1} ms, drew and presented in {(SDL_GetTicksNS() - drawStart) / 1e6:F1} ms, {(sceneRenderer?.Pictures.Rasterisations ?? 0) - rasters} pictures rasterised.");
                    if (!firstPresented)
                    {
                        firstPresented = true;
                        gate.Started = true;
                        startup.OnFirstPresent(log, detailed: options.ExitAfterFirstFrame);
                        if (options.ExitAfterFirstFrame) break;
                        if (options.FailOnFirstFrame) throw new InvalidOperationException("Stopped on purpose on the first frame (--fail-on-first-frame).");
                        gameWindow.MakeCursors();
                        UpdateCursor();
                        OpenAudio();
                        OpenGamepads();
                        windowIcon = new WindowIcon(engine.Content.Root, log);
                        platform.LookAtNetwork();
                        // What the worker parsing ahead leaves behind is tidied as soon as it is done, not once
                        // the splash has stood still for a second.
                        sceneRenderer?.Pictures.PrepareAll(engine.Content).ContinueWith(_ =>
                        {
                            picturesParsed = true;
                            WakeLoop();
                        }, TaskScheduler.Default);
                        NativeMemory.ReturnFreedToSystem();
                    }
                }
                else if (reportPending) WriteLayoutReport();
                inputReadNs = null;
                FeedAhead();
                tidy.OnFrame(now);
                if (platform.QuitRequested) break;
                gate.AfterFrame(engine, HostKeepsTime(now));
                // Once the frames stop, what only drawing needs goes at once; the tidy's collection waits for a
                // quiet second.
                if (gate.Asleep && !letGoSinceDrawn)
                {
                    letGoSinceDrawn = true;
                    LetGoAtRest();
                }
            }
            else if (gate.Resting || gate.Asleep)
            {
                // The still frame is drawn again where the window was uncovered or resized; nothing moves.
                if (gameWindow.Changed) SafeDraw();
                else FeedAhead();
                audio?.SleepWhenSilent(now);
                tidy.OnFrame(now);
            }
            else FeedAhead();
            if (SDL_WaitEventTimeout(&e, holding ? 5 : gate.WaitMs(SDL_GetTicksNS(), NextHostTimer(now))))
            {
                NoteInput(ref e);
                Handle(ref e);
                while (running && SDL_PollEvent(&e))
                {
                    NoteInput(ref e);
                    Handle(ref e);
                }
            }
        }
    }

    // What the host itself does on frame time: a frame to draw again, a report to write, the tour, the icon not
    // yet set, a pad direction held.
    private bool HostKeepsTime(ulong now) =>
        gameWindow.Changed || reportPending || tour != null || windowIcon?.Pending == true || pad?.UntilRepeat(now) != null;

    // The pictures of the stages one move away (and on the opening, of the game screen its start opens) are
    // rasterised ahead on a worker, also while the screen moves: the first visit then only copies them (a 4K
    // background takes a hundred milliseconds or more). Those an opaque cover hid in the frame come first, as
    // the frames after it draw them. Each turn of the loop takes in what the worker made and asks for more, as
    // the budget allows; planned again after each frame drawn.
    private void FeedAhead()
    {
        if (sceneRenderer == null || !firstDrawn || tour != null) return;
        rasteriser ??= new AheadRasteriser(sceneRenderer.Pictures, log, WakeForRaster);
        rasteriser.Collect();
        if (ahead == null)
        {
            ahead = new Queue<(Picture, int, int)>(sceneRenderer.PicturesUnderCover);
            // Taken in turns, each place's first picture (its background) before any place's second: a place's
            // close-ups, hidden until asked for, would otherwise fill the budget before the next place's
            // background.
            var places = PlacesAhead().Select(p => sceneRenderer.PicturesAhead(p.Item1, p.Origin, p.Scale)).ToList();
            for (var i = 0; places.Any(p => i < p.Count); i++)
                foreach (var p in places.Where(p => i < p.Count)) ahead.Enqueue(p[i]);
        }
        while (rasteriser.HasRoom && ahead.TryDequeue(out var item))
        {
            try { rasteriser.Offer(engine.Content, item.Picture, item.W, item.H); }
            catch (Exception e)
            {
                // Only a head start is lost: the picture is rasterised when it is shown, as before.
                log.Error($"Could not rasterise {item.Picture.Path} ahead: {e.Message}");
                ahead.Clear();
                return;
            }
        }
    }

    // The places one move away as far as the budget holds their largest pictures beside the screen shown, likeliest
    // first: those not seen yet since the start (the player explores), then those seen, the latest first. The
    // rest are not kept, so the rasters of a place seen long ago make room for one not seen yet.
    private IEnumerable<(Template, System.Numerics.Vector2 Origin, float Scale)> PlacesAhead()
    {
        var pictures = sceneRenderer!.Pictures;
        var room = pictures.BudgetBytes - pictures.ShownBytes;
        var stages = GameFacade.StagesOneMoveAway(engine).Select((p, i) => (Where: p, Order: i)).ToList();
        foreach (var (place, _) in stages.OrderBy(s => placesSeen.IndexOf(s.Where.Stage.Objects.FirstOrDefault()?.Name ?? "") is var seen and >= 0 ? placesSeen.Count - seen : 0).ThenBy(s => s.Order))
        {
            room -= sceneRenderer.PicturesAhead(place.Stage, place.Origin, place.Scale, keep: false).Select(p => (long)p.W * p.H * 4).DefaultIfEmpty(0).Max();
            if (room < 0) break;
            yield return place;
        }
        foreach (var next in GameFacade.NextScreenAhead(engine)) yield return next;
    }

    // Places shown since the start, the latest last.
    private readonly List<string> placesSeen = new();

    // After each frame drawn: what the worker was asked for a place the screen has left is dropped, and the
    // plan is made again (what is kept for the screen shown changes with each frame).
    private void NoteShownPlace(ulong now)
    {
        ahead = null;
        var place = (engine.ActiveScreenName, GameFacade.Look(engine).Stage);
        if (place != shownPlace)
        {
            rasteriser?.NewPlace();
            shownPlace = place;
            if (place.Stage is { } stage)
            {
                placesSeen.Remove(stage);
                placesSeen.Add(stage);
            }
        }
        coverSince = sceneRenderer is { PicturesUnderCover.Count: > 0 } && tour == null ? now : null;
    }

    // The first frame under an opaque cover (a fade from black) is shown at once, its pictures left to the
    // worker; the frames after wait for them, and the game's clock with them, so the fade starts from black as
    // it would have: no frame stalls in it and none jumps. Input, or half a second, ends the wait.
    private bool HoldingForCover(ulong now)
    {
        if (coverSince is not { } since || sceneRenderer == null) return false;
        if (inputReadNs == null && !gameWindow.Changed && now - since < 500_000_000 &&
            sceneRenderer.PicturesUnderCover.Any(p => !sceneRenderer.Pictures.HasRaster(p.Picture.Path, p.W, p.H) &&
                (rasteriser?.IsInFlight(p.Picture.Path, p.W, p.H) == true || ahead?.Contains(p) == true)))
            return true;
        coverSince = null;
        gate.Restart(now);
        return false;
    }

    private bool AheadWaiting => (gate.Asleep || gate.Resting) && !gameWindow.Changed && firstDrawn && tour == null && sceneRenderer != null &&
                                 (ahead == null || ahead.Count > 0) && rasteriser?.HasRoom != false;

    // The host's own timers: the sound device's sleep, the memory tidy-up, a pad script, a picture to rasterise
    // ahead. With none, a still screen waits for the next event however long it takes.
    private ulong? NextHostTimer(ulong now)
    {
        ulong? next = null;
        foreach (var t in new[] { audio?.NextTimerNs(now), tidy?.NextTimerNs, virtualPad?.NextTimerNs(now), AheadWaiting ? now : null })
            if (t is { } v && (next == null || v < next)) next = v;
        return next;
    }

    /// <summary>Wakes the loop from its wait for events from another thread (a signal asking it to close).</summary>
    private static void WakeLoop()
    {
        var wake = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_USER };
        SDL_PushEvent(&wake);
    }

    private const int RasterReady = 1;

    // A raster made ahead is ready to take in: the loop wakes, but the frames do not.
    private static void WakeForRaster()
    {
        var wake = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_USER };
        wake.user.code = RasterReady;
        SDL_PushEvent(&wake);
    }

    // A click or a key is answered in a frame run at once, not at the next tick of the frame rate; any other
    // event but a stick's drift wakes the frames too (the engine hears of it in the next one).
    private void NoteInput(ref SDL_Event e)
    {
        if (e.Type == SDL_EventType.SDL_EVENT_USER && e.user.code == RasterReady) return;
        if (e.Type != SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION) gate.Wake(SDL_GetTicksNS());
        if (e.Type is not (SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP or SDL_EventType.SDL_EVENT_KEY_DOWN)) return;
        inputReadNs ??= e.common.timestamp;
        gate.Hurry();
    }

    private void EnsureRenderer()
    {
        if (sceneRenderer != null) return;
        sceneRenderer = new SceneRenderer(engine.Content, log);
        if (options.ReportLayout != null) layoutReport = new LayoutReport(options.ReportLayout, log);
    }

    /// <summary>A frame that cannot be drawn is logged (once per kind of fault) and the game plays on.</summary>
    private void SafeDraw()
    {
        try { Draw(); }
        catch (Exception e)
        {
            engine.Dirty = false;
            gameWindow.Changed = false;
            var what = e.GetType().Name + ": " + e.Message;
            if (what != lastDrawError) log.Error($"Could not draw the frame: {e}");
            lastDrawError = what;
        }
    }

    private void Draw()
    {
        EnsureRenderer();
        if (!gameWindow.Present((canvas, w, h, last) => sceneRenderer!.RenderWindow(engine, canvas, w, h, last))) return;
        if (engine.ActiveScreenName != drawnScreen)
        {
            // The splash, the title and the opening are not seen again once left.
            if (drawnScreen != null && !GameFacade.ComesBackTo(drawnScreen)) screenLeft = true;
            drawnScreen = engine.ActiveScreenName;
        }
        if (!firstDrawn) { firstDrawn = true; startup.Mark("first frame drawn"); }
        engine.Dirty = false;
        // Too small a window for its text is said once, with fullscreen offered.
        SmallWindowNotice.Check(engine, gameWindow.FrameSize.W / Engine.CanvasWidth, TextFit.MinReadableSize);
        UpdateCursor();
        WriteLayoutReport();
    }

    private string? drawnScreen;
    private bool screenLeft;
    private bool letGoSinceDrawn;

    // What only drawing needs while the screen stands still: the frame's own pixels (the renderer presenter's),
    // the rasters of a screen left for good, and what the window's image shows of the rasters themselves.
    private void LetGoAtRest()
    {
        gameWindow.ReleaseFrame();
        if (sceneRenderer == null) return;
        if (screenLeft) sceneRenderer.Pictures.DropUnshown();
        screenLeft = false;
        gameWindow.WithShownFrame(sceneRenderer.LetWindowHold);
    }

    private void WriteLayoutReport()
    {
        reportPending = false;
        layoutReport?.Write(engine, gameWindow.LogicalToWindow, gameWindow.Size, taps);
    }

    private readonly ScreenshotPace screenshotPace = new();

    /// <summary>F12: the frame as it is now, at the window's resolution, into the player's pictures folder; one a
    /// second at most.</summary>
    private void SaveScreenshot()
    {
        if (sceneRenderer == null) { log.Log("No screenshot: nothing has been drawn yet."); return; }
        var take = screenshotPace.TryTake(TimeSpan.FromTicks((long)(SDL_GetTicksNS() / 100)), out var note);
        if (note != null) log.Log(note);
        if (!take) return;
        var folder = ScreenshotFolder.Resolve(dataDir);
        if (folder == null) { log.Log("No screenshot: there is neither a pictures folder nor a data folder to put it in."); return; }
        var path = ScreenshotFolder.NewFile(folder, SafeClock.Now());
        var (w, h) = gameWindow.FrameSize;
        if (sceneRenderer.RenderToPngWith(engine, path, w, h)) log.Log($"Screenshot saved to {path}");
    }
}
