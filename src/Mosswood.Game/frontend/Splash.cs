using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Fades the picture of its object in and out, then passes to the next screen.</summary>
public sealed class Splash : Component
{
    public float secondsIN;
    public float secondsOUT;
    public float delay;
    public string sceneName = "";
    public Rgba color;
    public Image? image;
    public float variationIN;
    public float variationOUT;
    public bool fadeIn = true;

    private bool passed;

    public override void Awake()
    {
        image = Owner.Image;
        if (image == null)
        {
            LogError($"Splash on '{Owner.Name}' has no picture to fade; it only waits before passing on.");
            color = Rgba.White.WithAlpha(0);
            return;
        }
        color = image.Color.WithAlpha(0);
        image.Color = color;
    }

    public override void Start()
    {
        variationIN = Rate(secondsIN);
        variationOUT = Rate(secondsOUT);
        Invoke(nameof(FadeOut), secondsIN + delay);
    }

    // A time of zero or less fades at once: 1/0 would make the fade-out NaN and leave the game on the splash.
    private static float Rate(float seconds) => seconds > 0 ? 1 / seconds : 1e6f;

    public override void Update()
    {
        if (fadeIn)
        {
            color = color.WithAlpha(color.A + variationIN * DeltaTime);
            return;
        }
        color = color.WithAlpha(color.A - variationOUT * DeltaTime);
        if (color.A <= Tolerance && !passed)
        {
            passed = true;
            LoadScreen(sceneName);
        }
    }

    // Frame times are floats: thirty steps of 0.1 up and thirty down need not land exactly on zero.
    private const float Tolerance = 1e-4f;

    public void FadeOut() => fadeIn = false;

    public override void OnGUI(Gui gui)
    {
        if (image != null) image.Color = color;
    }
}
