using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Fades its screen in from black over <see cref="speed"/> seconds.</summary>
public sealed class FadeInScreen : Component
{
    public float speed = 1;
    public float variation;
    public Texture2D? texture;
    public float alpha;

    public override void Start()
    {
        texture = new Texture2D(1, 1);
        texture.SetPixel(0, 0, Rgba.Black);
        texture.Apply();
        alpha = 1;
        variation = speed > 0 ? 1 / speed : 1e6f;
    }

    public override bool WantsFrames => alpha > 0;

    public override void Update() => alpha -= variation * DeltaTime;

    public override void OnGUI(Gui gui)
    {
        // Gone at zero; not drawing then lets an idle screen stop redrawing.
        if (texture == null || alpha <= 0) return;
        gui.Color = new Rgba(0, 0, 0, alpha);
        gui.DrawTexture(new RectF(0, 0, gui.ScreenWidth, gui.ScreenHeight), texture);
    }
}
