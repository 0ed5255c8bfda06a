namespace Mosswood.Platform;

/// <summary>The one thing an object draws: a picture, a text label, a slider or an invisible tap area.</summary>
public abstract class Visual
{
    public SceneObject Owner { get; internal set; } = null!;
    protected void Changed() => Owner?.Engine.MarkDirty();
}

/// <summary>A picture with a colour tint (white shows the picture as drawn).</summary>
public sealed class Image : Visual
{
    private Picture? picture;
    private Rgba color = Rgba.White;

    public Picture? Picture { get => picture; set { if (Equals(picture, value)) return; picture = value; Changed(); } }
    public Rgba Color { get => color; set { if (color == value) return; color = value; Changed(); } }
    /// <summary>Draw the picture stretched to the box (default) or fitted inside it keeping its shape.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>A text label drawn inside its object's box, wrapped to the box width.</summary>
public sealed class Label : Visual
{
    private string text = "";
    private Rgba color = new(0.23f, 0.16f, 0.125f, 1);
    private float fontSize = 28;

    /// <summary>The text shown: what code set last, or the template's text in the language of the moment.</summary>
    public string Text
    {
        get => Texts != null && Owner != null ? Owner.Engine.TextOf(Texts) : text;
        set
        {
            value ??= "";
            if (text == value && Texts == null) return;
            text = value; Texts = null; Changed();
        }
    }

    /// <summary>A template text in every language, by language code; cleared once code sets the text.</summary>
    public IReadOnlyDictionary<string, string>? Texts { get; set; }
    public Rgba Color { get => color; set { if (color == value) return; color = value; Changed(); } }
    public float FontSize { get => fontSize; set { if (fontSize.Equals(value)) return; fontSize = value; Changed(); } }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public bool Bold { get; set; }
    /// <summary>Shrink the font until the text fits its box.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>One name, never broken inside in Japanese (it shrinks to one line instead).</summary>
    public bool Whole { get; set; }

    /// <summary>Labels of one group (a row of buttons) are all drawn at the size the tightest of them fits at.</summary>
    public string? SizeGroup { get; set; }
    public float LineSpacing { get; set; } = 1.25f;
}

/// <summary>A horizontal slider; the host drags it, the engine fires the object's change binding.</summary>
public sealed class Slider : Visual
{
    private float value;
    public float Min { get; set; }
    public float Max { get; set; } = 1;
    public Rgba TrackColor { get; set; } = new(0.55f, 0.35f, 0.17f, 1);
    public Rgba FillColor { get; set; } = new(0.43f, 0.61f, 0.32f, 1);
    public Rgba KnobColor { get; set; } = new(0.95f, 0.9f, 0.81f, 1);

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, Math.Min(Min, Max), Math.Max(Min, Max));
            if (this.value.Equals(v)) return;
            this.value = v;
            Changed();
        }
    }

    /// <summary>The value at a horizontal position inside the slider's box.</summary>
    public float ValueAt(float x, RectF box)
    {
        var t = box.Width <= 0 ? 0 : Math.Clamp((x - box.X) / box.Width, 0, 1);
        return Min + t * (Max - Min);
    }
}

/// <summary>An invisible area that only catches taps.</summary>
public sealed class TapArea : Visual
{
}
