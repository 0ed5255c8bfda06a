using System.Numerics;
using System.Text.Json;
using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>
/// For tests that drive the real window: after each drawn frame, the visible objects a player could tap now,
/// with their rectangles and a point to click in window pixels, written atomically as JSON.
/// </summary>
public sealed class LayoutReport
{
    private readonly string file;
    private readonly ILogSink log;
    private bool failed;

    public LayoutReport(string file, ILogSink log)
    {
        this.file = Path.GetFullPath(file);
        this.log = log;
    }

    public sealed record Entry(string Name, string Path, float[] Rect, float[] Point);

    /// <summary>One report; the names are the JSON's (camel case), read by the window tests.</summary>
    public sealed record Document(long Frame, string Screen, string Stage, int[] Positions, int Selected, WindowSize Window, long Taps, List<Entry> Objects, string Focus = "");

    public sealed record WindowSize(int Width, int Height);

    /// <summary>Every visible tappable object with its logical rectangle and a point where it is on top.</summary>
    public static List<(SceneObject Object, Vector2 Point)> Tappable(Engine engine)
    {
        var list = new List<(SceneObject, Vector2)>();
        foreach (var o in engine.AllObjects())
            if (o.ActiveInHierarchy && o.IsTappable && ClickablePoint(engine, o) is { } p) list.Add((o, p));
        return list;
    }

    /// <summary>A point inside the object and on the canvas where nothing else catches the pointer first.</summary>
    public static Vector2? ClickablePoint(Engine engine, SceneObject o)
    {
        var r = o.WorldRect;
        if (r.Width <= 0 || r.Height <= 0) return null;
        if (Usable(r.Center)) return r.Center;
        for (var i = 1; i <= 5; i++)
            for (var j = 1; j <= 5; j++)
            {
                var p = new Vector2(r.X + r.Width * (i - 0.5f) / 5, r.Y + r.Height * (j - 0.5f) / 5);
                if (Usable(p)) return p;
            }
        return null;

        bool Usable(Vector2 p) =>
            p.X >= 0 && p.Y >= 0 && p.X < Engine.CanvasWidth && p.Y < Engine.CanvasHeight && ReferenceEquals(engine.HitTest(p), o);
    }

    /// <summary>Writes the report; <paramref name="toWindow"/> maps logical canvas points to window pixels.</summary>
    public void Write(Engine engine, Func<Vector2, Vector2> toWindow, (int W, int H) window, long taps)
    {
        if (failed) return;
        var entries = new List<Entry>();
        foreach (var (o, p) in Tappable(engine))
        {
            var r = o.WorldRect;
            var a = toWindow(new Vector2(r.X, r.Y));
            var b = toWindow(new Vector2(r.Right, r.Bottom));
            var q = toWindow(p);
            entries.Add(new Entry(o.Name, o.PathName, new[] { R(a.X), R(a.Y), R(b.X - a.X), R(b.Y - a.Y) }, new[] { R(q.X), R(q.Y) }));
        }
        var look = GameFacade.Look(engine);
        var doc = new Document(
            engine.Clock.Frame,
            engine.ActiveScreenName,
            // The game as a window test checks it: the stage shown and the bar (item per slot, -1 free).
            look.Stage,
            look.Positions,
            look.Selected,
            new WindowSize(window.W, window.H),
            // Clicks that pressed and released on the same tappable object, so a test can count them.
            taps,
            entries,
            // The object in the focus ring while it shows, so a gamepad run can steer it.
            engine.Focus.Visible ? engine.Focus.Current?.Name ?? "" : "");
        try
        {
            var json = JsonSerializer.SerializeToUtf8Bytes(doc, DesktopJson.Default.Document);
            var tmp = file + ".tmp";
            File.WriteAllBytes(tmp, json);
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            log.Error($"Could not write the layout report {file}: {e.Message}");
        }
    }

    private static float R(float v) => MathF.Round(v, 1);
}
