namespace Mosswood.Game;

/// <summary>
/// The item numbers by name, and an item's states as the saved game stores them in <c>Global.status</c>.
/// </summary>
public static class Items
{
    /// <summary>Item numbers run 0 to 20; the saved game has a status for each.</summary>
    public const int Count = 21;

    /// <summary>Items 0 to 19 are met in play (each has an icon and a close-up view); 20 is a number with no item.</summary>
    public const int InPlay = 20;

    public const int Invitation = 0;
    public const int MenuCard = 1;
    public const int BrassKey = 2;
    public const int Knob = 3;
    public const int Screwdriver = 4;
    public const int Flyer = 5;
    public const int KeypadBox = 6;
    public const int IronKey = 7;
    public const int Padlock = 8;
    public const int Photograph = 9;
    public const int Pencil = 10;
    public const int Pasta = 11;
    public const int MoonPiece = 12;
    public const int StarPiece = 13;
    public const int TrianglePiece = 14;
    public const int EmptyCan = 15;
    public const int FullCan = 16;
    public const int GreenBox = 17;
    public const int Seeds = 18;
    public const int GoldenKey = 19;

    /// <summary>The stored status of an item that is in the bar.</summary>
    public const string Got = "got";

    /// <summary>The stored status of an item that has been spent.</summary>
    public const string Used = "used";
}
