namespace Mosswood.Platform;

/// <summary>A small texture for the immediate-mode GUI (the fades use a 1 by 1 one).</summary>
public sealed class Texture2D
{
    private readonly Rgba[] pixels;

    public Texture2D(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        pixels = new Rgba[Width * Height];
        Array.Fill(pixels, Rgba.White);
    }

    public int Width { get; }
    public int Height { get; }
    public void SetPixel(int x, int y, Rgba c) { if (x >= 0 && y >= 0 && x < Width && y < Height) pixels[y * Width + x] = c; }
    public Rgba GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
    // Kept for the fades that call it: there is nothing to upload, the renderer reads the pixels when it draws.
    public void Apply() { }
}

/// <summary>The immediate-mode GUI: what OnGUI draws this frame, over everything else.</summary>
public sealed class Gui
{
    internal readonly List<GuiDraw> drawn = new();

    public float ScreenWidth => Engine.CanvasWidth;
    public float ScreenHeight => Engine.CanvasHeight;

    /// <summary>The colour that the next draws are multiplied with.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    public void DrawTexture(RectF rect, Texture2D texture) => drawn.Add(new GuiDraw(rect, texture, Color));

    public IReadOnlyList<GuiDraw> Draws => drawn;
}

public readonly record struct GuiDraw(RectF Rect, Texture2D Texture, Rgba Color);
