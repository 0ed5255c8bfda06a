using Mosswood.Platform.Rendering;

namespace Mosswood.Platform;

/// <summary>
/// The reading view: a text the player reads (a note, a hint, the story, how to play, a name) shown alone over
/// everything, white on black, at a size the player chooses up to two and a half times the normal, wrapped to
/// the panel and split into pages where it runs longer. Opened by a key, a pad button or a click on the text;
/// closed like any panel (its ×, Esc, the pad's B). The size chosen is kept in the player's settings.
/// </summary>
public sealed class ReadingView : Component
{
    public const string Template = "ui/ReadingView";
    public const string SizeSetting = "reading_size";

    /// <summary>The letter size at 100 %: the game's usual body text.</summary>
    public const float BaseSize = 28;
    public const float LineSpacing = 1.45f;

    /// <summary>The sizes the player steps through, as factors on <see cref="BaseSize"/>.</summary>
    public static readonly float[] Scales = { 1f, 1.25f, 1.5f, 1.75f, 2f, 2.5f };
    public const int DefaultSize = 2;

    public Label? reading_text;
    public Label? reading_size;
    public Label? reading_page;
    public SceneObject? reading_previous;
    public SceneObject? reading_next;
    public SceneObject? reading_smaller;
    public SceneObject? reading_bigger;

    private string text = "";
    private int size = DefaultSize;
    private int page;
    private List<string> pages = new();

    public string Text => text;
    public float Scale => Scales[size];
    public int Page => page;
    public int PageCount => pages.Count;
    public IReadOnlyList<string> Pages => pages;

    /// <summary>The reading view open on top, or null.</summary>
    public static ReadingView? Of(Engine engine) =>
        engine.Overlay.Children.Where(o => o.ActiveSelf && !o.IsDestroyed).Select(o => o.GetComponent<ReadingView>()).LastOrDefault(v => v != null);

    /// <summary>Opens the view on a text (or shows this text in the one open); null when there is nothing to read
    /// or the template cannot be loaded (the log says why).</summary>
    public static ReadingView? Open(Engine engine, string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var view = Of(engine);
        if (view == null)
        {
            var t = engine.LoadTemplate(Template);
            if (t == null) return null;
            view = engine.Instantiate(t, engine.Overlay).GetComponent<ReadingView>();
            if (view == null) return null;
            var stored = engine.Services.Settings.GetInt(SizeSetting, DefaultSize);
            view.size = stored >= 0 && stored < Scales.Length ? stored : DefaultSize;
        }
        // The game's line under the bar would lie over the view's buttons: what is read now is this.
        Remark.Of(engine).Dismiss();
        view.text = text.Trim();
        view.page = 0;
        view.Reflow();
        engine.Focus.Restart();
        return view;
    }

    /// <summary>Opens the view on what the player is reading now (<see cref="TextInView"/>), or closes the one open.</summary>
    public static void Toggle(Engine engine)
    {
        if (Of(engine) is { } open) { open.Close(); return; }
        Open(engine, TextInView(engine));
    }

    public void Bigger() => Resize(size + 1);
    public void Smaller() => Resize(size - 1);

    public void NextPage() { if (page < pages.Count - 1) { page++; Show(); } }
    public void PreviousPage() { if (page > 0) { page--; Show(); } }

    public void Close()
    {
        Owner.Destroy();
        Engine.Focus.Restart();
        Engine.MarkDirty();
    }

    private void Resize(int to)
    {
        if (to < 0 || to >= Scales.Length || to == size) return;
        // The page keeps the place being read: the first line of the page stays on the new page.
        var read = pages.Take(page).Sum(p => p.Length + 1);
        size = to;
        Engine.Services.Settings.SetInt(SizeSetting, size);
        Engine.Services.Settings.Save();
        Reflow();
        var at = 0;
        for (page = 0; page < pages.Count - 1 && at + pages[page].Length + 1 <= read; page++) at += pages[page].Length + 1;
        Show();
    }

    /// <summary>The text wrapped at the chosen size to the panel's width and cut into pages of what its height holds.</summary>
    private void Reflow()
    {
        pages = Paginate(Engine.TextMeasure, text, BaseSize * Scale, PanelWidth, PanelHeight);
        page = Math.Clamp(page, 0, Math.Max(0, pages.Count - 1));
        Show();
    }

    private float PanelWidth => reading_text?.Owner.Size.X ?? 1100;
    private float PanelHeight => reading_text?.Owner.Size.Y ?? 540;

    /// <summary>The pages a text makes at a letter size in a box: whole lines, as many as the box holds.</summary>
    public static List<string> Paginate(TextFitter fit, string text, float fontSize, float width, float height)
    {
        var layout = fit.Layout(text, fontSize, false, LineSpacing, false, width, float.MaxValue);
        var perPage = Math.Max(1, (int)Math.Floor((height - layout.Ascent - layout.Descent) / layout.LineHeight) + 1);
        var result = new List<string>();
        for (var i = 0; i < layout.Lines.Count; i += perPage)
        {
            var lines = layout.Lines.Skip(i).Take(perPage).ToList();
            // A page does not start with the blank line between two paragraphs.
            while (lines.Count > 1 && lines[0].Length == 0) lines.RemoveAt(0);
            result.Add(string.Join("\n", lines));
        }
        if (result.Count == 0) result.Add("");
        return result;
    }

    private void Show()
    {
        if (reading_text != null)
        {
            reading_text.FontSize = BaseSize * Scale;
            reading_text.Text = pages.Count > 0 ? pages[page] : "";
        }
        if (reading_size != null) reading_size.Text = $"{Scale * 100:0} %";
        if (reading_page != null) reading_page.Text = pages.Count > 1 ? $"{page + 1} / {pages.Count}" : "";
        reading_previous?.SetActive(pages.Count > 1 && page > 0);
        reading_next?.SetActive(pages.Count > 1 && page < pages.Count - 1);
        reading_smaller?.SetActive(size > 0);
        reading_bigger?.SetActive(size < Scales.Length - 1);
        Engine.MarkDirty();
    }

    /// <summary>What the player is reading now: the texts of the card or panel on top (a note, the hint page, how
    /// to play), else the name under the pointer or by the focus ring, else the selected item's name, else the
    /// texts of the screen (the story, the title, the ending).</summary>
    public static string? TextInView(Engine engine)
    {
        if (TopPanel(engine) is { } panel && TextsOf(panel) is { Length: > 0 } inPanel) return inPanel;
        if (engine.PointerNames.Current() is { } named) return named.Text;
        if (engine.SelectedName?.Invoke() is { Length: > 0 } item) return item;
        var screen = string.Join("\n\n", engine.Root.Children.Where(c => !c.Blocks).Select(c => TextsOf(c, buttons: false)).Where(t => t.Length > 0));
        return screen.Length > 0 ? screen : null;
    }

    /// <summary>The texts a panel shows, in tree order, each once; letters and digits standing alone (a dial's
    /// a, a key's 7) are no text to read.</summary>
    public static string TextsOf(SceneObject panel) => TextsOf(panel, buttons: false) is { Length: > 0 } t ? t : TextsOf(panel, buttons: true);

    // A button's caption ("Start", "Hint 3") is read only where the panel has no other text.
    private static string TextsOf(SceneObject panel, bool buttons)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var texts = new List<string>();
        foreach (var o in panel.SelfAndDescendants())
        {
            if (o.Visual is not Label label || !o.ActiveInHierarchy || o.Alpha <= 0.01f) continue;
            if (!buttons && InButton(o, panel)) continue;
            var t = label.Text.Trim();
            if (t.Count(char.IsLetter) < 2 || !seen.Add(t)) continue;
            texts.Add(t);
        }
        return string.Join("\n\n", texts);
    }

    private static bool InButton(SceneObject o, SceneObject panel)
    {
        for (var a = o; a != null && !ReferenceEquals(a, panel); a = a.Parent)
            if (a.IsTappable) return true;
        return false;
    }

    // The card or panel on top: the last visible blocking box as large as the stage.
    private static SceneObject? TopPanel(Engine engine)
    {
        SceneObject? top = null;
        foreach (var o in engine.AllObjects())
            if (o.Blocks && o.ActiveInHierarchy && !o.IsDestroyed && engine.CoversStage(o.WorldRect)) top = o;
        return top;
    }
}
