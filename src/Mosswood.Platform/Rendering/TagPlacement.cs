using System.Numerics;

namespace Mosswood.Platform.Rendering;

/// <summary>
/// Where the name of a thing goes: beside the thing, never over it, never over anything else a click reaches
/// and never under the pointer itself. Below it first (at the pointer's column), then above, right, left; where
/// none of those is clear, the clear place nearest the pointer (the bar's strip included); where nothing is clear
/// at all, the place that covers least.
/// </summary>
public static class TagPlacement
{
    /// <summary>The room kept between a tag and what it names.</summary>
    public const float Gap = 6;

    /// <summary>The pointer's arrow, from its tip: what a tag must leave free round it.</summary>
    public static RectF PointerArea(Vector2 p) => new(p.X - 6, p.Y - 6, 34, 40);

    /// <summary>What a tag must not cover in the view as it is: every object a click reaches there, in its whole
    /// box, but those as large as the stage (backdrops that close on a click anywhere, an animation's skip), and
    /// the game's line under the bar while it shows.</summary>
    public static List<RectF> Clickable(Engine engine, SceneObject? except = null)
    {
        var list = new List<RectF>();
        foreach (var o in engine.AllObjects())
        {
            if (ReferenceEquals(o, except) || !o.IsTappable || !o.ActiveInHierarchy) continue;
            var r = o.WorldRect;
            if (r.Width <= 0 || r.Height <= 0 || engine.CoversStage(r)) continue;
            if (engine.IsReachable(o)) list.Add(r);
        }
        // The game's line under the bar is read as it shows: a tag keeps off it too.
        if (Remark.Of(engine).Text != null)
            foreach (var o in engine.Overlay.SelfAndDescendants())
                if (o.Name == Remark.LabelName && o.ActiveInHierarchy) list.Add(o.Parent?.WorldRect ?? o.WorldRect);
        return list;
    }

    /// <summary>The short texts of the view (a dial's letter, OFF, a colour's word, a panel's title): a tag keeps
    /// off them where it can, as they are often what the player is reading beside the thing named.</summary>
    public static List<RectF> Captions(Engine engine, SceneObject? except = null)
    {
        var list = new List<RectF>();
        foreach (var o in engine.AllObjects())
        {
            if (ReferenceEquals(o, except) || o.Label is not { } label || string.IsNullOrWhiteSpace(label.Text) || !o.ActiveInHierarchy) continue;
            var r = o.WorldRect;
            if (r.Width <= 0 || r.Height <= 0 || r.Width > 360 || r.Height > 120) continue;
            list.Add(r);
        }
        return list;
    }

    /// <summary>The box of a tag <paramref name="w"/>×<paramref name="h"/> naming <paramref name="target"/>,
    /// with the pointer at <paramref name="pointer"/> (null: the focus ring's name, kept off the ring too).
    /// <paramref name="soft"/> are kept clear where a place clear of <paramref name="avoid"/> allows it.</summary>
    public static RectF Place(float w, float h, RectF target, Vector2? pointer, IReadOnlyList<RectF> avoid, bool background = false, IReadOnlyList<RectF>? soft = null)
    {
        var keep = new List<RectF>(avoid.Count + 2);
        keep.AddRange(avoid);
        var ring = pointer == null ? SceneRenderer.FocusGap + 6 : 2;
        // A thing as large as the stage (background) cannot be stepped beside: there the tag keeps off the pointer alone.
        if (!background) keep.Add(Inflate(target, ring));
        if (pointer is { } tip) keep.Add(PointerArea(tip));
        var anchor = pointer ?? target.Center;
        var t = background ? new RectF(anchor.X - 12, anchor.Y - 12, 24, 24) : Inflate(target, ring);

        var best = default(RectF);
        var bestCover = float.MaxValue;
        bool Try(float x, float y)
        {
            var r = Clamp(new RectF(x, y, w, h));
            // Covering a caption weighs far less than covering anything a click reaches.
            var cover = Covered(r, keep) + (soft == null ? 0 : Covered(r, soft) * 1e-4f);
            if (cover < bestCover) { best = r; bestCover = cover; }
            return cover <= 0;
        }

        if (pointer is { } q && background && Try(q.X + 18, q.Y + 26)) return best;
        if (Try(anchor.X - w / 2, t.Bottom + Gap)) return best;
        if (Try(anchor.X - w / 2, t.Y - Gap - h)) return best;
        if (Try(t.Right + Gap, anchor.Y - h / 2)) return best;
        if (Try(t.X - Gap - w, anchor.Y - h / 2)) return best;
        // Along the target's edges, nearest the pointer's column first.
        for (var dx = 24f; dx < Engine.CanvasWidth; dx += 24)
        {
            if (Try(anchor.X - w / 2 + dx, t.Bottom + Gap) || Try(anchor.X - w / 2 - dx, t.Bottom + Gap)) return best;
            if (Try(anchor.X - w / 2 + dx, t.Y - Gap - h) || Try(anchor.X - w / 2 - dx, t.Y - Gap - h)) return best;
        }
        // Any clear place, nearest the pointer first: the strip under the bar is one.
        var places = new List<(float D, float X, float Y)>();
        for (var y = 4f; y + h <= Engine.CanvasHeight - 4 + 0.01f; y += h / 2)
            for (var x = 4f; x + w <= Engine.CanvasWidth - 4 + 0.01f; x += 16)
                places.Add((Vector2.DistanceSquared(new Vector2(x + w / 2, y + h / 2), anchor), x, y));
        places.Add((0, 4, Engine.CanvasHeight - 4 - h));
        places.Sort((a, b) => a.D.CompareTo(b.D));
        foreach (var (_, x, y) in places)
            if (Try(x, y)) return best;
        return best;
    }

    /// <summary>How much of a tag's box the things to keep clear cover (their areas added up).</summary>
    public static float Covered(RectF r, IEnumerable<RectF> keep)
    {
        float sum = 0;
        foreach (var k in keep) sum += Overlap(r, k);
        return sum;
    }

    public static float Overlap(RectF a, RectF b)
    {
        var w = Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X);
        var h = Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    private static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static RectF Clamp(RectF r) => r with
    {
        X = Math.Clamp(r.X, 4, Math.Max(4, Engine.CanvasWidth - 4 - r.Width)),
        Y = Math.Clamp(r.Y, 4, Math.Max(4, Engine.CanvasHeight - 4 - r.Height)),
    };
}
