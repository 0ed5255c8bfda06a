using System.Globalization;
using System.Numerics;

namespace Mosswood.Platform;

/// <summary>A colour as four floats, as pictures and the GUI use it.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParse(string text, out Rgba color)
    {
        color = White;
        var s = text.Trim();
        if (!s.StartsWith('#') || (s.Length != 7 && s.Length != 9)) return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 7) v = (v << 8) | 0xff;
        color = new Rgba(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
        return true;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"#{To8(R):x2}{To8(G):x2}{To8(B):x2}{To8(A):x2}");

    private static int To8(float f) => (int)MathF.Round(Math.Clamp(f, 0, 1) * 255);
}

/// <summary>An axis-aligned rectangle in logical canvas pixels (y grows downwards).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
}

/// <summary>A picture resource, such as "icons/icon3" or "pictures/room1/clock".</summary>
public sealed record Picture(string Path)
{
    public override string ToString() => Path;
}

/// <summary>A sound resource, such as "sounds/se0".</summary>
public sealed record AudioClip(string Path)
{
    public override string ToString() => Path;
}

/// <summary>Keys the game and the hosts care about.</summary>
public enum Key
{
    None, LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt, C, Space, Escape, Enter, Backspace,
    F11, F12, D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, Other,
}
