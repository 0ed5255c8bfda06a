using System.Reflection;

namespace Mosswood.Platform;

/// <summary>A parsed, validated screen, stage or view template: the recipe for a tree of objects.</summary>
public sealed class Template
{
    public Template(string resourcePath, string file, IReadOnlyList<TemplateNode> objects, IReadOnlyList<Template>? parts = null)
    {
        ResourcePath = resourcePath;
        File = file;
        Objects = objects;
        parts ??= Array.Empty<Template>();
        Uses = parts.Select(p => p.ResourcePath).ToArray();
        var used = parts.SelectMany(p => p.Objects).ToHashSet();
        OwnObjects = objects.Where(o => !used.Contains(o)).ToArray();
    }

    public string ResourcePath { get; }
    public string File { get; }
    /// <summary>The top-level objects, those of the templates it uses (<c>use:</c>) in their places.</summary>
    public IReadOnlyList<TemplateNode> Objects { get; }
    /// <summary>The templates whose objects it takes in, by resource path.</summary>
    public IReadOnlyList<string> Uses { get; }
    /// <summary>The top-level objects written in this file itself: what a check of this file reports on (a used
    /// template is checked as a file of its own).</summary>
    public IReadOnlyList<TemplateNode> OwnObjects { get; }

    public IEnumerable<TemplateNode> AllNodes()
    {
        foreach (var o in Objects)
            foreach (var n in o.SelfAndDescendants())
                yield return n;
    }

    /// <summary>Every object written in this file itself, in tree order.</summary>
    public IEnumerable<TemplateNode> OwnNodes() => OwnObjects.SelectMany(o => o.SelfAndDescendants());
}

public sealed class TemplateNode
{
    public string Name = "";
    public string? Tag;
    public bool Active = true;
    public float X, Y, W, H;
    public float Scale = 1;
    public float Alpha = 1;
    public bool Blocks;
    public bool Keep;
    public string? Cursor;
    public VisualSpec? Visual;
    public readonly List<ComponentSpec> Components = new();
    public readonly Dictionary<string, BindingSpec> Bindings = new(StringComparer.Ordinal);
    public readonly List<TemplateNode> Children = new();
    public AnimationSpec? Animation;
    /// <summary>The file it is written in, relative to the content (a used template's own), and its line there.</summary>
    public string File = "";
    public int Line;

    public string Where => $"{File}:{Line}";

    /// <summary>
    /// Yields a node before its children, in file order. The loader's duplicate lists and the
    /// instantiator's search both rely on this order to mean the same "first" object.
    /// </summary>
    public IEnumerable<TemplateNode> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }
}

public abstract record VisualSpec;
public sealed record ImageSpec(Picture? Picture, Rgba Color, bool PreserveAspect) : VisualSpec;
public sealed record LabelSpec(string Text, IReadOnlyDictionary<string, string>? Texts, float Size, Rgba Color, TextAlign Align, TextVAlign VAlign, bool Bold, bool Shrink, float LineSpacing, string? Group = null, bool Whole = false) : VisualSpec
{
    /// <summary>The longest text a label holds. Laying a text out grows faster than the text, and no label of the
    /// game comes near this: a longer one (in a template, the texts or the names) is cut where it is read.</summary>
    public const int MaxLength = 4000;

    /// <summary>The text within <see cref="MaxLength"/>, never cutting a letter written as two UTF-16 halves.</summary>
    public static string Cut(string text)
    {
        if (text.Length <= MaxLength) return text;
        var end = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return text[..end];
    }

    /// <summary>The problem a cut text is logged with (the lint reports the same words).</summary>
    public static string TooLong(int length) => $"is {length} characters long; a label holds at most {MaxLength}";
}
public sealed record SliderSpec(float Min, float Max, float Value) : VisualSpec;
public sealed record AreaSpec : VisualSpec;

/// <summary>A reference to another object of the same template, by name.</summary>
public sealed record ObjectRef(string Name, Type Want, int Line);

public sealed class ComponentSpec
{
    public ComponentSpec(ComponentType kind, int line) { Kind = kind; Line = line; }
    public ComponentType Kind { get; }
    [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ComponentType.Members)]
    public Type Type => Kind.Type;
    public int Line { get; }
    /// <summary>Field values: plain values, ObjectRefs, or lists of them.</summary>
    public readonly List<(FieldInfo Field, object? Value)> Values = new();
}

public sealed class BindingSpec
{
    public BindingSpec(string evt, Type componentType, MethodInfo method, object? arg, bool hasArg, int line)
    {
        Event = evt; ComponentType = componentType; Method = method; Arg = arg; HasArg = hasArg; Line = line;
    }

    public string Event { get; }
    public Type ComponentType { get; }
    public MethodInfo Method { get; }
    /// <summary>The argument: a plain value or an ObjectRef ("self" is the bound object).</summary>
    public object? Arg { get; }
    /// <summary>
    /// Tells a call without a parameter from one whose argument resolves to null, since Arg alone
    /// would look the same in both cases.
    /// </summary>
    public bool HasArg { get; }
    public int Line { get; }
}

public sealed class AnimationSpec
{
    public float Length;
    public bool Loop;
    public float Speed = 1;
    public readonly List<TrackSpec> Tracks = new();
    public readonly List<AnimationEventSpec> Events = new();
}

public enum TrackProperty { X, Y, Scale, Alpha, Active }

/// <summary>
/// The loader sorts Keys by time, so a reader may walk them forwards; Target is an object name,
/// looked up when the animator is configured.
/// </summary>
public sealed record TrackSpec(string Target, TrackProperty Property, IReadOnlyList<(float Time, float Value)> Keys);
public sealed record AnimationEventSpec(float Time, BindingSpec Call);
