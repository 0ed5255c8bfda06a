using System.Collections;
using System.Numerics;

namespace Mosswood.Platform;

/// <summary>Builds the objects of a template: tree, visuals, components with their field values, bindings.</summary>
internal static class TemplateInstantiator
{
    /// <summary>A copy of one object of a template and what lies on it, for looking at only: its pictures and
    /// texts as the template gives them, but no components, bindings or animation, nothing that blocks or catches
    /// the pointer, and each name prefixed so a search by name never finds the copy instead of the original.
    /// Objects <paramref name="leaveOut"/> picks are not copied, nor anything on them.</summary>
    public static SceneObject CreateLook(Engine engine, Template template, TemplateNode root, string prefix, Func<TemplateNode, bool> leaveOut)
    {
        var file = engine.Content.Relative(template.File);
        SceneObject Build(TemplateNode n)
        {
            var o = new SceneObject(engine, prefix + n.Name)
            {
                Source = $"{file}:{n.Line}",
                TemplatePath = template.ResourcePath,
            };
            Lay(o, n, lookOnly: true);
            foreach (var c in n.Children)
                if (!leaveOut(c)) Build(c).SetParentSilently(o);
            return o;
        }
        return Build(root);
    }

    /// <summary>An object's place, size, scale, alpha, active flag and visual as its node gives them; a copy for
    /// looking at only gets no slider and no tap area.</summary>
    private static void Lay(SceneObject o, TemplateNode n, bool lookOnly)
    {
        o.LocalPosition = new Vector2(n.X, n.Y);
        o.Size = new Vector2(n.W, n.H);
        o.LocalScale = n.Scale;
        o.Alpha = n.Alpha;
        if (!n.Active) o.SetActive(false);
        o.Visual = n.Visual switch
        {
            ImageSpec i => new Image { Picture = i.Picture, Color = i.Color, PreserveAspect = i.PreserveAspect },
            LabelSpec l => new Label
            {
                Text = l.Text, FontSize = l.Size, Color = l.Color, Align = l.Align, VAlign = l.VAlign, Bold = l.Bold,
                ShrinkToFit = l.Shrink, LineSpacing = l.LineSpacing, Texts = l.Texts, SizeGroup = l.Group, Whole = l.Whole,
            },
            SliderSpec s when !lookOnly => new Slider { Min = s.Min, Max = s.Max, Value = s.Value },
            AreaSpec when !lookOnly => new TapArea(),
            _ => null,
        };
    }

    public static List<SceneObject> Create(Engine engine, Template template)
    {
        var byNode = new Dictionary<TemplateNode, SceneObject>();
        var byName = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var roots = new List<SceneObject>();

        SceneObject Build(TemplateNode n, SceneObject? parent)
        {
            var o = new SceneObject(engine, n.Name)
            {
                Tag = n.Tag,
                Blocks = n.Blocks,
                KeepAcrossScreens = n.Keep,
                Source = n.Where,
                TemplatePath = template.ResourcePath,
                Cursor = n.Cursor,
            };
            Lay(o, n, lookOnly: false);
            byNode[n] = o;
            byName.TryAdd(n.Name, o);
            if (parent != null) o.SetParentSilently(parent);
            foreach (var c in n.Children) Build(c, o);
            return o;
        }

        foreach (var n in template.Objects) roots.Add(Build(n, null));

        object? Resolve(object? value, SceneObject self)
        {
            switch (value)
            {
                case ObjectRef r:
                    var o = r.Name == "self" ? self : byName.GetValueOrDefault(r.Name);
                    if (o == null) return null;
                    if (r.Want == typeof(Image)) return o.Image;
                    if (r.Want == typeof(Label)) return o.Label;
                    if (r.Want == typeof(Slider)) return o.Slider;
                    return o;
                case ListValue l:
                    return l.Build(l.Items.Select(x => Resolve(x, self)).ToArray());
                default:
                    return value;
            }
        }

        // Components first (in tree order), so that bindings can find them.
        var made = new List<(TemplateNode Node, SceneObject Obj)>();
        foreach (var (n, o) in byNode)
        {
            foreach (var spec in n.Components)
            {
                var c = spec.Kind.Create();
                foreach (var (field, value) in spec.Values) field.SetValue(c, Resolve(value, o));
                c.Owner = o;
                o.componentList.Add(c);
            }
            if (n.Animation != null)
            {
                var a = new Animator();
                a.Configure(n.Animation, name => byName.GetValueOrDefault(name), o);
                a.Owner = o;
                o.componentList.Add(a);
            }
            made.Add((n, o));
        }
        foreach (var (_, o) in made)
            foreach (var c in o.componentList) engine.StampCreation(c);

        Component? FindTarget(SceneObject from, Type type)
        {
            for (var o = from; o != null; o = o.Parent)
                foreach (var c in o.componentList)
                    if (type.IsInstanceOfType(c)) return c;
            foreach (var r in roots)
                foreach (var o in r.SelfAndDescendants())
                    foreach (var c in o.componentList)
                        if (type.IsInstanceOfType(c)) return c;
            return null;
        }

        foreach (var (n, o) in made)
        {
            foreach (var (evt, spec) in n.Bindings)
                o.bindings[evt] = new Binding(spec, FindTarget(o, spec.ComponentType), Resolve(spec.Arg, o));
            if (n.Animation != null)
            {
                var animator = o.GetComponent<Animator>()!;
                foreach (var e in n.Animation.Events)
                    animator.AddEvent(e.Time, new Binding(e.Call, FindTarget(o, e.Call.ComponentType), Resolve(e.Call.Arg, o)));
            }
        }
        return roots;
    }
}
