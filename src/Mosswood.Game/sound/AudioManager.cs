using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The game's one sound player: effects by number on top of each other, and one piece of music.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance => Singletons.Get<AudioManager>();

    public AudioClip[] clip = Array.Empty<AudioClip>();
    public AudioClip[] clip_bgm = Array.Empty<AudioClip>();
    public bool se = true;
    public bool bgm = true;
    /// <summary>The music channel's volume as designed, until the player sets one with the settings slider.</summary>
    public float musicVolume = 0.6f;
    public bool musicLoop = true;

    private IAudioOutput Output => Engine.Services.Audio;

    public override void Awake()
    {
        // A later copy removes its own object and returns before touching the registration or the
        // volumes, so the first player keeps running undisturbed.
        if (Engine.GetSingleton<AudioManager>() != null)
        {
            Owner.Destroy();
            return;
        }
        Engine.SetSingleton(this);
        Engine.KeepAcrossScreens(Owner);
        // Only a stored 0 switches off; with nothing stored, -1 comes back and the field keeps its
        // value.
        if (Store.GetInt("se", -1) == 0) se = false;
        if (Store.GetInt("bgm", -1) == 0) bgm = false;
        var settings = Engine.Services.Settings;
        // ReadVolume gives null for a missing value or one outside 0 to 100, and the default
        // applies; a stored 45 becomes 0.45.
        Output.Music.Volume = PlayerSettings.ReadVolume(settings, PlayerSettings.MusicVolume) ?? musicVolume;
        Output.Effects.Volume = PlayerSettings.ReadVolume(settings, PlayerSettings.EffectsVolume) ?? 1;
        Output.Music.Loop = musicLoop;
    }

    /// <summary>Sound effects asked for, heard or not: a click that asked for one has answered.</summary>
    public int Requested { get; private set; }

    public void PlaySE(int soundNumber)
    {
        Requested++;
        if (!se) return;
        if (soundNumber < 0 || soundNumber >= clip.Length)
        {
            LogError($"Sound effect number {soundNumber} is out of range (0 to {clip.Length - 1}); nothing played.");
            return;
        }
        Output.Effects.PlayOneShot(clip[soundNumber]);
    }

    public void StopSE()
    {
        if (!se) return;
        Output.Effects.StopAll();
    }

    public void PlayBGM(int soundNumber)
    {
        // Music already playing goes on, whatever number is asked for; to change the piece, call
        // StopBGM first.
        if (!bgm || Output.Music.IsPlaying) return;
        if (soundNumber < 0 || soundNumber >= clip_bgm.Length)
        {
            LogError($"Music number {soundNumber} is out of range (0 to {clip_bgm.Length - 1}); nothing played.");
            return;
        }
        Output.Music.Clip = clip_bgm[soundNumber];
        Output.Music.Play();
    }

    public void StopBGM() => Output.Music.Stop();

    public void SetVolume(float vol) => Output.Music.Volume = vol;

    /// <summary>The music channel's present volume (the settings slider starts from it).</summary>
    public float Volume => Output.Music.Volume;
}
