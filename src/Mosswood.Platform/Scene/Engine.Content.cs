namespace Mosswood.Platform;

// What the engine reads from the content for the game and the renderer: the build's settings, the stage's height,
// the languages and the texts in the language of the moment, the player's text size.
public sealed partial class Engine
{
    /// <summary>The build's settings from content/settings.yaml as "section.key" → text; a host may override them.</summary>
    public Dictionary<string, string> Settings { get; }

    public string GetSetting(string key, string fallback = "") => Settings.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>A setting read as true/false ("true", "yes", "on", "1" are true).</summary>
    public bool GetSettingFlag(string key, bool fallback = false) =>
        Settings.TryGetValue(key, out var v) ? v.Trim().ToLowerInvariant() is "true" or "yes" or "on" or "1" : fallback;

    /// <summary>The height of the game's stage under the full canvas width (layout.stage_height); the canvas by default.</summary>
    public float StageHeight { get; }

    /// <summary>A box nearly as large as the stage: a backdrop or a skip area rather than something to look at.</summary>
    public bool CoversStage(float width, float height) => width >= CanvasWidth * 0.9f && height >= StageHeight * 0.9f;

    public bool CoversStage(RectF r) => CoversStage(r.Width, r.Height);

    private float ReadStageHeight()
    {
        var text = GetSetting("layout.stage_height");
        if (text.Length == 0) return CanvasHeight;
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var h)
            && h > 0 && h <= CanvasHeight) return h;
        LogError($"settings.yaml: layout.stage_height '{text}' is not a height between 0 and {CanvasHeight}; the whole canvas is used.");
        return CanvasHeight;
    }

    /// <summary>The languages of the content.</summary>
    public LanguageTable Languages => Content.Languages;

    /// <summary>The code of the language texts are shown in now; the game decides.</summary>
    public Func<string> Language { get; set; } = () => "en";

    private readonly HashSet<string> missingTexts = new(StringComparer.Ordinal);

    /// <summary>Texts measured and wrapped as the renderer draws them, for what lays out text by itself (the reading view).</summary>
    public Rendering.TextFitter TextMeasure => textMeasure ??= new Rendering.TextFitter(Content, Services.Log);

    private Rendering.TextFitter? textMeasure;

    /// <summary>The name of the item the player has selected, or null; the game tells.</summary>
    public Func<string?>? SelectedName { get; set; }

    /// <summary>The text of a key of content/texts in the language of the moment. A key no language has is logged
    /// once and shows as itself, so a missing text is seen, never a crash.</summary>
    public string Text(string key)
    {
        var found = Content.Texts.Find(key, Language());
        foreach (var p in Content.Texts.Problems) if (missingTexts.Add(p)) LogError(p);
        if (found != null) return found;
        if (missingTexts.Add(key)) LogError($"content/texts: no language has the text '{key}'.");
        return key;
    }

    /// <summary>A text written in several languages, in the language of the moment.</summary>
    public string TextOf(IReadOnlyDictionary<string, string> texts) => Languages.Pick(texts, Language());

    /// <summary>The player's text size: every label's letters and the names under the pointer, by this factor
    /// where their boxes have room (see SceneRenderer.Layout).</summary>
    public float TextScale
    {
        get => textScale;
        set { if (!textScale.Equals(value)) { textScale = value; MarkDirty(); } }
    }

    private float textScale = 1;
}
