namespace Mosswood.Game;

/// <summary>The sound effects by name; the number is the clip's place in AudioManager.clip (content/sounds/seN).</summary>
public enum SoundEffect
{
    Success = 0,
    Tap = 1,
    Glass = 2,
    Shade = 3,
    Drawer = 4,
    Water = 5,
    Dumbwaiter = 6,
    Wrong = 7,
    Locked = 8,
}
