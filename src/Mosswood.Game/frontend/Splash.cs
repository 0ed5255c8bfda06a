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
        variationIN = 1 / secondsIN;
        variationOUT = 1 / secondsOUT;
        Invoke(nameof(FadeOut), Math.Max(0, secondsIN) + Math.Max(0, delay));
    }

    public override bool WantsFrames => !passed;

    public override void Update()
    {
        // Esc, Enter or Space skip the mark, as a click does.
        if (Engine.Input.GetKeyDown(Key.Escape) || Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.Space))
        {
            Skip();
            return;
        }
        // A fade time of zero or less is a cut: 1/0 would hold the picture for ever and the fade-out would end in NaN.
        if (fadeIn)
        {
            color = color.WithAlpha(secondsIN > 0 ? color.A + variationIN * DeltaTime : 1);
            return;
        }
        color = color.WithAlpha(secondsOUT > 0 ? color.A - variationOUT * DeltaTime : 0);
        if (color.A <= Tolerance && !passed)
        {
            passed = true;
            LoadScreen(sceneName);
        }
    }

    // Frame times are floats: thirty steps of 0.1 up and thirty down need not land exactly on zero.
    private const float Tolerance = 1e-4f;

    public void FadeOut() => fadeIn = false;

    /// <summary>Straight to the next screen, once; the click or key that skipped goes no further.</summary>
    public void Skip()
    {
        if (passed) return;
        passed = true;
        LoadScreen(sceneName);
    }

    public override void OnGUI(Gui gui)
    {
        if (image != null) image.Color = color;
    }
}
