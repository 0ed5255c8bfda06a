namespace Mosswood.Game;

/// <summary>
/// The stages and screens the game's code names itself, outside any template binding: the content lint checks
/// that each has its template, so a deleted file is found before a player meets an empty stage. A test keeps this
/// list equal to the names in the code.
/// </summary>
public static class Places
{
    /// <summary>Where a new game starts, and where a continue goes when the saved stage cannot be shown.</summary>
    public const string FirstStage = "scene1";

    public static readonly string[] Stages =
    {
        "scene1", "scene2", "scene2_up", "scene3", "scene4", "staires_animation", "open_animation",
        "room1", "room1_after", "room1_drawer", "room1_ondrawer", "room2", "room2_table", "room2_box",
        "room3", "room3_window", "room3_fence", "room3_machine", "room3_ele", "room4", "room4_sofa", "room5", "room5_sofa",
        "room6", "room6_button", "room6_shelf", "room6_table", "room7", "room7_sofa", "room7_door",
        "room8", "room8_el", "room8_water", "room9", "room9_can", "room9_floor", "room9_leaf", "room10", "room10_leaf",
    };

    public static readonly string[] Screens = { "Title", "GameScene", "OpeningScene", "HintScene", "EndScene" };
}
