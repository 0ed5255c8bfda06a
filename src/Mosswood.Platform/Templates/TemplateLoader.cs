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
public sealed class TemplateLoader
{
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "active", "rect", "pos", "size", "scale", "alpha", "picture", "color", "preserveAspect",
        "text", "slider", "area", "block", "keep", "components", "tap", "down", "up", "change", "children",
        "animation", "cursor", "note",
    };

    public static readonly string[] BindingEvents = { "tap", "down", "up", "change" };

    private readonly ComponentTypes types;
    private readonly ContentStore content;
    private readonly Func<string, Template?> loadPart;
    private readonly List<TemplateProblem> errors = new();
    private readonly List<TemplateProblem> missing = new();
    private readonly List<(Template Part, int Line)> parts = new();
    private string file = "";

    /// <param name="loadPart">How a template named by <c>use:</c> is read (an engine reads it through its cache,
    /// so it is parsed and reported once); by default with a loader of its own.</param>
    public TemplateLoader(ComponentTypes types, ContentStore content, Func<string, Template?>? loadPart = null)
    {
        this.types = types;
        this.content = content;
        this.loadPart = loadPart ?? (path => content.TemplateFile(path) is { } f ? new TemplateLoader(types, content).Load(path, f).Template : null);
    }

    /// <summary>Parses one file; returns null and the problems when anything is wrong.</summary>
    public (Template? Template, IReadOnlyList<TemplateProblem> Problems) Load(string resourcePath, string path)
    {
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
                                if (item is YamlMappingNode m && Get(m, "use") is { } use) objects.AddRange(Use(resourcePath, m, use));
                                else if (ParseObject(item) is { } n) objects.Add(n);
                            }
                        else Error(v, "'objects' must be a list");
                    }
                    else if (key != "note") Error(k, $"unknown key '{key}'");
                }
                if (objects.Count == 0 && errors.Count == 0) Error(root, "no objects");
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
        return (result, errors.Concat(missing).ToArray());
    }

    // "- use: ui/Name" in the objects list stands for that template's top-level objects, so a window shown on
    // several screens is written once. Its objects keep their own file and lines; a part that cannot be read is
    // reported here and left out, and the screen loads without it.
    private IEnumerable<TemplateNode> Use(string resourcePath, YamlMappingNode entry, YamlNode use)
    {
        var line = (int)entry.Start.Line;
        foreach (var (k, _) in entry.Children)
            if (Scalar(k) is not ("use" or "note")) Error(k, $"'use' stands alone: '{Scalar(k)}' belongs in {Scalar(use)} itself");
        var partPath = Scalar(use);
        if (!ContentStore.IsSafeResourcePath(partPath) || content.TemplateFile(partPath) == null)
        {
            Missing(line, TemplateProblemKind.MissingPart, partPath, $"uses '{partPath}', which is no template: its objects are left out");
            return Array.Empty<TemplateNode>();
        }
        if (partPath == resourcePath) { Error(use, $"a template cannot use itself"); return Array.Empty<TemplateNode>(); }
        var part = loadPart(partPath);
        if (part == null)
        {
            Missing(line, TemplateProblemKind.MissingPart, partPath, $"uses '{partPath}', which does not load (its own problems say why): its objects are left out");
            return Array.Empty<TemplateNode>();
        }
        if (part.Uses.Count > 0) { Error(use, $"'{partPath}' uses {string.Join(", ", part.Uses)} itself; a used template cannot use another"); return Array.Empty<TemplateNode>(); }
        parts.Add((part, line));
        return part.Objects;
    }

    private void Error(YamlNode node, string message) => Error((int)node.Start.Line, message);
    private void Error(int line, string message) => errors.Add(new TemplateProblem(file, line, TemplateProblemKind.Error, message));

    // A missing picture or sound (or a text cut to what a label holds) is reported like any problem, but the
    // template still loads without it: one lost file must not take a whole screen with it.
    private void Missing(int line, TemplateProblemKind kind, string asset, string message) =>
        missing.Add(new TemplateProblem(file, line, kind, message, asset));

    private static string Scalar(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : "";

    private TemplateNode? ParseObject(YamlNode yaml)
    {
        if (yaml is not YamlMappingNode map) { Error(yaml, "an object must be a mapping"); return null; }
        var node = new TemplateNode { Line = (int)map.Start.Line, File = file };
        YamlNode? components = null, animation = null;
        foreach (var (k, v) in map.Children)
        {
            var key = Scalar(k);
            if (!ObjectKeys.Contains(key)) { Error(k, $"unknown key '{key}'"); continue; }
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
                if (spec != null) node.Bindings[evt] = spec;
            }
        if (animation != null) node.Animation = ParseAnimation(animation, node);
        return node;
    }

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
        var kinds = (picture != null ? 1 : 0) + (text != null ? 1 : 0) + (slider != null ? 1 : 0) + (area != null && Bool(area) ? 1 : 0);
        if (kinds > 1) Error(map, "an object has at most one of picture, text, slider, area");
        if (picture != null || (color != null && text == null && slider == null))
        {
            Picture? pic = null;
            if (picture != null)
            {
                var path = Scalar(picture);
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
        missing.Add(new TemplateProblem(file, (int)v.Start.Line, TemplateProblemKind.CutText, $"{LabelSpec.TooLong(text.Length)}; the game shows its first {LabelSpec.MaxLength}"));
        return LabelSpec.Cut(text);
    }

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
                case var code when languages.Written.Any(l => l.Code == code):
                    (texts ??= new Dictionary<string, string>(StringComparer.Ordinal))[code] = LabelText(v);
                    break;
                case "size": size = Float(v); break;
                case "bold": bold = Bool(v); break;
                case "shrink": shrink = Bool(v); break;
                case "group": group = Scalar(v); break;
                case "whole": whole = Bool(v); break;
                case "lineSpacing": spacing = Float(v); break;
                case "color": color = Color(v); break;
                case "align":
                    if (!Enum.TryParse(Scalar(v), true, out align)) Error(v, $"align must be left, center or right, not '{Scalar(v)}'");
                    break;
                case "valign":
                    if (!Enum.TryParse(Scalar(v), true, out valign)) Error(v, $"valign must be top, middle or bottom, not '{Scalar(v)}'");
                    break;
                default: Error(k, $"unknown text key '{Scalar(k)}'"); break;
            }
        }
        if (texts != null && languages.Written.Where(l => !texts.ContainsKey(l.Code)).Select(l => l.Code).ToList() is { Count: > 0 } missing)
            Error(text, $"a text in several languages needs every one: {string.Join(", ", missing.Select(c => $"'{c}'"))} missing");
        return new LabelSpec(value, texts, size, color, align, valign, bold, shrink, spacing, group, whole);
    }

    private void ParseComponents(YamlNode yaml, TemplateNode node)
    {
        if (yaml is not YamlSequenceNode seq) { Error(yaml, "'components' must be a list"); return; }
        foreach (var item in seq)
        {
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
                var field = type.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
                if (field == null || field.IsInitOnly) { Error(k, $"{type.Name} has no field '{fieldName}'"); continue; }
                if (TryConvert(v, field.FieldType, out var value, $"field '{fieldName}' of {type.Name}"))
                    spec.Values.Add((field, value));
            }
            node.Components.Add(spec);
        }
    }

    private BindingSpec? ParseCall(YamlNode yaml, string evt, TemplateNode node)
    {
        var text = Scalar(yaml).Trim();
        var open = text.IndexOf('(');
        var head = open < 0 ? text : text[..open];
        string? argText = null;
        if (open >= 0)
        {
            if (!text.EndsWith(')')) { Error(yaml, $"'{text}': missing ')'"); return null; }
            argText = text[(open + 1)..^1].Trim();
        }
        var dot = head.LastIndexOf('.');
        if (dot <= 0) { Error(yaml, $"'{text}' is not Component.Operation"); return null; }
        var typeName = head[..dot];
        var opName = head[(dot + 1)..];
        var kind = types.Find(typeName);
        if (kind == null) { Error(yaml, $"unknown component '{typeName}' in '{text}'"); return null; }
        var type = kind.Type;
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == opName && m.GetBaseDefinition().DeclaringType != typeof(Component) && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(object) && !m.IsSpecialName && m.GetParameters().Length <= 1)
            .ToArray();
        if (methods.Length == 0) { Error(yaml, $"{typeName} has no operation '{opName}'"); return null; }
        if (methods.Length > 1) { Error(yaml, $"{typeName}.{opName} is ambiguous"); return null; }
        var method = methods[0];
        var ps = method.GetParameters();
        if (ps.Length == 0)
        {
            if (!string.IsNullOrEmpty(argText)) { Error(yaml, $"{typeName}.{opName} takes no argument"); return null; }
            return new BindingSpec(evt, type, method, null, false, (int)yaml.Start.Line);
        }
        if (argText == null) { Error(yaml, $"{typeName}.{opName} needs an argument of type {ps[0].ParameterType.Name}"); return null; }
        var argNode = new YamlScalarNode(Unquote(argText)) { };
        if (!TryConvertScalar(argNode.Value ?? "", ps[0].ParameterType, (int)yaml.Start.Line, out var arg, $"argument of {typeName}.{opName}"))
            return null;
        return new BindingSpec(evt, type, method, arg, true, (int)yaml.Start.Line);
    }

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
                        var target = Get(tm, "target") is { } tg ? Scalar(tg) : node.Name;
                        var propText = Get(tm, "property") is { } pn ? Scalar(pn) : "";
                        if (!Enum.TryParse<TrackProperty>(propText, true, out var prop)) { Error(t, $"track property must be x, y, scale, alpha or active, not '{propText}'"); continue; }
                        var keys = new List<(float, float)>();
                        if (Get(tm, "keys") is YamlSequenceNode ks)
                            foreach (var key in ks)
                            {
                                var pair = Floats(key, 2);
                                if (pair != null) keys.Add((pair[0], pair[1]));
                            }
                        else Error(t, "a track needs 'keys': a list of [time, value]");
                        foreach (var (kk, _) in tm.Children)
                            if (Scalar(kk) is not ("target" or "property" or "keys")) Error(kk, $"unknown track key '{Scalar(kk)}'");
                        spec.Tracks.Add(new TrackSpec(target, prop, keys.OrderBy(x => x.Item1).ToArray()));
                    }
                    break;
                case "events":
                    if (v is not YamlSequenceNode evs) { Error(v, "'events' must be a list"); break; }
                    foreach (var e in evs)
                    {
                        if (e is not YamlMappingNode em || Get(em, "time") is not { } time || Get(em, "call") is not { } call)
                        { Error(e, "an event needs 'time' and 'call'"); continue; }
                        var b = ParseCall(call, "event", node);
                        if (b != null) spec.Events.Add(new AnimationEventSpec(Float(time), b));
                    }
                    break;
                default: Error(k, $"unknown animation key '{Scalar(k)}'"); break;
            }
        }
        return spec;
    }

    // Checks every reference by name once the whole file is known, and binds the object fields left implicit.
    private void Resolve(List<TemplateNode> roots)
    {
        var byName = new Dictionary<string, List<TemplateNode>>(StringComparer.Ordinal);
        foreach (var r in roots)
            foreach (var n in r.SelfAndDescendants())
            {
                if (!byName.TryGetValue(n.Name, out var list)) byName[n.Name] = list = new List<TemplateNode>();
                list.Add(n);
            }

        void Check(ObjectRef r, string what)
        {
            if (r.Name == "self") return;
            if (!byName.TryGetValue(r.Name, out var found)) { Error(r.Line, $"{what}: no object named '{r.Name}'"); return; }
            if (found.Count > 1) { Error(r.Line, $"{what}: duplicate name '{r.Name}' (lines {string.Join(", ", found.Select(f => f.Line))})"); return; }
            var v = found[0].Visual;
            if (r.Want == typeof(Image) && v is not ImageSpec) Error(r.Line, $"{what}: '{r.Name}' has no picture");
            if (r.Want == typeof(Label) && v is not LabelSpec) Error(r.Line, $"{what}: '{r.Name}' has no text");
            if (r.Want == typeof(Slider) && v is not SliderSpec) Error(r.Line, $"{what}: '{r.Name}' has no slider");
        }

        // A used template's references were checked in its own file; here they must still name one object only.
        foreach (var (part, line) in parts)
            foreach (var n in part.AllNodes())
                foreach (var c in n.Components)
                    foreach (var (f, v) in c.Values)
                        foreach (var o in Refs(v))
                            if (o.Name != "self" && byName.TryGetValue(o.Name, out var found) && found.Count > 1)
                                Error(line, $"{part.ResourcePath}: {c.Type.Name}.{f.Name} binds '{o.Name}', a name given more than once here ({string.Join(", ", found.Select(x => x.Where))})");

        foreach (var r in roots.Where(r => parts.All(p => !p.Part.Objects.Contains(r))))
            foreach (var n in r.SelfAndDescendants())
            {
                foreach (var c in n.Components)
                {
                    foreach (var (f, v) in c.Values)
                        foreach (var o in Refs(v)) Check(o, $"{c.Type.Name}.{f.Name}");
                    var given = c.Values.Select(x => x.Field.Name).ToHashSet();
                    foreach (var f in c.Type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                    {
                        if (given.Contains(f.Name) || !IsObjectType(f.FieldType)) continue;
                        if (!byName.TryGetValue(f.Name, out var found)) continue;
                        if (found.Count > 1) { Error(c.Line, $"{c.Type.Name}.{f.Name}: duplicate name '{f.Name}' (lines {string.Join(", ", found.Select(x => x.Line))})"); continue; }
                        var r2 = new ObjectRef(f.Name, f.FieldType, c.Line);
                        Check(r2, $"{c.Type.Name}.{f.Name}");
                        c.Values.Add((f, r2));
                    }
                }
                foreach (var b in n.Bindings.Values)
                    if (b.Arg is ObjectRef o) Check(o, $"{n.Name}.{b.Event}");
                if (n.Animation != null)
                    foreach (var t in n.Animation.Tracks)
                        if (!byName.ContainsKey(t.Target)) Error(n.Line, $"animation track: no object named '{t.Target}'");
            }
    }

    private static IEnumerable<ObjectRef> Refs(object? v)
    {
        if (v is ObjectRef r) yield return r;
        else if (v is IEnumerable e and not string)
            foreach (var x in e) if (x is ObjectRef r2) yield return r2;
    }

    internal static bool IsObjectType(Type t) => t == typeof(SceneObject) || t == typeof(Image) || t == typeof(Label) || t == typeof(Slider);

    private bool TryConvert(YamlNode node, Type type, out object? value, string what)
    {
        value = null;
        var elem = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (elem != null)
        {
            if (node is not YamlSequenceNode seq) { Error(node, $"{what} must be a list"); return false; }
            var items = new List<object?>();
            var ok = true;
            foreach (var item in seq)
            {
                if (item is not YamlScalarNode s) { Error(item, $"{what}: list items must be plain values"); ok = false; continue; }
                if (TryConvertScalar(s.Value ?? "", elem, (int)item.Start.Line, out var v, what)) items.Add(v); else ok = false;
            }
            if (!ok) return false;
            value = new ListValue(elem, type.IsArray, items);
            return true;
        }
        if (node is not YamlScalarNode sc) { Error(node, $"{what} must be a plain value"); return false; }
        return TryConvertScalar(sc.Value ?? "", type, (int)node.Start.Line, out value, what);
    }

    private bool TryConvertScalar(string s, Type type, int line, out object? value, string what)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = s; return true; }
        if (type == typeof(int))
        {
            if (int.TryParse(s, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        }
        else if (type == typeof(float))
        {
            if (float.TryParse(s, NumberStyles.Float, inv, out var f))
            {
                if (float.IsFinite(f) && Math.Abs(f) <= MaxMagnitude) { value = f; return true; }
                Error(line, $"{what}: '{s}' is outside the numbers a template may give (-{MaxMagnitude:0} to {MaxMagnitude:0})");
                return false;
            }
        }
        else if (type == typeof(double))
        {
            if (double.TryParse(s, NumberStyles.Float, inv, out var d))
            {
                if (double.IsFinite(d) && Math.Abs(d) <= MaxMagnitude) { value = d; return true; }
                Error(line, $"{what}: '{s}' is outside the numbers a template may give (-{MaxMagnitude:0} to {MaxMagnitude:0})");
                return false;
            }
        }
        else if (type == typeof(bool))
        {
            if (s is "true" or "false") { value = s == "true"; return true; }
        }
        else if (type == typeof(Rgba))
        {
            if (Rgba.TryParse(s, out var c)) { value = c; return true; }
        }
        else if (type == typeof(Picture))
        {
            if (content.PictureFile(s) == null) Missing(line, TemplateProblemKind.MissingPicture, s, $"{what}: missing picture '{s}'");
            value = new Picture(s);
            return true;
        }
        else if (type == typeof(AudioClip))
        {
            if (content.SoundFile(s) == null) Missing(line, TemplateProblemKind.MissingSound, s, $"{what}: missing sound '{s}'");
            value = new AudioClip(s);
            return true;
        }
        else if (IsObjectType(type))
        {
            value = new ObjectRef(s, type, line);
            return true;
        }
        else
        {
            Error(line, $"{what}: values of type {type.Name} cannot be given in a template");
            return false;
        }
        Error(line, $"{what}: '{s}' is not a {FriendlyName(type)}");
        return false;
    }

    private static string FriendlyName(Type t) =>
        t == typeof(int) ? "whole number" : t == typeof(float) || t == typeof(double) ? "number" : t == typeof(bool) ? "true/false" : t == typeof(Rgba) ? "colour like #rrggbb" : t.Name;

    private bool Bool(YamlNode n)
    {
        var s = Scalar(n);
        if (s is "true" or "false") return s == "true";
        Error(n, $"'{s}' is not true or false");
        return false;
    }

    /// <summary>The largest number a template may give: many times the canvas, yet far from where positions and
    /// sizes stop adding up (1e308 is infinity as a float, and infinity cannot be drawn).</summary>
    public const float MaxMagnitude = 100_000;

    private float Float(YamlNode n)
    {
        if (float.TryParse(Scalar(n), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
        {
            if (float.IsFinite(f) && Math.Abs(f) <= MaxMagnitude) return f;
            Error(n, $"'{Scalar(n)}' is outside the numbers a template may give (-{MaxMagnitude:0} to {MaxMagnitude:0})");
            return 0;
        }
        Error(n, $"'{Scalar(n)}' is not a number");
        return 0;
    }

    private float[]? Floats(YamlNode n, int count)
    {
        if (n is not YamlSequenceNode seq || seq.Children.Count != count) { Error(n, $"expected a list of {count} numbers"); return null; }
        return seq.Children.Select(Float).ToArray();
    }

    private Rgba Color(YamlNode n)
    {
        if (Rgba.TryParse(Scalar(n), out var c)) return c;
        Error(n, $"'{Scalar(n)}' is not a colour like #rrggbb or #rrggbbaa");
        return Rgba.White;
    }
}

/// <summary>A list value of a template field, converted to an array or a List when it is set.</summary>
public sealed record ListValue(Type Element, bool IsArray, IReadOnlyList<object?> Items) : IEnumerable<object?>
{
    public IEnumerator<object?> GetEnumerator() => Items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// The field's value from the resolved items. The element types are the loader's closed set of plain values
    /// and objects, each spelt out here, so no list or array type is made at run time (ahead-of-time builds
    /// cannot make one they did not compile).
    /// </summary>
    public object Build(IReadOnlyList<object?> items)
    {
        if (Element == typeof(string)) return Make<string?>(items);
        if (Element == typeof(int)) return Make<int>(items);
        if (Element == typeof(float)) return Make<float>(items);
        if (Element == typeof(double)) return Make<double>(items);
        if (Element == typeof(bool)) return Make<bool>(items);
        if (Element == typeof(Rgba)) return Make<Rgba>(items);
        if (Element == typeof(Picture)) return Make<Picture?>(items);
        if (Element == typeof(AudioClip)) return Make<AudioClip?>(items);
        if (Element == typeof(SceneObject)) return Make<SceneObject?>(items);
        if (Element == typeof(Image)) return Make<Image?>(items);
        if (Element == typeof(Label)) return Make<Label?>(items);
        if (Element == typeof(Slider)) return Make<Slider?>(items);
        throw new InvalidOperationException($"a list of {Element.Name} is not a template value");
    }

    private object Make<T>(IReadOnlyList<object?> items)
    {
        var typed = items.Select(x => (T)x!);
        return IsArray ? typed.ToArray() : typed.ToList();
    }
}
