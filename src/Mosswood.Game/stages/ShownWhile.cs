using System.Reflection;
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>
/// Shows its object while a condition on the game state holds and hides it otherwise: when the object is
/// created and again after every operation. For pictures that only mirror progress (a served dish, a knob in
/// place), so a room view follows its close-ups without code in the stage's controller. It never changes the
/// state. The object must start visible in its template (a hidden object's components only wake when shown).
///
/// <c>when</c> is a list of terms separated by spaces, all of which must hold:
///   <c>eat_dish</c>, <c>!clear_dish</c>     a progress flag (or any true/false field of Global) set, or not;
///   <c>status4=used</c>, <c>status3!=</c>   an item's status is, or is not, a value ("" not found, "got", "used");
///   <c>knob_status=left</c>                  any text field of Global.
/// </summary>
public sealed class ShownWhile : Component
{
    public string when = "";

    private Func<Global, bool>[] terms = Array.Empty<Func<Global, bool>>();

    public override void Awake()
    {
        var problems = new List<string>();
        terms = Parse(when, problems);
        foreach (var p in problems) LogError($"ShownWhile on '{Owner.Name}': {p}; the object stays hidden.");
        if (problems.Count > 0) terms = new Func<Global, bool>[] { _ => false };
        Engine.Settled += Evaluate;
        Evaluate();
    }

    public override void OnDestroy() => Engine.Settled -= Evaluate;

    private void Evaluate()
    {
        if (Global.instance is not { } g) return;
        var shown = terms.All(t => t(g));
        if (shown == Owner.ActiveSelf) return;
        if (shown) Owner.Show();
        else Owner.Hide();
    }

    /// <summary>The terms of a condition; what cannot be read is named in <paramref name="problems"/>.</summary>
    public static Func<Global, bool>[] Parse(string condition, List<string> problems)
    {
        var list = new List<Func<Global, bool>>();
        var words = condition.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) problems.Add("the condition 'when' is empty");
        foreach (var word in words)
            if (Term(word) is { } t) list.Add(t);
            else problems.Add($"'{word}' is not a term about the game state");
        return list.ToArray();
    }

    private static Func<Global, bool>? Term(string word)
    {
        var eq = word.IndexOf('=');
        if (eq < 0)
        {
            var negate = word.StartsWith('!');
            var name = negate ? word[1..] : word;
            if (Field(name) is not { } f || f.FieldType != typeof(bool)) return null;
            return g => (bool)f.GetValue(g)! != negate;
        }
        var not = eq > 0 && word[eq - 1] == '!';
        var key = word[..(not ? eq - 1 : eq)];
        var value = word[(eq + 1)..];
        if (key.StartsWith("status", StringComparison.Ordinal) && int.TryParse(key.AsSpan(6), out var item))
        {
            if (item < 0 || item > 20) return null;
            return g => ((g.status[item] ?? "") == value) != not;
        }
        if (Field(key) is not { } s || s.FieldType != typeof(string)) return null;
        return g => (((string?)s.GetValue(g) ?? "") == value) != not;
    }

    private static FieldInfo? Field(string name) => typeof(Global).GetField(name, BindingFlags.Public | BindingFlags.Instance);
}
