namespace Mosswood.Platform;

public interface IMusicChannel
{
    AudioClip? Clip { get; set; }
    void Play();
    void Stop();
    bool IsPlaying { get; }
    float Volume { get; set; }
    bool Loop { get; set; }
}

public interface IEffectChannel
{
    /// <summary>Plays a clip once on top of whatever plays.</summary>
    void PlayOneShot(AudioClip clip);
    void StopAll();
    /// <summary>The loudness of every effect, 0 to 1; an effect already sounding follows it.</summary>
    float Volume { get; set; }
}

public interface IAudioOutput
{
    IMusicChannel Music { get; }
    IEffectChannel Effects { get; }
    /// <summary>Pauses or resumes everything, e.g. while the window has no focus.</summary>
    void SetPaused(bool paused);
}

/// <summary>Audio that plays nothing and remembers what it was asked, so tests can hear it.</summary>
public sealed class HeadlessAudio : IAudioOutput, IMusicChannel, IEffectChannel
{
    private readonly List<string> played = new();
    public List<string> Events { get; } = new();

    public IMusicChannel Music => this;
    public IEffectChannel Effects => this;

    /// <summary>Every effect clip played, in order.</summary>
    public IReadOnlyList<string> PlayedEffects => played;

    public AudioClip? Clip { get; set; }
    public bool IsPlaying { get; private set; }
    public float Volume { get; set; } = 1;
    public bool Loop { get; set; } = true;
    public bool Paused { get; private set; }
    /// <summary>The effect channel's volume (the music's is <see cref="Volume"/>).</summary>
    public float EffectVolume { get; set; } = 1;
    float IEffectChannel.Volume { get => EffectVolume; set => EffectVolume = value; }

    public void Play() { IsPlaying = Clip != null; Events.Add("music play " + Clip); }
    public void Stop() { IsPlaying = false; Events.Add("music stop"); }
    public void PlayOneShot(AudioClip clip) { played.Add(clip.Path); Events.Add("effect " + clip.Path); }
    public void StopAll() => Events.Add("effects stop");
    public void SetPaused(bool paused) => Paused = paused;
    public void ClearRecord() { played.Clear(); Events.Clear(); }
}
