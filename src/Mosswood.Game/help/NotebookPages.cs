using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Where a clue shows while the player looks at it: an object of a stage (or of an item view, Stage
/// null) that is on screen, and which look of the clue that is.</summary>
public readonly record struct ClueSighting(string? Stage, string Object, int Look);

/// <summary>
/// One page of the notebook: a clue, the place it is in, the lock it opens, and how the game knows the player saw
/// it. The picture is a look-only copy of the clue's own view (<see cref="Template"/>, its object
/// <see cref="Node"/>), cropped to <see cref="Crop"/> (in the coordinates that object's rect is given in).
/// <see cref="Proven"/> reads the saved progress (the state and the stage it was saved on) and gives the latest look
/// the player must have seen, or -1 when nothing saved proves the clue was ever on screen; <see cref="Sightings"/>
/// add what this run saw. <see cref="Shows"/> lists, per look, the copied objects shown (a leading '!' hides one);
/// <see cref="Live"/>, what the player set themselves and so saw as it stands (the knob's position).
/// </summary>
public sealed record NotebookPage(
    string Id,
    string Template,
    string Node,
    RectF Crop,
    Func<Global, string, int> Proven,
    Func<Global, bool> Solved,
    ClueSighting[] Sightings,
    string[][] Shows,
    Func<Global, IEnumerable<string>>? Live = null)
{
    /// <summary>The text key of the place's name.</summary>
    public string PlaceKey => "notebook.place." + Id;

    /// <summary>The latest look there is.</summary>
    public int LastLook => Math.Max(0, Shows.Length - 1);
}

/// <summary>Every clue the notebook can hold, in the order the game lets them be found. A clue that is part of its
/// own lock (the lid's hollows, the letter floor) has no page: the player is looking at it while solving.</summary>
public static class NotebookPages
{
    // Stages the player can reach from the counter machine without passing the dining room.
    private static readonly HashSet<string> BeyondDiningRoom = new(StringComparer.Ordinal)
    {
        "room3", "room3_machine", "room3_window", "room3_fence", "room3_ele", "room5", "room5_sofa",
        "room6", "room6_button", "room6_shelf", "room6_table",
    };

    // Stages reached only through the entrance (where the shade shows once the padlock holds it down).
    private static readonly HashSet<string> Outside = new(StringComparer.Ordinal)
    {
        "scene1", "scene2", "scene3", "scene4", "staires_animation", "open_animation",
    };

    // Inside the restaurant at all, so past the wall clock of the hall: a stage inside, or anything found or done
    // beyond the door.
    private static bool Inside(Global g, string stage) =>
        g.IsUsed(Items.Invitation) && (stage.StartsWith("room", StringComparison.Ordinal) ||
            Enumerable.Range(0, g.status.Length).Any(i => i != Items.Invitation && g.WasTaken(i)) ||
            Global.FlagNames.Any(g.GetFlag));

    private static int If(bool proven, int look = 0) => proven ? look : -1;

    private static readonly RectF Panel = new(240, 40, 800, 480);

    public static readonly IReadOnlyList<NotebookPage> All = new NotebookPage[]
    {
        // The glass: seen once the menu left the table; the ice shows its grid after the tap.
        new("glass", "gameScenes/room2_table", "up_water", Panel,
            (g, _) => g.glass_ok ? 1 : -1,
            g => g.icebutton,
            new ClueSighting[] { new("room2_table", "before", 0), new("room2_table", "after", 1) },
            // The glint only says the glass can be clicked: no part of the clue.
            new[] { new[] { "before", "!after", "!glass_up_glint" }, new[] { "!before", "after", "!glass_up_glint" } }),
        new("wall_clock", "gameScenes/room1", "up_clock", Panel,
            (g, stage) => If(Inside(g, stage)),
            g => g.room4box_ok,
            new ClueSighting[] { new("room1", "room1", 0), new("room1_after", "room1_after", 0) },
            new[] { new[] { "up_clock" } }),
        new("digital_clock", "gameScenes/room2_table", "up_clock2", Panel,
            (g, _) => If(g.clear_dish),
            g => g.room4box_ok,
            new ClueSighting[] { new("room2_table", "clock2", 0) },
            new[] { new[] { "up_clock2" } }),
        new("machine", "gameScenes/room3_machine", "room3_machine", new(320, 40, 640, 384),
            (g, _) => If(g.IsUsed(Items.Knob)),
            g => g.drawer2_open,
            new ClueSighting[] { new("room3_machine", "room3_machine", 0) },
            new[] { new[] { "!button_off", "!button_left", "!button_up", "!button_right" } },
            g => g.IsUsed(Items.Knob) && g.knob_status is "off" or "left" or "up" or "right" ? new[] { "button_" + g.knob_status } : Array.Empty<string>()),
        // The lamps the knob lights: a lamp was seen once the knob stood at it and the player has since walked
        // where it shows.
        new("lamp_green", "gameScenes/room2", "room2", new(955, 50, 280, 168),
            (g, stage) => If(g.knob_status == "left" && g.IsUsed(Items.Knob) && !BeyondDiningRoom.Contains(stage)),
            g => g.drawer2_open,
            new ClueSighting[] { new("room2", "green", 0) },
            new[] { new[] { "green" } }),
        new("lamp_yellow", "gameScenes/room3", "room3", new(10, 0, 280, 168),
            (g, stage) => If(g.knob_status == "up" && g.IsUsed(Items.Knob) && stage != "room3_machine"),
            g => g.drawer2_open,
            new ClueSighting[] { new("room3", "ye", 0) },
            new[] { new[] { "ye", "!red" } }),
        new("lamp_red", "gameScenes/room3", "room3", new(210, 0, 280, 168),
            (g, stage) => If(g.knob_status == "right" && g.IsUsed(Items.Knob) && stage != "room3_machine"),
            g => g.drawer2_open,
            new ClueSighting[] { new("room3", "red", 0) },
            new[] { new[] { "red", "!ye" } }),
        // Taking an item opens its view.
        new("flyer", "about/Item5", "Item5_view", new(300, 152, 680, 408),
            (g, _) => If(g.WasTaken(Items.Flyer)),
            g => g.item6_open,
            new ClueSighting[] { new(null, "Item5_view", 0) },
            new[] { Array.Empty<string>() }),
        // The shade shows its grid outside only: the padlock holds it and the player has been out since, which only a
        // stage outside (or the solved buttons) proves.
        new("shade", "gameScenes/scene3", "scene3", new(304, 20, 672, 403),
            (g, stage) => If(g.IsUsed(Items.Padlock) && (Outside.Contains(stage) || g.room6button_ok)),
            g => g.room6button_ok,
            new ClueSighting[] { new("scene3", "after_window", 0), new("scene2", "after_window2", 0) },
            new[] { new[] { "after_window", "!underwindow" } }),
        // The photograph is used up with the pencil even when it was never picked up; then only the lifted dish
        // proves it was seen.
        new("photograph", "about/Item9", "Item9_view", new(328, 20, 624, 520),
            (g, _) => If(g.Has(Items.Photograph) || (g.IsUsed(Items.Photograph) && g.maindish)),
            g => g.fruitsbutton,
            new ClueSighting[] { new(null, "Item9_view", 0) },
            new[] { Array.Empty<string>() }),
        new("wall", "gameScenes/room5_sofa", "up_paint2", Panel,
            (g, _) => If(g.IsUsed(Items.Pencil)),
            g => g.fruitsbutton,
            new ClueSighting[] { new("room5_sofa", "paint2", 0) },
            new[] { new[] { "up_paint2" } }),
        new("shelf", "gameScenes/room6_shelf", "up_shelf", new(40, 60, 1200, 440),
            (g, _) => If(g.pushbutton_ok),
            g => g.pushbutton_ok,
            new ClueSighting[] { new("room6_shelf", "up_shelf", 0) },
            new[] { new[] { "up_shelf" } }),
        // The plants as they grow: the sprout and the young plants are seen on the visit that makes them; the grown
        // ones only once the player is back in the room (or has solved their lock).
        new("plants", "gameScenes/room9", "room9", new(330, 30, 620, 500),
            (g, stage) => g.finish_leaf && (stage == "room9" || g.room10leaf_ok) ? 2 : g.futaba_water_move ? 1 : g.seed_water_move ? 0 : -1,
            g => g.room10leaf_ok,
            new ClueSighting[] { new("room9", "futaba", 0), new("room9", "leaf1", 1), new("room9", "leaf2", 2) },
            new[]
            {
                new[] { "soil", "!tile_letters", "!triangle_small", "futaba", "!leaf1", "!leaf2" },
                new[] { "soil", "!tile_letters", "!triangle_small", "!futaba", "leaf1", "!leaf2" },
                new[] { "soil", "!tile_letters", "!triangle_small", "!futaba", "!leaf1", "leaf2" },
            }),
    };

    public static NotebookPage? Find(string id) => All.FirstOrDefault(p => p.Id == id);
}
