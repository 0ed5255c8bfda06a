using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The settings window: sound switches, music volume, language, fullscreen, the privacy policy, the
/// game's version and a way to quit. It keeps no state of its own: the switches live in the sound singleton,
/// the language in the game state, fullscreen in the host's window.</summary>
public sealed class SystemWindow : Component
{
    public SceneObject? system;
    public Image? se_bg;
    public Picture? se_on;
    public Picture? se_off;
    public Image? bgm_bg;
    public Picture? bgm_on;
    public Picture? bgm_off;
    public Slider? slider;
    public SceneObject? jpn;
    public SceneObject? eng;
    public SceneObject? privacypolicy;
    public Image? fullscreen_bg;
    public Picture? fullscreen_on;
    public Picture? fullscreen_off;
    public Label? version;

    private const float Dim = 0.3f;

    private static AudioManager? Audio => AudioManager.instance;

    public override void Start()
    {
        privacypolicy?.Hide();
        var audio = Audio;
        if (se_bg != null) se_bg.Picture = audio?.se != false ? se_on : se_off;
        if (bgm_bg != null) bgm_bg.Picture = audio?.bgm != false ? bgm_on : bgm_off;
        if (slider != null) slider.Value = Engine.Services.Audio.Music.Volume;
    }

    public override void Update()
    {
        var japanese = Global.instance?.jpn == true;
        MarkLanguage(jpn, japanese);
        MarkLanguage(eng, !japanese);
        // F11 changes it too: the switch shows the window as it is.
        if (fullscreen_bg != null) fullscreen_bg.Picture = Engine.Services.Platform.Fullscreen ? fullscreen_on : fullscreen_off;
        if (version != null) version.Text = (japanese ? "バージョン " : "Version ") + GameVersion;
    }

    /// <summary>The game's version as built, without the source revision some builds append.</summary>
    public static string GameVersion { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var v = typeof(SystemWindow).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "";
        var plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    public void OnFullscreen()
    {
        var platform = Engine.Services.Platform;
        platform.Fullscreen = !platform.Fullscreen;
        if (fullscreen_bg != null) fullscreen_bg.Picture = platform.Fullscreen ? fullscreen_on : fullscreen_off;
    }

    /// <summary>Closes the game as the window's close button does; the sound switches are kept as closing this
    /// window keeps them.</summary>
    public void OnQuit()
    {
        OnClose();
        Engine.Services.Platform.Quit();
    }

    private static readonly Rgba Cream = new(0xf3 / 255f, 0xe6 / 255f, 0xcf / 255f, 1);
    private static readonly Rgba Ink = new(0x3b / 255f, 0x2a / 255f, 0x20 / 255f, 1);

    // The language not chosen fades its half, but its name stays readable: dark ink on the faded half.
    private static void MarkLanguage(SceneObject? half, bool chosen)
    {
        if (half == null) return;
        half.Alpha = 1;
        if (half.Image != null) half.Image.Color = chosen ? Rgba.White : Rgba.White.WithAlpha(Dim);
        foreach (var child in half.Children)
            if (child.Label != null) child.Label.Color = chosen ? Cream : Ink;
    }

    /// <summary>Goes to the next language whichever half of the control was pressed; the choice lasts for this run.</summary>
    public void click_Language()
    {
        var g = Global.instance;
        g?.ChooseLanguage(Engine.Languages.Next(g.language).Code);
    }

    public void OnOpen() => system?.Show();

    public void OnClose()
    {
        system?.Hide();
        var audio = Audio;
        if (audio == null) return;
        Store.SetInt("se", audio.se ? 1 : 0);
        Store.SetInt("bgm", audio.bgm ? 1 : 0);
    }

    public void OnSE()
    {
        var audio = Audio;
        if (audio == null) return;
        if (audio.se)
        {
            audio.se = false;
            if (se_bg != null) se_bg.Picture = se_off;
        }
        else
        {
            audio.se = true;
            if (se_bg != null) se_bg.Picture = se_on;
        }
    }

    public void OnBGM()
    {
        var audio = Audio;
        if (audio == null) return;
        if (audio.bgm)
        {
            audio.bgm = false;
            audio.StopBGM();
            if (bgm_bg != null) bgm_bg.Picture = bgm_off;
        }
        else
        {
            audio.bgm = true;
            if (bgm_bg != null) bgm_bg.Picture = bgm_on;
            if (Engine.ActiveScreenName == "GameScene") audio.PlayBGM(0);
        }
    }

    public void OnVolumeBGM()
    {
        if (slider != null) Engine.Services.Audio.Music.Volume = slider.Value;
    }

    public void PrivacypolicyButton() => privacypolicy?.Show();

    public void Closebutton() => privacypolicy?.Hide();
}
