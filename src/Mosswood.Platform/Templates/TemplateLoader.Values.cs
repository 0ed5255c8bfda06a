/*
 * Turns the YAML values of a template into typed .NET values. The converters for component fields
 * and call arguments answer true or false, while the short ones for an object's own keys report a
 * problem and hand back a default. Either way the recorded error makes Load refuse the file, so
 * such a default never reaches a built screen. Object names come out as ObjectRef and lists as
 * ListValue: Resolve checks the names later, and TemplateInstantiator swaps them for real objects
 * and calls ListValue.Build.
 */
using System.Collections;
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Mosswood.Platform;

// The plain values a template gives (numbers, true/false, colours, pictures, sounds, objects by name, lists of
// them), converted to the field's type or reported with their line.
public sealed partial class TemplateLoader
{
    /// <summary>
    /// When this returns false the error is already recorded, so the caller only has to drop the
    /// value. A missing picture or sound still counts as converted.
    /// </summary>
    private bool TryConvert(YamlNode node, Type type, out object? value, string what)
    {
        value = null;
        // The element type for an array or a List, otherwise null: int[] and List<int> both give
        // int, while a plain int gives null and is read as a single value below.
        var elem = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (elem != null)
        {
            if (node is not YamlSequenceNode seq) { Error(node, $"{what} must be a list"); return false; }
            var items = new List<object?>();
            var ok = true;
            foreach (var item in seq)
            {
                // A bad item does not end the loop, so one pass reports the other bad items of the
                // list too.
                if (item is not YamlScalarNode s) { Error(item, $"{what}: list items must be plain values"); ok = false; continue; }
                if (TryConvertScalar(s.Value ?? "", elem, (int)item.Start.Line, out var v, what)) items.Add(v); else ok = false;
            }
            if (!ok) return false;
            // The real array or List cannot be made yet: its items may be ObjectRefs, whose
            // objects exist only once the template is instantiated.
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
            // Text that does not parse falls through to the shared error at the end of the method.
            // That includes overflow: 3000000000 is reported as not a whole number.
            if (int.TryParse(s, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        }
        else if (type == typeof(float))
        {
            if (float.TryParse(s, NumberStyles.Float, inv, out var f))
            {
                // A number that parses but lies out of range gets its own message: 250000 is
                // refused here, while 'abc' goes on to the shared error below.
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
            // Only these two lower-case spellings pass; 'True' or 'yes' ends in the shared error.
            if (s is "true" or "false") { value = s == "true"; return true; }
        }
        else if (type == typeof(Rgba))
        {
            if (Rgba.TryParse(s, out var c)) { value = c; return true; }
        }
        else if (type == typeof(Picture))
        {
            // A missing file does not fail the conversion: the problem goes to the missing list
            // and the field still gets a Picture with that path.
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
            // The name is not looked up here, since the object may stand further down the file.
            // The wanted type travels along so that Resolve can check that the object has such a
            // visual.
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

    /// <summary>
    /// Returns false for a bad value too, but then an error is recorded and the template is
    /// refused.
    /// </summary>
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

    /// <summary>
    /// Float has the same limits as the float case of TryConvertScalar. The 0 returned on failure
    /// only lets parsing go on to find further problems.
    /// </summary>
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

    /// <summary>
    /// Null means the wrong shape or count. A bad number inside a list of the right length becomes
    /// 0 with its own error, so a result that is not null does not prove the numbers were good.
    /// </summary>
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
    /// <summary>
    /// Enumerates the unresolved items, which is how Refs in the loader finds the ObjectRefs inside
    /// a list.
    /// </summary>
    public IEnumerator<object?> GetEnumerator() => Items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// The field's value from the resolved items. The element types are the loader's closed set of plain values
    /// and objects, each spelt out here, so no list or array type is made at run time (ahead-of-time builds
    /// cannot make one they did not compile).
    /// </summary>
    public object Build(IReadOnlyList<object?> items)
    {
        // A type newly accepted by TryConvertScalar needs a line here as well, or a list of it
        // passes loading and throws when the template is instantiated.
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
        // Unboxing needs the exact type, which holds because TryConvertScalar boxes each value as
        // the element type. A null from an unresolved object passes for the class types.
        var typed = items.Select(x => (T)x!);
        return IsArray ? typed.ToArray() : typed.ToList();
    }
}
