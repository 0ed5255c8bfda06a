using System.Text.RegularExpressions;
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>
/// The notebook of clues on the game screen: it notes each clue as it shows on screen (beside what the saved
/// progress proves, see <see cref="NotebookPages"/>), keeps its button out of the way of animations, and opens
/// the notebook's panel (<see cref="NotebookPanel"/>) over the game.
/// </summary>
public sealed class Notebook : Component
{
    public const string Template = "ui/Notebook";

    public SceneObject? notebook_button;
    private Move? move;

    public override void Awake()
    {
        Engine.Settled += Watch;
        Watch();
    }

    public override void OnDestroy() => Engine.Settled -= Watch;

    /// <summary>The pages the player has now, in the notebook's order, each with the latest look seen.</summary>
    public static List<(NotebookPage Page, int Look)> PagesOf(Global g)
    {
        var list = new List<(NotebookPage, int)>();
        foreach (var p in NotebookPages.All)
        {
            var look = Math.Min(p.LastLook, Math.Max(p.Proven(g, g.presentScene ?? ""), g.CluesSeen.GetValueOrDefault(p.Id, -1)));
            if (look >= 0) list.Add((p, look));
        }
        return list;
    }

    // After every operation: what shows on screen now counts as seen for the rest of the run.
    private void Watch()
    {
        if (Global.instance is not { } g) return;
        move ??= Find("Move")?.GetComponent<Move>();
        var now = move?.now is { IsDestroyed: false } n ? n : null;
        // A click anywhere skips an animation: the button would take that click.
        var animating = now != null && now.Components.Any(c => c is AnimationStage);
        if (notebook_button != null && !notebook_button.IsDestroyed && notebook_button.ActiveSelf == animating)
            notebook_button.SetActive(!animating);
        foreach (var p in NotebookPages.All)
        {
            var seen = g.CluesSeen.GetValueOrDefault(p.Id, -1);
            if (seen >= p.LastLook) continue;
            foreach (var s in p.Sightings)
            {
                if (s.Look <= seen || !OnScreen(now, s)) continue;
                seen = s.Look;
            }
            if (seen >= 0) g.CluesSeen[p.Id] = seen;
        }
    }

    private bool OnScreen(SceneObject? now, ClueSighting s)
    {
        if (s.Stage == null) return Find(s.Object) != null;
        if (now == null || now.Name != s.Stage || !now.ActiveInHierarchy) return false;
        foreach (var o in now.SelfAndDescendants())
            if (o.Name == s.Object && !o.IsDestroyed) return o.ActiveInHierarchy;
        return false;
    }

    /// <summary>The notebook button (N, the pad's View button): the panel over the game, unless it is open.</summary>
    public void Open()
    {
        if (Owner.Children.Any(c => !c.IsDestroyed && c.GetComponent<NotebookPanel>() != null)) return;
        var t = Engine.LoadTemplate(Template);
        if (t == null)
        {
            LogError($"The notebook needs its panel ({Template}); it cannot open.");
            return;
        }
        Engine.Instantiate(t, Owner);
        PlaySE(SoundEffect.Tap);
    }
}

/// <summary>The notebook's panel: one page at a time, the clue's picture as it was seen and its place, a tab for
/// every page (a solved one greyed and marked), and the way out (×, Esc, the pad's B).</summary>
public sealed partial class NotebookPanel : Component
{
    public SceneObject? notebook_page;
    public SceneObject? notebook_done;
    public SceneObject? notebook_done_label;
    public Label? notebook_place;
    public Label? notebook_count;
    public SceneObject? notebook_empty;
    public SceneObject? notebook_prev;
    public SceneObject? notebook_next;
    public SceneObject[] tabs = Array.Empty<SceneObject>();
    public Picture? tab_on;
    public Picture? tab_off;

    /// <summary>The prefix of every copied object's name, so no search for the original finds a copy.</summary>
    public const string CopyPrefix = "note_";

    private List<(NotebookPage Page, int Look)> pages = new();
    private SceneObject? copy;

    /// <summary>The page shown, -1 when there is none.</summary>
    public int PageIndex { get; private set; } = -1;

    /// <summary>The clue of the page shown, null when the notebook is empty.</summary>
    public string? PageId => PageIndex >= 0 && PageIndex < pages.Count ? pages[PageIndex].Page.Id : null;

    /// <summary>The pages the panel holds, in order.</summary>
    public IReadOnlyList<string> PageIds => pages.Select(p => p.Page.Id).ToArray();

    public override void Awake()
    {
        if (notebook_page != null) notebook_page.ClipsChildren = true;
        var g = Global.instance;
        pages = g != null ? Notebook.PagesOf(g) : new();
        // It opens where the work is: the first clue whose lock is still closed.
        var first = g == null ? -1 : pages.FindIndex(p => !p.Page.Solved(g));
        ShowPage(pages.Count == 0 ? -1 : Math.Max(0, first));
    }

    public void Previous()
    {
        if (pages.Count > 0) { ShowPage((PageIndex - 1 + pages.Count) % pages.Count); PlaySE(SoundEffect.Tap); }
    }

    public void Next()
    {
        if (pages.Count > 0) { ShowPage((PageIndex + 1) % pages.Count); PlaySE(SoundEffect.Tap); }
    }

    public void Tab(int index)
    {
        if (index >= 0 && index < pages.Count && index != PageIndex) { ShowPage(index); PlaySE(SoundEffect.Tap); }
    }

    public void Close() => Owner.Destroy();

    private void ShowPage(int index)
    {
        PageIndex = index;
        var g = Global.instance;
        copy?.Destroy();
        copy = null;
        var empty = index < 0 || g == null;
        notebook_empty?.SetActive(empty);
        notebook_prev?.SetActive(pages.Count > 1);
        notebook_next?.SetActive(pages.Count > 1);
        if (notebook_count != null) notebook_count.Text = empty ? "" : $"{index + 1} / {pages.Count}";
        // The tabs in use sit centred in a row; with more pages than tabs the arrows still reach every page.
        var shown = Math.Min(pages.Count, tabs.Length);
        const float Pitch = 70;
        for (var i = 0; i < tabs.Length; i++)
        {
            var tab = tabs[i];
            if (tab == null) continue;
            tab.SetActive(i < pages.Count && pages.Count > 1);
            if (tab.Parent != null)
                tab.LocalPosition = new System.Numerics.Vector2((tab.Parent.Size.X - (shown * Pitch - (Pitch - tab.Size.X))) / 2 + i * Pitch, tab.LocalPosition.Y);
            if (i >= pages.Count || g == null) continue;
            if (tab.Image != null) tab.Image.Picture = i == index ? tab_on : tab_off;
            var solved = pages[i].Page.Solved(g);
            foreach (var c in tab.Children)
                if (c.Name.EndsWith("_done", StringComparison.Ordinal)) c.SetActive(solved);
            tab.Alpha = solved ? 0.6f : 1f;
        }
        if (empty)
        {
            notebook_done?.Hide();
            notebook_done_label?.Hide();
            if (notebook_place != null) notebook_place.Text = "";
            return;
        }
        var (page, look) = pages[index];
        notebook_done?.SetActive(page.Solved(g!));
        notebook_done_label?.SetActive(page.Solved(g!));
        if (notebook_place != null) notebook_place.Text = Engine.Text(page.PlaceKey);
        copy = Draw(page, look, g!);
    }

    private SceneObject? Draw(NotebookPage page, int look, Global g)
    {
        if (notebook_page == null) return null;
        var t = Engine.LoadTemplate(page.Template);
        var node = t?.AllNodes().FirstOrDefault(n => n.Name == page.Node);
        if (t == null || node == null)
        {
            LogError($"The notebook's page '{page.Id}' needs '{page.Node}' of {page.Template}; the page shows no picture.");
            return null;
        }
        var o = Engine.InstantiateLook(t, page.Node, notebook_page, CopyPrefix, LeftOut);
        if (o == null) return null;
        // The crop fills the page's picture box, centred, its shape kept.
        var box = notebook_page.Size;
        var crop = page.Crop;
        var s = Math.Min(box.X / crop.Width, box.Y / crop.Height);
        var offset = new System.Numerics.Vector2((box.X - crop.Width * s) / 2, (box.Y - crop.Height * s) / 2);
        o.LocalPosition = offset + (new System.Numerics.Vector2(node.X, node.Y) - new System.Numerics.Vector2(crop.X, crop.Y)) * s;
        o.LocalScale = node.Scale * s;
        o.SetActive(true);
        var shows = page.Shows[Math.Clamp(look, 0, page.Shows.Length - 1)].AsEnumerable();
        if (page.Live != null) shows = shows.Concat(page.Live(g));
        foreach (var name in shows)
        {
            var hide = name.StartsWith('!');
            var target = CopyPrefix + (hide ? name[1..] : name);
            foreach (var c in o.SelfAndDescendants())
                if (c.Name == target) c.SetActive(!hide);
        }
        return o;
    }

    // A copy shows the clue, not the ways out of its view: no close buttons, moves, items lying to be picked up or
    // an item view's caption.
    private static bool LeftOut(TemplateNode n) =>
        n.Tag == GameFacade.CloseTag || n.Name == "caption" || n.Cursor is "left" or "right" or "back" || n.Name.StartsWith("go_", StringComparison.Ordinal) ||
        LyingItem().IsMatch(n.Name);

    [GeneratedRegex("^Item[0-9]+$")]
    private static partial Regex LyingItem();
}
