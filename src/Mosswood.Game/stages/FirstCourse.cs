using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>
/// The first course as the dining room and its table both show it: the full plate of meat or fish once it is
/// served (the brass key spent), the eaten plate after.
/// </summary>
internal static class FirstCourse
{
    public static void ShowServed(SceneObject? meat1, SceneObject? fish1, SceneObject? meat2, SceneObject? fish2)
    {
        if (G.meat) { meat1?.Show(); fish1?.Hide(); }
        else { meat1?.Hide(); fish1?.Show(); }
        meat2?.Hide();
        fish2?.Hide();
    }

    public static void ShowEaten(SceneObject? meat1, SceneObject? fish1, SceneObject? meat2, SceneObject? fish2)
    {
        meat1?.Destroy();
        fish1?.Destroy();
        if (G.meat) { meat2?.Show(); fish2?.Hide(); }
        else { meat2?.Hide(); fish2?.Show(); }
    }
}
