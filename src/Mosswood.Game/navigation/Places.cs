namespace Mosswood.Game;

/// <summary>A stage of the game: its name (its template is gameScenes/<c>Stage</c>.yaml), the move operation of
/// <see cref="MoveMethod"/> that shows it, if any, and the controller that shows it from its own code, if any.</summary>
public sealed record Place(string Stage, string? Move = null, string? ShownBy = null);

/// <summary>
/// Every stage of the game, in one table: the navigation's operations, the content lint and the tests read it,
/// so a stage is added here and the checks find every other place it needs. The screens the code loads by name
/// are listed beside it.
/// </summary>
public static class Places
{
    /// <summary>Where a new game starts, and where a continue goes when the saved stage cannot be shown.</summary>
    public const string FirstStage = "scene1";

    public static readonly IReadOnlyList<Place> All = new Place[]
    {
        new("scene1", nameof(MoveMethod.Gotoscene1)),
        new("scene2", nameof(MoveMethod.Gotoscene2), ShownBy: nameof(Scene2_upManager)),
        new("scene2_up", nameof(MoveMethod.Gotoscene2_up)),
        new("scene3", nameof(MoveMethod.Gotoscene3)),
        new("scene4", nameof(MoveMethod.Gotoscene4), ShownBy: "the animations' end"),
        new("staires_animation", nameof(MoveMethod.Gotoscene4)),
        new("open_animation", ShownBy: nameof(Scene4Manager)),
        new("room1", nameof(MoveMethod.Gotoroom1)),
        new("room1_after", nameof(MoveMethod.Gotoroom1)),
        new("room1_drawer", nameof(MoveMethod.Gotoroom1_drawer)),
        new("room1_ondrawer", nameof(MoveMethod.Gotoroom1_ondrawer)),
        new("room2", nameof(MoveMethod.Gotoroom2)),
        new("room2_table", nameof(MoveMethod.Gotoroom2_table)),
        new("room2_box", nameof(MoveMethod.Gotoroom2_box)),
        new("room3", nameof(MoveMethod.Gotoroom3)),
        new("room3_window", nameof(MoveMethod.Gotoroom3_window)),
        new("room3_fence", nameof(MoveMethod.Gotoroom3_fence)),
        new("room3_machine", nameof(MoveMethod.Gotoroom3_machine)),
        new("room3_ele", nameof(MoveMethod.Gotoroom3_ele)),
        new("room4", nameof(MoveMethod.Gotoroom4)),
        new("room4_sofa", nameof(MoveMethod.Gotoroom4_sofa)),
        new("room5", nameof(MoveMethod.Gotoroom5)),
        new("room5_sofa", nameof(MoveMethod.Gotoroom5_sofa)),
        new("room6", nameof(MoveMethod.Gotoroom6)),
        new("room6_button", nameof(MoveMethod.Gotoroom6_button)),
        new("room6_shelf", nameof(MoveMethod.Gotoroom6_shelf)),
        new("room6_table", nameof(MoveMethod.Gotoroom6_table)),
        new("room7", nameof(MoveMethod.Gotoroom7)),
        new("room7_sofa", nameof(MoveMethod.Gotoroom7_sofa)),
        new("room7_door", nameof(MoveMethod.Gotoroom7_door)),
        new("room8", nameof(MoveMethod.Gotoroom8)),
        new("room8_el", nameof(MoveMethod.Gotoroom8_el)),
        new("room8_water", nameof(MoveMethod.Gotoroom8_water)),
        new("room9", nameof(MoveMethod.Gotoroom9)),
        new("room9_can", nameof(MoveMethod.Gotoroom9_can)),
        new("room9_floor", nameof(MoveMethod.Gotoroom9_floor)),
        new("room9_leaf", nameof(MoveMethod.Gotoroom9_leaf)),
        new("room10", nameof(MoveMethod.Gotoroom10)),
        new("room10_leaf", nameof(MoveMethod.Gotoroom10_leaf)),
    };

    /// <summary>The stage names of the table.</summary>
    public static readonly string[] Stages = All.Select(p => p.Stage).ToArray();

    /// <summary>Whether a name is one of the game's stages.</summary>
    public static bool IsStage(string name) => Array.IndexOf(Stages, name) >= 0;

    /// <summary>The stages a move operation can show, in the table's order; none for an operation that is no move.</summary>
    public static IEnumerable<string> ShownBy(string moveOperation) =>
        All.Where(p => p.Move == moveOperation).Select(p => p.Stage);

    public static readonly string[] Screens = { "Title", "GameScene", "OpeningScene", "HintScene", "EndScene" };
}
