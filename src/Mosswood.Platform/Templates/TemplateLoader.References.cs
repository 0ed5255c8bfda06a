using System.Collections;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Mosswood.Platform;

// Where a template reaches beyond one object: the templates it uses (use:) and the references by name between its
// objects, checked once the whole file is known.
public sealed partial class TemplateLoader
{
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
}
