/*
 * Checks how YAML templates become scene objects: errors with file and line, templates used inside
 * others, stage height from the settings, names checked before they become paths, and values bound
 * to component fields. Most tests write a small content folder through Fixture, build a host on
 * it, then load a template and read its errors and the host's log. The YAML stands in one-line
 * strings, so an expected line number is found by counting the \n marks before the faulty key.
 * Some problems make LoadTemplate return null, while others are reported and leave the template
 * usable; the tests keep these two outcomes apart.
 */
using Mosswood.Platform;

namespace Mosswood.Platform.Tests;

public class TemplateTests
{
    public static TheoryData<string, string> BrokenTemplates => new()
    {
        { "objects:\n  - name: a\n    tap: Spawner.NoSuchThing\n", "3: Spawner has no operation 'NoSuchThing'" },
        { "objects:\n  - name: a\n    components:\n      - type: Probe\n        lable: x\n", "5: Probe has no field 'lable'" },
        { "objects:\n  - name: a\n    components:\n      - type: Nope\n", "4: unknown component 'Nope'" },
        { "objects:\n  - name: a\n    rect: [0, 0, wide, 10]\n", "3: 'wide' is not a number" },
        { "objects:\n  - name: a\n    components:\n      - type: Timed2\n        count: lots\n", "5: field 'count' of Timed2: 'lots' is not a whole number" },
        { "objects:\n  - name: a\n    components: [Spawner]\n    children:\n      - name: victim\n      - name: victim\n", "duplicate name 'victim'" },
        { "objects:\n  - name: a\n    colour: \"#fff\"\n", "3: unknown key 'colour'" },
        { "objects:\n  - name: a\n    tap: Probe.Start\n", "Probe has no operation 'Start'" },
        { "objects:\n  - name: a\n    tap: Timed2.Take\n", "Timed2.Take needs an argument of type Int32" },
        { "objects:\n  - name: a\n    tap: Timed2.Take(seven)\n", "'seven' is not a whole number" },
        { "objects:\n  - name: a\n  bad: [\n", "YAML syntax error" },
        // Syntax errors the parser reports in other ways than its own exception: each is still file:line.
        { "objects:\n  - name: a\n    rect: [0, 0, 10, 10\n    children:\n      - name: b\n", "YAML syntax error" },
        { "objects:\n  - name: a\n    rect: [0, 0, 10, 10\n    children: []\n", "YAML syntax error" },
        { "objects:\n  - &a\n    name: a\n    children: [*b]\n", "YAML syntax error" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_broken_template_is_reported_with_file_and_line_and_counts_as_missing(string yaml, string expected)
    {
        var host = Fixture.Host(Fixture.ContentWith("gameScenes/broken", yaml));
        Assert.Null(host.Engine.LoadTemplate("gameScenes/broken"));
        var errors = host.Engine.TemplateErrors("gameScenes/broken");
        // One and the same entry must carry both the file prefix and the expected words; further
        // entries are allowed, since one mistake may lead to several messages.
        Assert.Contains(errors, e => e.StartsWith("content/gameScenes/broken.yaml:", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
        Assert.Contains(host.Log.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_picture_is_reported_but_the_template_still_loads()
    {
        var host = Fixture.Host(Fixture.ContentWith("gameScenes/lost", "objects:\n  - name: a\n    picture: pictures/missing\n"));
        Assert.NotNull(host.Engine.LoadTemplate("gameScenes/lost"));
        // Assert.Single returns the only element, so this line checks the count and the exact text
        // together.
        Assert.Equal("content/gameScenes/lost.yaml:3: missing picture 'pictures/missing'", Assert.Single(host.Engine.TemplateErrors("gameScenes/lost")));
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void All_problems_of_a_file_are_collected()
    {
        var host = Fixture.Host(Fixture.ContentWith("gameScenes/broken",
            "objects:\n  - name: a\n    tap: Spawner.Nope\n    picture: pictures/missing\n    wat: 1\n"));
        Assert.Equal(3, host.Engine.TemplateErrors("gameScenes/broken").Count);
    }

    /// <summary>
    /// Puts a screen and the part it may use into one content folder and returns its root, so that
    /// both files exist before a host is built on it.
    /// </summary>
    private static string WithPart(string screen, string part)
    {
        var root = Fixture.ContentWith("screens/Main", screen);
        Directory.CreateDirectory(Path.Combine(root, "ui"));
        File.WriteAllText(Path.Combine(root, "ui", "Part.yaml"), part);
        return root;
    }

    private const string Part = "objects:\n  - name: panel\n    components: [Spawner]\n    children:\n      - name: victim\n        tap: Spawner.Spawn\n  - name: second\n";

    [Fact]
    public void A_used_template_brings_its_objects_in_its_place_with_their_own_file_and_line()
    {
        var host = Fixture.Host(WithPart("objects:\n  - name: before\n  - use: ui/Part\n  - name: after\n", Part));
        var screen = host.Engine.LoadTemplate("screens/Main")!;
        // Objects has the part's top-level objects spliced in where the use line stood, while
        // OwnObjects keeps only those written in the screen itself. The nested victim is in
        // neither list.
        Assert.Equal(new[] { "before", "panel", "second", "after" }, screen.Objects.Select(o => o.Name));
        Assert.Equal(new[] { "before", "after" }, screen.OwnObjects.Select(o => o.Name));
        Assert.Equal(new[] { "ui/Part" }, screen.Uses);
        // One file read once, shared by every screen that uses it.
        Assert.Same(host.Engine.LoadTemplate("ui/Part")!.Objects[0], screen.Objects[1]);

        host.LoadScreen("Main");
        host.Step();
        var victim = host.Find("victim")!;
        Assert.Equal("content/ui/Part.yaml:5", victim.Source);
        Assert.Equal("content/screens/Main.yaml:4", host.Find("after")!.Source);
        // The part's fields and bindings work as if it were written in the screen.
        Assert.Same(victim, host.Find("panel")!.GetComponent<Spawner>()!.victim);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Rows ending in true lose only the used part, because it is not found or does not load; rows
    /// ending in false refuse the whole screen, because the use itself breaks a rule or makes a
    /// name ambiguous.
    /// </summary>
    public static TheoryData<string, string, string, bool> BrokenUses => new()
    {
        // what the screen says, what the part says, the problem, whether the screen still loads
        { "objects:\n  - name: a\n  - use: ui/Nope\n", Part, "content/screens/Main.yaml:3: uses 'ui/Nope', which is no template", true },
        { "objects:\n  - name: a\n  - use: ../../etc/passwd\n", Part, "content/screens/Main.yaml:3: uses '../../etc/passwd', which is no template", true },
        { "objects:\n  - name: a\n  - use: ui/Part\n", "objects:\n  - name: b\n    tap: Spawner.Nope\n", "content/screens/Main.yaml:3: uses 'ui/Part', which does not load", true },
        { "objects:\n  - name: a\n  - use: screens/Main\n", Part, "content/screens/Main.yaml:3: a template cannot use itself", false },
        { "objects:\n  - name: a\n  - use: ui/Part\n", "objects:\n  - name: b\n  - use: ui/Other\n", "content/screens/Main.yaml:3: 'ui/Part' uses", false },
        { "objects:\n  - name: a\n  - use: ui/Part\n    rect: [0, 0, 10, 10]\n", Part, "content/screens/Main.yaml:4: 'use' stands alone", false },
        { "objects:\n  - name: a\n    children:\n      - use: ui/Part\n", Part, "content/screens/Main.yaml:4: 'use' stands only in the top-level objects list", false },
        // A name of the screen that a field of the part would bind to instead: refused, not bound at random.
        { "objects:\n  - name: victim\n  - use: ui/Part\n", Part, "content/screens/Main.yaml:3: ui/Part: Spawner.victim binds 'victim', a name given more than once here", false },
    };

    [Theory]
    [MemberData(nameof(BrokenUses))]
    public void A_use_that_cannot_be_followed_is_reported_at_its_line(string screen, string part, string expected, bool loads)
    {
        var root = WithPart(screen, part);
        // Written for every row but needed by the one whose part uses ui/Other: the file exists
        // and is valid, so that row fails for the nesting and not for a missing template.
        File.WriteAllText(Path.Combine(root, "ui", "Other.yaml"), "objects:\n  - name: c\n");
        var host = Fixture.Host(root);
        Assert.Equal(loads, host.Engine.LoadTemplate("screens/Main") != null);
        Assert.Contains(host.Engine.TemplateErrors("screens/Main"), e => e.StartsWith(expected, StringComparison.Ordinal));
        // A screen that still loads keeps its own object and gains nothing from the use that
        // failed.
        if (loads) Assert.Equal(new[] { "a" }, host.Engine.LoadTemplate("screens/Main")!.Objects.Select(o => o.Name));
    }

    // The game tells the engine how tall its stage is; what it says is checked, the canvas is the fallback.
    [Theory]
    [InlineData(null, 720f, false)]
    [InlineData("560", 560f, false)]
    [InlineData("1e308", 720f, true)]
    [InlineData("-4", 720f, true)]
    [InlineData("tall", 720f, true)]
    public void The_stage_height_comes_from_the_settings(string? height, float expected, bool logged)
    {
        var root = Fixture.ContentWith("gameScenes/child", "objects:\n  - name: a\n");
        // With a null height no settings file is written, which gives 720 without an error. The
        // other texts go in as they are: 1e308 is a number but lies beyond the range of a float,
        // so it falls back to 720 and is logged, as -4 and "tall" are.
        if (height != null) File.WriteAllText(Path.Combine(root, "settings.yaml"), $"layout:\n  stage_height: {height}\n");
        var host = Fixture.Host(root);
        Assert.Equal(expected, host.Engine.StageHeight);
        Assert.Equal(logged, host.Log.Errors.Any(e => e.Contains("layout.stage_height", StringComparison.Ordinal)));
        Assert.True(host.Engine.CoversStage(1280, expected));
        // The width stays at 1280, so the height alone decides: for a stage of 560, a height of
        // 560 covers it and 448 does not.
        Assert.False(host.Engine.CoversStage(1280, expected * 0.8f));
    }

    /// <summary>
    /// Only the exact name is found. A change of case, a step up with "..", an extension, an empty
    /// last part, a leading slash or a space each give null, even where the path would stay inside
    /// the content folder.
    /// </summary>
    [Theory]
    [InlineData("gameScenes/child", true)]
    [InlineData("gameScenes/Child", false)]
    [InlineData("gameScenes/../screens/Second", false)]
    [InlineData("gameScenes/../../etc/passwd", false)]
    [InlineData("gameScenes/child.yaml", false)]
    [InlineData("gameScenes/", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("gameScenes/room 1", false)]
    public void Stage_names_are_checked_before_they_become_paths(string path, bool found)
    {
        var content = new ContentStore(Fixture.ContentRoot);
        Assert.Equal(found, content.TemplateFile(path) != null);
    }

    [Fact]
    public void Fields_bind_by_name_and_lists_and_values_are_given()
    {
        var host = Fixture.Host(Fixture.ContentWith("gameScenes/fields",
            "objects:\n  - name: a\n    components:\n      - type: Timed2\n        count: 3\n        names: [x, y]\n        other: b\n    children:\n      - name: victim\n        picture: pictures/dot\n      - name: b\n        text: hello\n"));
        var t = host.Engine.LoadTemplate("gameScenes/fields");
        Assert.NotNull(t);
        // Instantiate is called straight from the test and not through a host method, so the
        // engine is made current first.
        host.Engine.MakeCurrent();
        var obj = host.Engine.Instantiate(t!, null);
        var c = obj.GetComponent<Timed2>()!;
        Assert.Equal(3, c.count);
        Assert.Equal(new[] { "x", "y" }, c.names);
        // The YAML gives victim no value, so it binds to the object of the same name; other is
        // given "b" and so reaches the Label of that object instead of looking for one named
        // other.
        Assert.Equal("victim", c.victim!.Name);
        Assert.Equal("hello", c.other!.Text);
    }
    /// <summary>
    /// Pairs an element type with a sample value. The scene types use null, which is enough because
    /// the items are only passed through and compared.
    /// </summary>
    public static TheoryData<Type, object?> ListElements => new()
    {
        { typeof(string), "a" }, { typeof(int), 7 }, { typeof(float), 0.5f }, { typeof(double), 2.5 }, { typeof(bool), true },
        { typeof(Rgba), Rgba.White }, { typeof(Picture), new Picture("pictures/dot") }, { typeof(AudioClip), new AudioClip("sounds/a") },
        { typeof(SceneObject), null }, { typeof(Image), null }, { typeof(Label), null }, { typeof(Slider), null },
    };

    [Theory]
    [MemberData(nameof(ListElements))]
    public void A_list_value_becomes_an_array_or_a_list_of_its_own_element_type(Type element, object? item)
    {
        var items = new[] { item, item };
        // The flag chooses the shape: true builds an array, false a List. The exact type is
        // checked because a string[] field, for example, cannot hold an object[], even one filled
        // with strings.
        var array = new ListValue(element, true, items).Build(items);
        Assert.Equal(element.MakeArrayType(), array.GetType());
        Assert.Equal(items, ((System.Collections.IEnumerable)array).Cast<object?>());
        var list = new ListValue(element, false, items).Build(items);
        Assert.Equal(typeof(List<>).MakeGenericType(element), list.GetType());
        Assert.Equal(2, ((System.Collections.IList)list).Count);
    }
}

/// <summary>
/// Gives the template tests one field of each kind they bind: a number, a list, an object found by
/// its own name and a component of another object. Renaming a member breaks the YAML texts and
/// expected messages that spell it out.
/// </summary>
public sealed class Timed2 : Component
{
    public int count;
    public string[] names = Array.Empty<string>();
    public SceneObject? victim;
    public Label? other;
    /// <summary>
    /// Its int parameter is what the tap rows rely on: "Timed2.Take" alone lacks the argument, and
    /// "Timed2.Take(seven)" has one that does not convert.
    /// </summary>
    public void Take(int n) => count = n;
}
