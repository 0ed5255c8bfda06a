using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The settings window: sound switches and volumes, language, text size, fullscreen, playing in the
/// background, names under the pointer, the privacy policy, the game's version and a way to quit. It keeps no state of its
/// own: the switches live in the sound singleton, the language in the game state, fullscreen in the host's
/// window; what outlasts the run besides the two sound switches is kept in the player's settings.</summary>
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
    /// <summary>The language switch's buttons, one per written language of the table and in its order (the
    /// design's <c>jpn</c> and <c>eng</c> first): the chosen language's lights, each shows its language's name.</summary>
    public SceneObject?[] language_buttons = Array.Empty<SceneObject?>();
    public SceneObject? privacypolicy;
    public Image? fullscreen_bg;
    public Picture? fullscreen_on;
    public Picture? fullscreen_off;
    public Label? version;
    public Slider? se_slider;
    public Image? background_bg;
    public Picture? background_on;
    public Picture? background_off;
    public Image? names_bg;
    public Picture? names_on;
    public Picture? names_off;
    public SceneObject? textsize0;
    public SceneObject? textsize1;
    public SceneObject? textsize2;

    private const float Dim = 0.3f;

    private static AudioManager? Audio => AudioManager.instance;

    public override void Start()
    {
        privacypolicy?.Hide();
        var audio = Audio;
        if (se_bg != null) se_bg.Picture = audio?.se != false ? se_on : se_off;
        if (bgm_bg != null) bgm_bg.Picture = audio?.bgm != false ? bgm_on : bgm_off;
        if (slider != null) slider.Value = Engine.Services.Audio.Music.Volume;
        if (se_slider != null) se_slider.Value = Engine.Services.Audio.Effects.Volume;
        var written = Engine.Languages.Written.ToList();
        for (var i = 0; i < language_buttons.Length && i < written.Count; i++)
            if (language_buttons[i]?.Children.FirstOrDefault(c => c.Label != null)?.Label is { } name) name.Text = written[i].Name;
        ShowSwitches();
    }

    /// <summary>The place of the language played in (a pseudo language's base) among the written ones.</summary>
    private int ChosenLanguage()
    {
        var languages = Engine.Languages;
        var code = Global.instance?.language ?? Engine.Language();
        if (languages.Find(code) is { PseudoOf: { } basis }) code = basis;
        return languages.Written.Select(l => l.Code).ToList().IndexOf(code);
    }

    private IKeyValueStore Settings => Engine.Services.Settings;

    private void ShowSwitches()
    {
        if (background_bg != null) background_bg.Picture = PlayerSettings.KeepsPlaying(Settings) ? background_on : background_off;
        if (names_bg != null) names_bg.Picture = Engine.PointerNames.Enabled ? names_on : names_off;
    }

    public override void Update()
    {
        var chosen = ChosenLanguage();
        for (var i = 0; i < language_buttons.Length; i++) MarkLanguage(language_buttons[i], i == chosen);
        var size = PlayerSettings.StoredTextSize(Settings);
        MarkLanguage(textsize0, size == 0);
        MarkLanguage(textsize1, size == 1);
        MarkLanguage(textsize2, size == 2);
        // F11 changes it too: the switch shows the window as it is.
        if (fullscreen_bg != null) fullscreen_bg.Picture = Engine.Services.Platform.Fullscreen ? fullscreen_on : fullscreen_off;
        if (version != null) version.Text = Engine.Text(GameTexts.SettingsVersion).Replace("{0}", GameVersion, StringComparison.Ordinal);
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

    // The choice not made fades its part (a language, a text size), but its name stays readable: dark ink on it.
    private static void MarkLanguage(SceneObject? half, bool chosen)
    {
        if (half == null) return;
        half.Alpha = 1;
        if (half.Image != null) half.Image.Color = chosen ? Rgba.White : Rgba.White.WithAlpha(Dim);
        foreach (var child in half.Children)
            if (child.Label != null) child.Label.Color = chosen ? Cream : Ink;
    }

    /// <summary>Goes to the next language whichever half of the control was pressed. The choice is the player's
    /// from now on: the next start opens in it (the system's language only chooses for a first start).</summary>
    public void click_Language()
    {
        var g = Global.instance;
        if (g == null) return;
        g.ChooseLanguage(Engine.Languages.Next(g.language).Code);
        Settings.SetString(PlayerSettings.Language, g.language);
        Settings.Save();
    }

    /// <summary>The text size, 0 normal, 1 large, 2 larger: every text at once, and kept for the next start.</summary>
    public void OnTextSize(int size)
    {
        if (size < 0 || size >= PlayerSettings.TextScales.Length) return;
        Settings.SetInt(PlayerSettings.TextSize, size);
        Settings.Save();
        Engine.TextScale = PlayerSettings.TextScales[size];
    }

    /// <summary>Whether the game plays on while its window is in the background (the host reads it).</summary>
    public void OnBackground()
    {
        Settings.SetInt(PlayerSettings.KeepPlaying, PlayerSettings.KeepsPlaying(Settings) ? 0 : 1);
        Settings.Save();
        ShowSwitches();
    }

    /// <summary>Names of what is under the pointer (and in the focus ring), on or off.</summary>
    public void OnNames()
    {
        var on = !Engine.PointerNames.Enabled;
        Engine.PointerNames.Enabled = on;
        Settings.SetInt(PlayerSettings.ThingNames, on ? 1 : 0);
        Settings.Save();
        ShowSwitches();
    }

    public void OnOpen() => system?.Show();

    public void OnClose()
    {
        system?.Hide();
        // A volume the player set is written now; the two switches stay in the save, as they always were.
        Settings.Save();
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
        if (slider == null) return;
        Engine.Services.Audio.Music.Volume = slider.Value;
        PlayerSettings.WriteVolume(Settings, PlayerSettings.MusicVolume, slider.Value);
    }

    /// <summary>The effects' loudness; the effects switch still silences them whatever it is.</summary>
    public void OnVolumeSE()
    {
        if (se_slider == null) return;
        Engine.Services.Audio.Effects.Volume = se_slider.Value;
        PlayerSettings.WriteVolume(Settings, PlayerSettings.EffectsVolume, se_slider.Value);
    }

    public void PrivacypolicyButton() => privacypolicy?.Show();

    public void Closebutton() => privacypolicy?.Hide();
}
