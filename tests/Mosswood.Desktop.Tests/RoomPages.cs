/*
 * Replays the walkthrough in one running game and, when a step changes the saved progress, redraws
 * the selected rooms in separate games continued from a copy of that save, so taking pictures
 * leaves the playthrough as it was. Write runs that loop and remembers how each room last looked;
 * Looks and Panels yield the pictures as Cells, and WritePage lays the collected Rows out once the
 * walkthrough has ended. StageShots supplies the copying, continuing and hashing. Languages run in
 * parallel, each with its own store, host, renderer and folder.
 */
using System.Security.Cryptography;
using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Desktop.Tests;

/// <summary>
/// The look book of the rooms, for a reviewer: with MOSSWOOD_ROOMPAGES=DIR set, plays the walkthrough and writes
///   DIR/LANG/ROOM.png    one page per room: a row for each state of the game that changes the room view or one of
///                        its close-ups (a detail stage, a close-up panel opened, a cut-scene's key moments), each
///                        picture beside the others, the row headed by the walkthrough line and what it changed;
///   DIR/LANG/items.png   every item's close-up card.
/// LANG is en and ja (MOSSWOOD_ROOMPAGES_LANG=ja for one; MOSSWOOD_ROOMPAGES_ROOMS=room4,items for some pages).
/// Without the variable the test does nothing.
/// `bash tools/lookbook.sh` runs it.
/// </summary>
public class RoomPages
{
    /// <summary>
    /// A cell is half of the 1280 by 560 stage area that Render cuts out, so the two sizes must
    /// change together. Columns is an upper limit: a longer row wraps onto further lines.
    /// </summary>
    private const int CellWidth = 640, CellHeight = 280, Heading = 34, Columns = 5;

    [Fact]
    public void Every_room_beside_its_close_ups_in_every_state()
    {
        var dir = Environment.GetEnvironmentVariable("MOSSWOOD_ROOMPAGES");
        if (string.IsNullOrEmpty(dir)) return;
        var languages = Environment.GetEnvironmentVariable("MOSSWOOD_ROOMPAGES_LANG") is { Length: > 0 } one ? new[] { one } : TestLanguages.Written.ToArray();
        Parallel.ForEach(languages, lang => Write(Path.Combine(dir, lang), lang));
    }

    /// <summary>The room a stage belongs to: its name up to the first underscore, the cut-scenes where they play.</summary>
    private static string RoomOf(string stage) => stage switch
    {
        "open_animation" => "room1",
        "staires_animation" => "scene4",
        _ => stage.Split('_')[0],
    };

    /// <summary>
    /// Holds the encoded PNG rather than a Skia image, so a cell can be hashed and kept until the
    /// page is drawn with nothing to dispose.
    /// </summary>
    private sealed record Cell(string Title, byte[] Png);

    private sealed record Row(string Title, IReadOnlyList<Cell> Cells);

    private static void Write(string dir, string lang)
    {
        Directory.CreateDirectory(dir);
        var store = new MemoryKeyValueStore();
        var host = GameHost.New(lang, store);
        host.LoadScreen("Splash");
        // One renderer draws all the games of this language, the continued ones included.
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        var stages = host.Engine.Content.AllTemplatePaths().Where(p => p.StartsWith("gameScenes/", StringComparison.Ordinal))
            .Select(p => p["gameScenes/".Length..]).ToList();
        // MOSSWOOD_ROOMPAGES_ROOMS=room4,room7 draws only those pages.
        var only = Environment.GetEnvironmentVariable("MOSSWOOD_ROOMPAGES_ROOMS") is { Length: > 0 } some ? some.Split(",") : null;
        // The filter compares room names, not stage names. Within a room the stage that bears its
        // name comes first, then the close-ups, then the cut-scenes, each group in ordinal order:
        // room4, room4_sofa, and for room1 open_animation at the end.
        var rooms = stages.GroupBy(RoomOf).Where(g => only == null || only.Contains(g.Key)).ToDictionary(g => g.Key,
            g => g.OrderBy(s => s == g.Key ? 0 : s.EndsWith("_animation", StringComparison.Ordinal) ? 2 : 1).ThenBy(s => s, StringComparer.Ordinal).ToList());
        var pages = rooms.Keys.ToDictionary(r => r, _ => new List<Row>());
        var lastLook = new Dictionary<string, string>();
        var progress = new Dictionary<string, string>();
        foreach (var step in Walkthrough.Load().Steps)
        {
            Walkthrough.Play(host, new[] { step });
            // Progress is left alone on other screens, so what changed there is still found, and
            // named in the heading, at the next step that ends in GameScene.
            if (host.Engine.ActiveScreenName != "GameScene") continue;
            var now = Progress(store);
            // A key counts when it is new or its value differs from the last recorded one.
            var changed = now.Where(kv => !progress.TryGetValue(kv.Key, out var v) || v != kv.Value).Select(kv => kv.Key + "=" + kv.Value).ToList();
            if (changed.Count == 0) continue;
            progress = now;
            var saved = StageShots.Copy(store);
            foreach (var (room, members) in rooms)
            {
                // The list is needed: Looks is lazy, and going through it again for the hash and
                // the page would replay and redraw the games each time.
                var cells = members.SelectMany(s => Looks(renderer, saved, lang, room, s)).ToList();
                // Titles are part of the look, so a panel that can newly be opened counts even if
                // its picture equals another. Only the previous look is compared: a room that
                // returns to an older one gets a row again.
                var look = string.Join(",", cells.Select(c => c.Title + StageShots.Hash(c.Png)));
                if (lastLook.TryGetValue(room, out var before) && before == look) continue;
                lastLook[room] = look;
                // Progress starts empty, so at the first recorded step all saved keys count as
                // changed; the fixed title stands in place of that long list. Rooms get this row
                // wherever the player then is.
                var title = pages[room].Count == 0 ? $"{step}: the first visit" : $"{step}: {string.Join(" ", changed)}";
                pages[room].Add(new Row(title, cells));
            }
        }
        foreach (var (room, rows) in pages) WritePage(Path.Combine(dir, room + ".png"), room, rows);
        if (only == null || only.Contains("items"))
            WritePage(Path.Combine(dir, "items.png"), "items", new[] { new Row("every item's card", ItemCards(renderer, lang)) });
    }

    /// <summary>A stage in the saved state: its view, each close-up panel opened, or a cut-scene's moments.</summary>
    private static IEnumerable<Cell> Looks(SceneRenderer renderer, MemoryKeyValueStore saved, string lang, string room, string stage)
    {
        if (stage.EndsWith("_animation", StringComparison.Ordinal))
        {
            // A cut-scene is started from its room's own stage, since the continued game needs a
            // place to stand before Show switches to the animation.
            var scene = StageShots.Continue(saved, lang, room);
            scene.Show(stage);
            scene.Step();
            var at = 0f;
            foreach (var moment in new[] { 0.5f, 1.2f, 2.6f, 4.6f })
            {
                // The moments count from the start, while StepSeconds takes a difference: the
                // steps are 0.5, 0.7, 1.4 and 2.0 seconds.
                scene.StepSeconds(moment - at);
                at = moment;
                // A cut-scene that has given way to another stage ends the row early, so short
                // ones have fewer than four cells.
                if (scene.Present() != stage) yield break;
                yield return new Cell($"{stage} at {moment:0.0} s", Render(renderer, scene.Engine));
            }
            yield break;
        }
        var host = StageShots.Continue(saved, lang, stage);
        // If the game shows another stage than the one asked for, there is no picture, as it would
        // carry the wrong title.
        if (host.Present() != stage) yield break;
        yield return new Cell(stage, Render(renderer, host.Engine));
        foreach (var cell in Panels(renderer, host, host.Engine.FindComponent<Move>()!.now!, stage)) yield return cell;
    }

    /// <summary>Each close-up panel of a stage or an item's view opened in turn, as its button would.</summary>
    private static IEnumerable<Cell> Panels(SceneRenderer renderer, HeadlessHost host, SceneObject top, string title)
    {
        // The hidden panels are listed before any is opened, because Show and Hide change the very
        // state the filter reads.
        foreach (var panel in top.SelfAndDescendants().Where(o => o.Blocks && !o.ActiveSelf && !o.IsDestroyed).ToList())
        {
            // Under an inactive parent a panel would stay invisible even when shown.
            if (panel.Parent is { ActiveInHierarchy: false }) continue;
            host.Engine.RunOperation("look", panel.Show);
            host.Step();
            yield return new Cell($"{title} / {panel.Name}", Render(renderer, host.Engine));
            // Hidden again so that the next picture shows its own panel alone.
            host.Engine.RunOperation("look", panel.Hide);
        }
    }

    private static List<Cell> ItemCards(SceneRenderer renderer, string lang)
    {
        var cells = new List<Cell>();
        for (var i = 0; i < Items.Count - 1; i++)
        {
            // A new game for each item keeps earlier items and opened panels out of the picture.
            var host = GameHost.NewGame(lang);
            host.Give(i);
            host.Step();
            cells.Add(new Cell($"Item{i}", Render(renderer, host.Engine)));
            // An item without an active object of that name, such as Item3_view for item 3, gets
            // its card only.
            if (host.Engine.AllObjects().FirstOrDefault(o => o.Name == $"Item{i}_view" && o.ActiveInHierarchy) is { } view)
                cells.AddRange(Panels(renderer, host, view, $"Item{i}"));
        }
        return cells;
    }

    /// <summary>Everything saved but where the player stands and what the bar shows.</summary>
    private static Dictionary<string, string> Progress(MemoryKeyValueStore store) => store.Snapshot()
        .Where(kv => kv.Key != "presentScene" && !kv.Key.StartsWith("positions", StringComparison.Ordinal))
        .ToDictionary(kv => kv.Key, kv => kv.Value.ToString() ?? "");

    /// <summary>The stage area at half size (the bar below is the same on every page).</summary>
    private static byte[] Render(SceneRenderer renderer, Engine engine)
    {
        // Drawn at full size first, then cut to the upper 560 rows and halved, so the layout is
        // the game's own and only the finished picture shrinks.
        using var surface = SKSurface.Create(new SKImageInfo(1280, 720, SKColorType.Bgra8888, SKAlphaType.Premul));
        renderer.Render(engine, surface.Canvas, 1280, 720);
        using var stage = surface.Snapshot(new SKRectI(0, 0, 1280, 560));
        using var small = SKSurface.Create(new SKImageInfo(CellWidth, CellHeight));
        small.Canvas.DrawImage(stage, new SKRect(0, 0, CellWidth, CellHeight), new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var image = small.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void WritePage(string path, string room, IReadOnlyList<Row> rows)
    {
        // A room without rows gets no file; Max below would also throw on an empty list.
        if (rows.Count == 0) return;
        // The page is as wide as its longest row needs, up to the limit: three cells give 3 * 648
        // + 8 = 1952 pixels. The lower bound keeps a width when the rows have no cells.
        var columns = Math.Clamp(rows.Max(r => r.Cells.Count), 1, Columns);
        var width = columns * (CellWidth + 8) + 8;
        // Rounds up: 7 cells take (7 + 4) / 5 = 2 lines. A row with no cells still reserves one.
        var lines = rows.Sum(r => Math.Max(1, (r.Cells.Count + Columns - 1) / Columns));
        // Must agree with the steps of y below, or the last pictures are cut off. A line takes 26
        // for the title, 280 for the picture and 8 for the gap; one row of 7 cells gives 34 + 34 +
        // 2 * 314 + 8 = 704.
        var height = Heading + rows.Count * Heading + lines * (CellHeight + 26 + 8) + 8;
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x2b, 0x22, 0x1c));
        // Loaded from the content folder, so the headings don't depend on the fonts installed.
        using var typeface = SKTypeface.FromFile(Path.Combine(HeadlessHost.FindContentRoot(), "fonts", "Mplus2-Regular.otf"));
        using var big = new SKFont(typeface, 24);
        using var small = new SKFont(typeface, 18);
        using var light = new SKPaint { Color = new SKColor(0xf3, 0xe6, 0xcf), IsAntialias = true };
        using var dim = new SKPaint { Color = new SKColor(0xc8, 0x96, 0x5a), IsAntialias = true };
        canvas.DrawText(room, 8, 26, SKTextAlign.Left, big, light);
        var y = (float)Heading;
        foreach (var row in rows)
        {
            canvas.DrawText(Shorten(row.Title, small, width - 16), 8, y + 24, SKTextAlign.Left, small, dim);
            y += Heading;
            for (var start = 0; start < row.Cells.Count; start += Columns)
            {
                var x = 8f;
                foreach (var cell in row.Cells.Skip(start).Take(Columns))
                {
                    canvas.DrawText(Shorten(cell.Title, small, CellWidth), x, y + 18, SKTextAlign.Left, small, light);
                    using var picture = SKImage.FromEncodedData(cell.Png);
                    canvas.DrawImage(picture, x, y + 26, new SKSamplingOptions(SKFilterMode.Linear));
                    x += CellWidth + 8;
                }
                y += CellHeight + 26 + 8;
            }
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>
    /// Drops characters from the end until the text fits together with its ellipsis. It stops at
    /// one character, so a very small width can still be exceeded.
    /// </summary>
    private static string Shorten(string text, SKFont font, float width)
    {
        if (font.MeasureText(text) <= width) return text;
        while (text.Length > 1 && font.MeasureText(text + "…") > width) text = text[..^1];
        return text + "…";
    }

}
