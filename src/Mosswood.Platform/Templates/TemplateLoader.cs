/*
 * Reads one YAML file into a tree of TemplateNode objects and gathers its problems on the way.
 * Load resets the shared lists, walks the top-level mapping and sends each entry either to Use,
 * for another template's objects, or to ParseObject, which recurses through children and calls the
 * parsers for visuals, components, calls and animation. These parsers report a problem and carry
 * on, so one pass can show several. Resolve checks names last, once the tree is complete and free
 * of errors. An entry in errors refuses the template; one in missing leaves it usable.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Mosswood.Platform;

/// <summary>
/// Reads a YAML template and checks it against the component classes: every problem of a file is collected
/// and reported as "file:line: what", like a compiler would, before the file is given up.
/// </summary>
public sealed partial class TemplateLoader
{
    /// <summary>
    /// ParseObject refuses a key that is not listed here. The keys its switch does not handle are
    /// fetched by Get afterwards, so a new key needs an entry here as well as code that reads it. A
    /// 'note' is accepted and ignored.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "active", "rect", "pos", "size", "scale", "alpha", "picture", "color", "preserveAspect",
        "text", "slider", "area", "block", "keep", "components", "tap", "down", "up", "change", "children",
        "animation", "cursor", "note",
    };

    /// <summary>
    /// These double as YAML keys and as the keys of TemplateNode.Bindings, so each must also stand
    /// in ObjectKeys.
    /// </summary>
    public static readonly string[] BindingEvents = { "tap", "down", "up", "change" };

    private readonly ComponentTypes types;
    private readonly ContentStore content;
    private readonly Func<string, Template?> loadPart;
    /// <summary>
    /// A single entry here means that Load returns no template.
    /// </summary>
    private readonly List<TemplateProblem> errors = new();
    private readonly List<TemplateProblem> missing = new();
    /// <summary>
    /// Filled by Use with the line of each 'use' entry. Resolve reads it to tell borrowed objects
    /// from the file's own, and Load passes it on to the Template.
    /// </summary>
    private readonly List<(Template Part, int Line)> parts = new();
    /// <summary>
    /// The content-relative path of the file being read, stamped on its nodes and problems.
    /// </summary>
    private string file = "";

    /// <param name="loadPart">How a template named by <c>use:</c> is read (an engine reads it through its cache,
    /// so it is parsed and reported once); by default with a loader of its own.</param>
    public TemplateLoader(ComponentTypes types, ContentStore content, Func<string, Template?>? loadPart = null)
    {
        this.types = types;
        this.content = content;
        // The fallback keeps only the template and drops the part's own problems; Use then reports
        // just that the part does not load. It makes a new loader because Load clears this one's
        // lists.
        this.loadPart = loadPart ?? (path => content.TemplateFile(path) is { } f ? new TemplateLoader(types, content).Load(path, f).Template : null);
    }

    /// <summary>Parses one file; returns null and the problems when anything is wrong.</summary>
    public (Template? Template, IReadOnlyList<TemplateProblem> Problems) Load(string resourcePath, string path)
    {
        // The lists belong to one Load at a time. Reading a used template with this same instance
        // would wipe the problems and parts gathered so far.
        errors.Clear();
        missing.Clear();
        parts.Clear();
        file = content.Relative(path);
        Template? result = null;
        try
        {
            var stream = SafeYaml.LoadFile(path, out var badLine, out var problem);
            if (stream == null)
            {
                Error(badLine, problem);
            }
            else if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            {
                Error(1, "the file must be a mapping with an 'objects' list");
            }
            else
            {
                var objects = new List<TemplateNode>();
                foreach (var (k, v) in root.Children)
                {
                    var key = Scalar(k);
                    if (key == "objects")
                    {
                        if (v is YamlSequenceNode seq)
                            foreach (var item in seq)
                            {
                                // Used objects are added where the entry stands, so the order of
                                // the list is kept. The 'use' test must come first, because
                                // ParseObject reports that key as an error.
                                if (item is YamlMappingNode m && Get(m, "use") is { } use) objects.AddRange(Use(resourcePath, m, use));
                                else if (ParseObject(item) is { } n) objects.Add(n);
                            }
                        else Error(v, "'objects' must be a list");
                    }
                    else if (key != "note") Error(k, $"unknown key '{key}'");
                }
                // Said only when nothing else went wrong, since an entry that failed to parse has
                // explained itself. A missing part is no error, so a file whose only entry uses
                // one is still refused here.
                if (objects.Count == 0 && errors.Count == 0) Error(root, "no objects");
                // Skipped after errors, as a half-read tree would give misleading reports about
                // names. Resolve also adds values for object fields left out of the file, and it
                // can record errors itself, hence the second test below.
                if (errors.Count == 0) Resolve(objects);
                if (errors.Count == 0) result = new Template(resourcePath, path, objects, parts.Select(p => p.Part).ToArray());
            }
        }
        catch (YamlException e)
        {
            errors.Add(new TemplateProblem(file, (int)e.Start.Line, TemplateProblemKind.Error, $"YAML syntax error: {e.Message}"));
        }
        catch (IOException e)
        {
            errors.Add(new TemplateProblem(file, 0, TemplateProblemKind.Error, $"cannot be read: {e.Message}"));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or InvalidCastException)
        {
            // Whatever a damaged file provokes, the template is refused with its name, never the game.
            errors.Add(new TemplateProblem(file, 1, TemplateProblemKind.Error, $"cannot be read: {e.Message}"));
            result = null;
        }
        // Errors come before missing assets, not in line order. A template that loaded can still
        // come with problems, so callers must not take a non-empty list for a failure.
        return (result, errors.Concat(missing).ToArray());
    }

    private void Error(YamlNode node, string message) => Error((int)node.Start.Line, message);
    private void Error(int line, string message) => errors.Add(new TemplateProblem(file, line, TemplateProblemKind.Error, message));

    // A missing picture or sound (or a text cut to what a label holds) is reported like any problem, but the
    // template still loads without it: one lost file must not take a whole screen with it.
    private void Missing(int line, TemplateProblemKind kind, string asset, string message) =>
        missing.Add(new TemplateProblem(file, line, kind, message, asset));

    /// <summary>
    /// A list or mapping reads as an empty string, so a wrong shape is reported by whatever check
    /// the caller makes on the text: a name given as a list ends in 'an object needs a name'.
    /// </summary>
    private static string Scalar(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : "";

    /// <summary>
    /// Null only when the entry is no mapping. Otherwise the node comes back even with errors
    /// recorded, so that its parents and siblings are still checked.
    /// </summary>
    private TemplateNode? ParseObject(YamlNode yaml)
    {
        if (yaml is not YamlMappingNode map) { Error(yaml, "an object must be a mapping"); return null; }
        var node = new TemplateNode { Line = (int)map.Start.Line, File = file };
        // Held back until the loop is over because the keys may come in any order: a track without
        // a target takes the node's name, which may be written below the animation.
        YamlNode? components = null, animation = null;
        foreach (var (k, v) in map.Children)
        {
            var key = Scalar(k);
            if (!ObjectKeys.Contains(key)) { Error(k, key == "use" ? "'use' stands only in the top-level objects list, alone" : $"unknown key '{key}'"); continue; }
            switch (key)
            {
                case "name": node.Name = Scalar(v); break;
                case "tag": node.Tag = Scalar(v); break;
                case "active": node.Active = Bool(v); break;
                case "block": node.Blocks = Bool(v); break;
                case "keep": node.Keep = Bool(v); break;
                case "cursor": node.Cursor = Scalar(v); break;
                case "scale": node.Scale = Float(v); break;
                case "alpha": node.Alpha = Float(v); break;
                case "rect":
                    // The order is x, y, width, height. 'pos' and 'size' write the same fields, so
                    // the later key in the file wins: rect [10, 20, 300, 40] followed by pos [5,
                    // 5] gives X 5, Y 5, W 300, H 40.
                    var r = Floats(v, 4);
                    if (r != null) (node.X, node.Y, node.W, node.H) = (r[0], r[1], r[2], r[3]);
                    break;
                case "pos":
                    var p = Floats(v, 2);
                    if (p != null) (node.X, node.Y) = (p[0], p[1]);
                    break;
                case "size":
                    var s = Floats(v, 2);
                    if (s != null) (node.W, node.H) = (s[0], s[1]);
                    break;
                case "components": components = v; break;
                case "animation": animation = v; break;
                case "children":
                    // A child that is no mapping is left out after its error; the others are still
                    // read.
                    if (v is YamlSequenceNode seq)
                        foreach (var c in seq) { var child = ParseObject(c); if (child != null) node.Children.Add(child); }
                    else Error(v, "'children' must be a list");
                    break;
            }
        }
        if (node.Name.Length == 0) Error(map, "an object needs a name");
        ParseVisual(map, node);
        if (components != null) ParseComponents(components, node);
        foreach (var evt in BindingEvents)
            if (Get(map, evt) is { } b)
            {
                var spec = ParseCall(b, evt, node);
                // A call that failed to parse leaves no binding, only its error.
                if (spec != null) node.Bindings[evt] = spec;
            }
        if (animation != null) node.Animation = ParseAnimation(animation, node);
        return node;
    }

    /// <summary>
    /// Null means the key is absent. A key present with an empty value still returns a node.
    /// </summary>
    private static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (Scalar(k) == key) return v;
        return null;
    }

    private void ParseVisual(YamlMappingNode map, TemplateNode node)
    {
        var picture = Get(map, "picture");
        var text = Get(map, "text");
        var slider = Get(map, "slider");
        var area = Get(map, "area");
        var color = Get(map, "color");
        // 'area: false' counts as no area, so it may stand beside a picture or a text.
        var kinds = (picture != null ? 1 : 0) + (text != null ? 1 : 0) + (slider != null ? 1 : 0) + (area != null && Bool(area) ? 1 : 0);
        if (kinds > 1) Error(map, "an object has at most one of picture, text, slider, area");
        // A colour alone makes an image without a picture. Beside a text the colour goes to the
        // label instead, and beside a slider it makes no image.
        if (picture != null || (color != null && text == null && slider == null))
        {
            Picture? pic = null;
            if (picture != null)
            {
                var path = Scalar(picture);
                // The path is kept although the file is missing, so the object still gets its
                // image visual and the template loads.
                if (content.PictureFile(path) == null) Missing((int)picture.Start.Line, TemplateProblemKind.MissingPicture, path, $"missing picture '{path}'");
                pic = new Picture(path);
            }
            node.Visual = new ImageSpec(pic, color != null ? Color(color) : Rgba.White, Get(map, "preserveAspect") is { } pa && Bool(pa));
        }
        else if (text != null) node.Visual = ParseLabel(text, color);
        else if (slider != null)
        {
            if (slider is YamlMappingNode sm)
            {
                // A slider mapping may leave out keys: 'max: 10' alone gives a range of 0 to 10
                // with the value at 0. A slider that is no mapping takes the same defaults, 0 to 1
                // at 0.
                float min = 0, max = 1, value = 0;
                foreach (var (k, v) in sm.Children)
                    switch (Scalar(k))
                    {
                        case "min": min = Float(v); break;
                        case "max": max = Float(v); break;
                        case "value": value = Float(v); break;
                        default: Error(k, $"unknown slider key '{Scalar(k)}'"); break;
                    }
                node.Visual = new SliderSpec(min, max, value);
            }
            else node.Visual = new SliderSpec(0, 1, 0);
        }
        else if (area != null && Bool(area)) node.Visual = new AreaSpec();
    }

    // A text longer than a label holds is cut here, once, with its line: laid out whole it would stall the frame.
    private string LabelText(YamlNode v)
    {
        var text = Scalar(v);
        if (text.Length <= LabelSpec.MaxLength) return text;
        // Recorded under missing and not under errors, so the template still loads. A text of 4005
        // characters keeps 4000, or 3999 if the cut would split a surrogate pair.
        missing.Add(new TemplateProblem(file, (int)v.Start.Line, TemplateProblemKind.CutText, $"{LabelSpec.TooLong(text.Length)}; the game shows its first {LabelSpec.MaxLength}"));
        return LabelSpec.Cut(text);
    }

    /// <summary>
    /// Takes either a plain text or a mapping with a value, translations and style keys. The
    /// defaults (size 28, line spacing 1.25, centred, shrinking) are spelt out for both forms, so a
    /// change to one must be made in the others as well.
    /// </summary>
    private LabelSpec ParseLabel(YamlNode text, YamlNode? colorNode)
    {
        var color = colorNode != null ? Color(colorNode) : new Rgba(0.23f, 0.16f, 0.125f, 1);
        if (text is YamlScalarNode s)
            return new LabelSpec(LabelText(s), null, 28, color, TextAlign.Center, TextVAlign.Middle, false, true, 1.25f);
        if (text is not YamlMappingNode m) { Error(text, "'text' must be a text or a mapping"); return new LabelSpec("", null, 28, color, TextAlign.Center, TextVAlign.Middle, false, true, 1.25f); }
        string value = "";
        var languages = content.Languages;
        Dictionary<string, string>? texts = null;
        float size = 28, spacing = 1.25f;
        var align = TextAlign.Center;
        var valign = TextVAlign.Middle;
        bool bold = false, shrink = true;
        string? group = null;
        var whole = false;
        foreach (var (k, v) in m.Children)
        {
            switch (Scalar(k))
            {
                case "value": value = LabelText(v); break;
                // Matches the code of any written language. It stands before the style keys, so a
                // code spelt like one of them would be taken as a translation.
                case var code when languages.Written.Any(l => l.Code == code):
                    (texts ??= new Dictionary<string, string>(StringComparer.Ordinal))[code] = LabelText(v);
                    break;
                case "size": size = Float(v); break;
                case "bold": bold = Bool(v); break;
                case "shrink": shrink = Bool(v); break;
                case "group": group = Scalar(v); break;
                case "whole": whole = Bool(v); break;
                case "lineSpacing": spacing = Float(v); break;
                // Replaces the colour given on the object itself.
                case "color": color = Color(v); break;
                case "align":
                    // Letter case does not matter. After a failure align holds the enum's default,
                    // which has no effect because the error refuses the template.
                    if (!Enum.TryParse(Scalar(v), true, out align)) Error(v, $"align must be left, center or right, not '{Scalar(v)}'");
                    break;
                case "valign":
                    if (!Enum.TryParse(Scalar(v), true, out valign)) Error(v, $"valign must be top, middle or bottom, not '{Scalar(v)}'");
                    break;
                default: Error(k, $"unknown text key '{Scalar(k)}'"); break;
            }
        }
        // Translations are all or none: if the written languages were 'en' and 'de', a text with
        // only 'de' would be refused and 'en' named. A label with just 'value' skips the check.
        // The local called missing hides the field of that name.
        if (texts != null && languages.Written.Where(l => !texts.ContainsKey(l.Code)).Select(l => l.Code).ToList() is { Count: > 0 } missing)
            Error(text, $"a text in several languages needs every one: {string.Join(", ", missing.Select(c => $"'{c}'"))} missing");
        return new LabelSpec(value, texts, size, color, align, valign, bold, shrink, spacing, group, whole);
    }

    private void ParseComponents(YamlNode yaml, TemplateNode node)
    {
        if (yaml is not YamlSequenceNode seq) { Error(yaml, "'components' must be a list"); return; }
        foreach (var item in seq)
        {
            // A bare name is short for a mapping with only 'type': the component gets no values
            // from the file, though Resolve may still bind its object fields by name.
            if (item is YamlScalarNode s)
            {
                var kind0 = types.Find(s.Value ?? "");
                if (kind0 == null) Error(item, $"unknown component '{s.Value}'");
                else node.Components.Add(new ComponentSpec(kind0, (int)item.Start.Line));
                continue;
            }
            if (item is not YamlMappingNode m) { Error(item, "a component is a type name or a mapping with 'type'"); continue; }
            var typeName = Get(m, "type") is { } tn ? Scalar(tn) : "";
            var kind = types.Find(typeName);
            if (kind == null) { Error(item, typeName.Length == 0 ? "a component needs a 'type'" : $"unknown component '{typeName}'"); continue; }
            var spec = new ComponentSpec(kind, (int)item.Start.Line);
            var type = kind.Type;
            foreach (var (k, v) in m.Children)
            {
                var fieldName = Scalar(k);
                if (fieldName == "type") continue;
                // Only public instance fields can be set, not properties. A readonly field is
                // reported as if it did not exist.
                var field = type.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
                if (field == null || field.IsInitOnly) { Error(k, $"{type.Name} has no field '{fieldName}'"); continue; }
                // The prefix text becomes the start of the error message. Values keep the order of
                // the file, and TemplateInstantiator sets them in that order.
                if (TryConvert(v, field.FieldType, out var value, $"field '{fieldName}' of {type.Name}"))
                    spec.Values.Add((field, value));
            }
            // Added even if some fields failed; the errors already refuse the template.
            node.Components.Add(spec);
        }
    }

    /// <summary>
    /// Splits a call such as Door.Open(3) into the type 'Door', the operation 'Open' and the
    /// argument '3', then finds the method by reflection. Null means that an error is recorded.
    /// TemplateInstantiator picks the component instance later: first on the object and its
    /// parents, then anywhere in the template.
    /// </summary>
    private BindingSpec? ParseCall(YamlNode yaml, string evt, TemplateNode node)
    {
        var text = Scalar(yaml).Trim();
        // The first '(' opens the argument and the last character closes it, so the argument may
        // itself contain parentheses.
        var open = text.IndexOf('(');
        var head = open < 0 ? text : text[..open];
        string? argText = null;
        if (open >= 0)
        {
            if (!text.EndsWith(')')) { Error(yaml, $"'{text}': missing ')'"); return null; }
            argText = text[(open + 1)..^1].Trim();
        }
        // The last dot separates the operation, so a type name may contain dots. Zero is refused
        // along with -1, as '.Open' has no type name.
        var dot = head.LastIndexOf('.');
        if (dot <= 0) { Error(yaml, $"'{text}' is not Component.Operation"); return null; }
        var typeName = head[..dot];
        var opName = head[(dot + 1)..];
        var kind = types.Find(typeName);
        if (kind == null) { Error(yaml, $"unknown component '{typeName}' in '{text}'"); return null; }
        var type = kind.Type;
        // Leaves out what Component and object declare, overrides of Component's methods, property
        // and event accessors, and methods with more than one parameter.
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == opName && m.GetBaseDefinition().DeclaringType != typeof(Component) && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(object) && !m.IsSpecialName && m.GetParameters().Length <= 1)
            .ToArray();
        if (methods.Length == 0) { Error(yaml, $"{typeName} has no operation '{opName}'"); return null; }
        // Overloads are not told apart by argument: Open() and Open(int) together are refused. One
        // with two parameters was filtered out above and does not clash.
        if (methods.Length > 1) { Error(yaml, $"{typeName}.{opName} is ambiguous"); return null; }
        var method = methods[0];
        var ps = method.GetParameters();
        if (ps.Length == 0)
        {
            // Empty parentheses are fine here: 'Door.Open' and 'Door.Open()' mean the same.
            if (!string.IsNullOrEmpty(argText)) { Error(yaml, $"{typeName}.{opName} takes no argument"); return null; }
            return new BindingSpec(evt, type, method, null, false, (int)yaml.Start.Line);
        }
        // Null means there were no parentheses. With empty ones the argument is an empty string,
        // which a string parameter accepts and an int parameter refuses.
        if (argText == null) { Error(yaml, $"{typeName}.{opName} needs an argument of type {ps[0].ParameterType.Name}"); return null; }
        // Trimming came before the quotes are removed, so quotes keep spaces at the ends of a
        // text: (" a ") passes ' a ' with both spaces.
        var argNode = new YamlScalarNode(Unquote(argText)) { };
        // Handles single values only, so a list parameter is refused. An object parameter yields
        // an ObjectRef, whose name Resolve checks for a binding on an object.
        if (!TryConvertScalar(argNode.Value ?? "", ps[0].ParameterType, (int)yaml.Start.Line, out var arg, $"argument of {typeName}.{opName}"))
            return null;
        return new BindingSpec(evt, type, method, arg, true, (int)yaml.Start.Line);
    }

    /// <summary>
    /// Strips one matching pair and handles no escapes. The length test keeps a lone quote mark
    /// from counting as both ends.
    /// </summary>
    private static string Unquote(string s) =>
        s.Length >= 2 && ((s[0] == '"' && s[^1] == '"') || (s[0] == '\'' && s[^1] == '\'')) ? s[1..^1] : s;

    private AnimationSpec? ParseAnimation(YamlNode yaml, TemplateNode node)
    {
        if (yaml is not YamlMappingNode m) { Error(yaml, "'animation' must be a mapping"); return null; }
        var spec = new AnimationSpec();
        foreach (var (k, v) in m.Children)
        {
            switch (Scalar(k))
            {
                case "length": spec.Length = Float(v); break;
                case "loop": spec.Loop = Bool(v); break;
                case "speed": spec.Speed = Float(v); break;
                case "tracks":
                    if (v is not YamlSequenceNode tracks) { Error(v, "'tracks' must be a list"); break; }
                    foreach (var t in tracks)
                    {
                        if (t is not YamlMappingNode tm) { Error(t, "a track is a mapping"); continue; }
                        // Without a target the track moves the object that carries the animation.
                        // The target is a name, and Resolve reports one that no object has.
                        var target = Get(tm, "target") is { } tg ? Scalar(tg) : node.Name;
                        var propText = Get(tm, "property") is { } pn ? Scalar(pn) : "";
                        if (!Enum.TryParse<TrackProperty>(propText, true, out var prop)) { Error(t, $"track property must be x, y, scale, alpha or active, not '{propText}'"); continue; }
                        var keys = new List<(float, float)>();
                        if (Get(tm, "keys") is YamlSequenceNode ks)
                            foreach (var key in ks)
                            {
                                // A malformed key is skipped after its error, and the remaining
                                // keys are still checked.
                                var pair = Floats(key, 2);
                                if (pair != null) keys.Add((pair[0], pair[1]));
                            }
                        else Error(t, "a track needs 'keys': a list of [time, value]");
                        foreach (var (kk, _) in tm.Children)
                            if (Scalar(kk) is not ("target" or "property" or "keys")) Error(kk, $"unknown track key '{Scalar(kk)}'");
                        // Keys may be written in any order. The sort is stable, so keys at the
                        // same time stay as written: [1, 0], [0, 5], [1, 9] becomes [0, 5], [1,
                        // 0], [1, 9].
                        spec.Tracks.Add(new TrackSpec(target, prop, keys.OrderBy(x => x.Item1).ToArray()));
                    }
                    break;
                case "events":
                    if (v is not YamlSequenceNode evs) { Error(v, "'events' must be a list"); break; }
                    foreach (var e in evs)
                    {
                        if (e is not YamlMappingNode em || Get(em, "time") is not { } time || Get(em, "call") is not { } call)
                        { Error(e, "an event needs 'time' and 'call'"); continue; }
                        // The word 'event' only fills the name in the BindingSpec. The call is not
                        // put in node.Bindings; the instantiator hands it to the Animator with its
                        // time.
                        var b = ParseCall(call, "event", node);
                        if (b != null) spec.Events.Add(new AnimationEventSpec(Float(time), b));
                    }
                    break;
                default: Error(k, $"unknown animation key '{Scalar(k)}'"); break;
            }
        }
        return spec;
    }
}
