using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>
/// Every controller the game's templates may name. Written out, not found by scanning, so that an
/// ahead-of-time build keeps each class with the fields and operations its templates bind to. A test checks
/// this table against every component class of the game: a new controller fails it until it is listed here.
/// </summary>
public static class GameComponents
{
    public static IReadOnlyList<ComponentType> All { get; } = new[]
    {
        ComponentType.Of<About>(),
        ComponentType.Of<AdMobManager>(),
        ComponentType.Of<AudioManager>(),
        ComponentType.Of<EndManager>(),
        ComponentType.Of<FadeInScreen>(),
        ComponentType.Of<Global>(),
        ComponentType.Of<HintManager>(),
        ComponentType.Of<HintbuttonManager>(),
        ComponentType.Of<HowtoplayManager>(),
        ComponentType.Of<Item>(),
        ComponentType.Of<Item17Manager>(),
        ComponentType.Of<Item1Manager>(),
        ComponentType.Of<Item6Manager>(),
        ComponentType.Of<Move>(),
        ComponentType.Of<MoveMethod>(),
        ComponentType.Of<Notebook>(),
        ComponentType.Of<NotebookPanel>(),
        ComponentType.Of<Open_animationManager>(),
        ComponentType.Of<OpeningManager>(),
        ComponentType.Of<Room10Manager>(),
        ComponentType.Of<Room10_leafManager>(),
        ComponentType.Of<Room1Manager>(),
        ComponentType.Of<Room1_drawerManager>(),
        ComponentType.Of<Room1_omdrawerManager>(),
        ComponentType.Of<Room2Manager>(),
        ComponentType.Of<Room2_boxManager>(),
        ComponentType.Of<Room2_tableManager>(),
        ComponentType.Of<Room3Manager>(),
        ComponentType.Of<Room3_fanceManager>(),
        ComponentType.Of<Room3_machineManager>(),
        ComponentType.Of<Room3_windowManager>(),
        ComponentType.Of<Room3eleManager>(),
        ComponentType.Of<Room4_sofaManager>(),
        ComponentType.Of<Room5Manager>(),
        ComponentType.Of<Room5_sofaManager>(),
        ComponentType.Of<Room6Manager>(),
        ComponentType.Of<Room6_buttonManager>(),
        ComponentType.Of<Room6_shelfManager>(),
        ComponentType.Of<Room6_tableManager>(),
        ComponentType.Of<Room7_doorManager>(),
        ComponentType.Of<Room7_sofaManager>(),
        ComponentType.Of<Room8_elManager>(),
        ComponentType.Of<Room8_waterManager>(),
        ComponentType.Of<Room9Manager>(),
        ComponentType.Of<Room9_canManager>(),
        ComponentType.Of<Room9_floorManager>(),
        ComponentType.Of<Scene2Manager>(),
        ComponentType.Of<Scene2_upManager>(),
        ComponentType.Of<Scene3Manager>(),
        ComponentType.Of<Scene4Manager>(),
        ComponentType.Of<ShownWhile>(),
        ComponentType.Of<Splash>(),
        ComponentType.Of<SystemWindow>(),
        ComponentType.Of<TitleManager>(),
        ComponentType.Of<WipeConfirm>(),
        ComponentType.Of<staires_animationMnager>(),
    };
}
