using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>
/// Sound through SDL3 audio streams bound to one playback device, which SDL mixes. Every effect in the content's
/// sounds folder is decoded once at start, the music when it is first played. Effects each get a stream of
/// their own, so they overlap; the music has one stream fed from the audio thread, which wraps round to the
/// start of the clip without a gap. With no sound device the game runs silently after one log line.
/// </summary>
public sealed unsafe class SdlAudio : IAudioOutput, IMusicChannel, IEffectChannel, IDisposable
{
    private const int MaxEffects = 16;
    public const long MaxFileBytes = 64 * 1024 * 1024;

    internal sealed class Decoded
    {
        public required byte[] Data;
        public required SDL_AudioSpec Spec;
        public int FrameBytes => Math.Max(1, SDL_AUDIO_BYTESIZE(Spec.format) * Spec.channels);
        public double Seconds => Data.Length / (double)(FrameBytes * Math.Max(1, Spec.freq));
    }

    /// <summary>Music played from its file a piece at a time, as it is heard: the opening's 28 s are 5 MB of
    /// samples, which a copy in memory would hold for the whole game.</summary>
    internal sealed class MusicFile : IDisposable
    {
        public required Microsoft.Win32.SafeHandles.SafeFileHandle Handle;
        public required long Start;
        public required long Length;
        public required SDL_AudioSpec Spec;
        public void Dispose() => Handle.Dispose();
    }

    /// <summary>What the audio thread reads to feed the music (the clip in memory, or its file); guarded by the
    /// music stream's lock.</summary>
    internal sealed class MusicFeed
    {
        public byte[]? Data;
        public MusicFile? File;
        public long Position;
        public bool Loop = true;
        public bool Active;
        /// <summary>Why the file could not be read on the audio thread, for the main thread to log.</summary>
        public string? Failure;
        public readonly byte[] Buffer = new byte[16 * 1024];
    }

    private readonly ILogSink log;
    private readonly ContentStore content;
    private readonly Dictionary<string, Decoded?> clips = new(StringComparer.Ordinal);
    private readonly List<nint> effects = new();
    private readonly Stack<nint> spareEffects = new();
    private readonly MusicFeed feed = new();
    private readonly GCHandle feedHandle;
    private SDL_AudioDeviceID device;
    private SDL_AudioSpec deviceSpec;
    private SDL_AudioStream* music;
    private SDL_AudioSpec musicSpec;
    private AudioClip? clip;
    private float volume = 1;
    private bool loop = true;
    private bool playing;
    private bool disposed;
    private bool hostPaused, asleep, closed, reopenFailed;
    private ulong? silentSinceNs;

    /// <summary>Decodes the clips, all of them now so that their problems are said at once, and keeps them
    /// (<see cref="ClipDecoding.Ahead"/>) or decodes each again when first played (a title standing still then
    /// holds none of them); the device opens later (<see cref="OpenDevice"/>), so start-up need not wait for it.</summary>
    public SdlAudio(ContentStore content, ILogSink log, ClipDecoding decoding = ClipDecoding.Ahead)
    {
        this.content = content;
        this.log = log;
        feedHandle = GCHandle.Alloc(feed);
        DecodeAll(keep: decoding == ClipDecoding.Ahead);
    }

    /// <summary>When the short clips are decoded.</summary>
    public enum ClipDecoding { Ahead, WhenPlayed }

    public SdlAudio(ContentStore content, ILogSink log, bool audioSubsystemReady) : this(content, log) => OpenDevice(audioSubsystemReady);

    /// <summary>Opens the default playback device; music the game started before that begins now.</summary>
    public void OpenDevice(bool audioSubsystemReady)
    {
        if (Available || disposed) return;
        if (!audioSubsystemReady) return;
        SDL_AudioSpec want = default;
        device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        if (device == 0)
        {
            log.Log($"No sound device ({SDL_GetError()}); the game plays silently.");
            return;
        }
        int frames;
        if (!SDL_GetAudioDeviceFormat(device, &want, &frames)) want = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = 48000 };
        deviceSpec = want;
        Available = true;
        log.Log($"Sound: {SDL_GetCurrentAudioDriver()} at {deviceSpec.freq} Hz, {clips.Count(c => c.Value != null)} clips decoded.");
        if (playing) Play();
        Volume = volume;
        ApplyPause();
    }

    /// <summary>A device is open; otherwise every call is silent.</summary>
    public bool Available { get; private set; }

    public IMusicChannel Music => this;
    public IEffectChannel Effects => this;

    // Every short clip is decoded now, so its problems are said at start; kept, or decoded again when first played.
    private void DecodeAll(bool keep)
    {
        var dir = Path.Combine(content.Root, "sounds");
        if (!Directory.Exists(dir)) { log.Error($"The sounds folder {dir} is missing; the game plays without sound."); return; }
        foreach (var f in Directory.GetFiles(dir, "*.wav").Order(StringComparer.Ordinal))
        {
            // The music waits until it is first played: megabytes a silent title does not need.
            if (new FileInfo(f).Length > LongClipBytes) continue;
            var path = "sounds/" + Path.GetFileNameWithoutExtension(f);
            // A clip that could not be decoded stays known as such, so it is not tried (and reported) again.
            if (Decode(path) != null && !keep) clips.Remove(path);
        }
    }

    /// <summary>Clips longer than this (the music) are decoded when first played, the effects at start.</summary>
    public const long LongClipBytes = 1024 * 1024;

    private Decoded? Decode(string path)
    {
        if (clips.TryGetValue(path, out var known)) return known;
        Decoded? result = null;
        var file = content.SoundFile(path);
        if (file == null) log.Error($"Sound '{path}' is missing from {content.Root}; it is not played.");
        else
        {
            // Read here, as every content file is (a pipe or a device in its place cannot hang the game), and
            // handed to SDL from memory.
            if (!SafeFile.TryRead(file, MaxFileBytes, out var bytes, out var why))
                log.Error($"Sound {file} cannot be read: {why}; it is not played.");
            else if (CutShort(bytes) is { } cut)
                log.Error($"Sound {file} is cut short: {cut}; it is not played.");
            else
            {
                SDL_AudioSpec spec;
                byte* buf = null;
                uint len = 0;
                bool loaded;
                fixed (byte* p = bytes) loaded = SDL_LoadWAV_IO(SDL_IOFromConstMem((nint)p, (nuint)bytes.Length), true, &spec, &buf, &len);
                if (!loaded) log.Error($"Sound {file} could not be decoded ({SDL_GetError()}); it is not played.");
                else if (buf == null || len == 0)
                {
                    if (buf != null) SDL_free(buf);
                    log.Error($"Sound {file} holds no sound, only its header; it is not played.");
                }
                else
                {
                    // The music's file (5 MB) is garbage now: it goes before its decoded copy is made, not at
                    // the next full collection, which a screen that keeps moving may not see for many seconds.
                    if (bytes.Length > LongClipBytes)
                    {
                        bytes = null!;
                        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
                    }
                    var data = new byte[len];
                    Marshal.Copy((nint)buf, data, 0, (int)len);
                    SDL_free(buf);
                    result = new Decoded { Data = data, Spec = spec };
                }
            }
        }
        clips[path] = result;
        return result;
    }

    /// <summary>Why a WAV file holds less than its header promises (a chunk, the sound's among them, that runs past
    /// the end of the file), or null. SDL would play what is there, or take it as a clip gigabytes long.</summary>
    public static string? CutShort(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8)) return null;
        long at = 12;
        while (at + 8 <= wav.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(wav.Slice((int)at, 4));
            long size = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice((int)at + 4, 4));
            var left = wav.Length - (at + 8);
            if (size > left)
                return id == "data"
                    ? $"its header promises {size} bytes of sound and the file holds {left}"
                    : $"its '{id}' part promises {size} bytes and the file holds {left}";
            if (id == "data") return null;
            at += 8 + size + (size & 1);
        }
        return null;
    }

    internal Decoded? ClipFor(AudioClip c) => Decode(c.Path);

    /// <summary>A long clip of plain samples (8, 16 or 32-bit, or float), opened to be played from its file; null
    /// for anything else, which is decoded whole as before (and reports its own problems then).</summary>
    private MusicFile? OpenStreamed(string path)
    {
        var file = content.SoundFile(path);
        if (file == null) return null;
        try
        {
            if (new FileInfo(file).Length <= LongClipBytes) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
        if (!SafeFile.TryOpen(file, MaxFileBytes, out var handle, out var length, out _) || handle == null) return null;
        try
        {
            var head = new byte[Math.Min(length, 64 * 1024)];
            var read = RandomAccess.Read(handle, head, 0);
            if (PlainSamples(head.AsSpan(0, read), length) is { } layout)
                return new MusicFile { Handle = handle, Start = layout.Start, Length = layout.Length, Spec = layout.Spec };
        }
        catch (Exception e) when (e is IOException or NotSupportedException) { }
        handle.Dispose();
        return null;
    }

    /// <summary>Where a WAV file's samples lie and how they are laid out, when they are plain PCM or float that SDL
    /// takes as they are and the header's chunks up to the samples are all in <paramref name="head"/> and whole.</summary>
    internal static (SDL_AudioSpec Spec, long Start, long Length)? PlainSamples(ReadOnlySpan<byte> head, long fileLength)
    {
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return null;
        SDL_AudioSpec? spec = null;
        long at = 12;
        while (at + 8 <= head.Length)
        {
            var chunk = head.Slice((int)at, 8);
            long size = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var body = at + 8;
            if (size > fileLength - body) return null;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + size > head.Length) return null;
                var f = head.Slice((int)body, (int)size);
                int tag = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(f);
                int channels = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                var rate = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                int bits = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // WAVE_FORMAT_EXTENSIBLE names its format in the first two bytes of its sub-format.
                if (tag == 0xFFFE && size >= 26) tag = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                SDL_AudioFormat? format = (tag, bits) switch
                {
                    (1, 8) => SDL_AudioFormat.SDL_AUDIO_U8,
                    (1, 16) => SDL_AudioFormat.SDL_AUDIO_S16LE,
                    (1, 32) => SDL_AudioFormat.SDL_AUDIO_S32LE,
                    (3, 32) => SDL_AudioFormat.SDL_AUDIO_F32LE,
                    _ => null,
                };
                if (format == null || channels is < 1 or > 8 || rate is < 1000 or > 384000) return null;
                spec = new SDL_AudioSpec { format = format.Value, channels = channels, freq = (int)rate };
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (spec is not { } s) return null;
                var frame = SDL_AUDIO_BYTESIZE(s.format) * s.channels;
                var length = size - size % frame;
                return length <= 0 ? null : (s, body, length);
            }
            at = body + size + (size & 1);
        }
        return null;
    }

    // ---- effects ----

    public void PlayOneShot(AudioClip clip)
    {
        var data = Decode(clip.Path);
        if (!Available || data == null || data.Data.Length == 0 || !Reopen()) return;
        Recycle();
        if (effects.Count >= MaxEffects)
        {
            // The oldest effect makes way: a burst of taps must not pile up streams.
            var oldest = (SDL_AudioStream*)effects[0];
            effects.RemoveAt(0);
            SDL_ClearAudioStream(oldest);
            spareEffects.Push((nint)oldest);
        }
        var s = spareEffects.Count > 0 ? (SDL_AudioStream*)spareEffects.Pop() : null;
        var spec = data.Spec;
        var dst = deviceSpec;
        if (s == null)
        {
            s = SDL_CreateAudioStream(&spec, &dst);
            if (s == null || !SDL_BindAudioStream(device, s))
            {
                log.Error($"Could not play {clip.Path}: {SDL_GetError()}");
                if (s != null) SDL_DestroyAudioStream(s);
                return;
            }
        }
        else SDL_SetAudioStreamFormat(s, &spec, null);
        SDL_SetAudioStreamGain(s, effectVolume);
        fixed (byte* p = data.Data) SDL_PutAudioStreamData(s, (nint)p, data.Data.Length);
        SDL_FlushAudioStream(s);
        effects.Add((nint)s);
        Wake();
    }

    public void StopAll()
    {
        foreach (var s in effects)
        {
            SDL_ClearAudioStream((SDL_AudioStream*)s);
            spareEffects.Push(s);
        }
        effects.Clear();
    }

    private float effectVolume = 1;

    float IEffectChannel.Volume
    {
        get => effectVolume;
        set
        {
            effectVolume = Math.Clamp(float.IsFinite(value) ? value : 1, 0, 1);
            foreach (var s in effects) SDL_SetAudioStreamGain((SDL_AudioStream*)s, effectVolume);
        }
    }

    /// <summary>Effect streams that played out go back to the spare pile.</summary>
    private void Recycle()
    {
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            var s = (SDL_AudioStream*)effects[i];
            if (SDL_GetAudioStreamQueued(s) > 0) continue;
            effects.RemoveAt(i);
            spareEffects.Push((nint)s);
        }
    }

    /// <summary>Effects sounding now (for tests and the log).</summary>
    public int EffectsPlaying
    {
        get { Recycle(); return effects.Count; }
    }

    // ---- music ----

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (Equals(value, clip)) return;
            Stop();
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsFinite(value) ? value : 1, 0, 1);
            if (music != null) SDL_SetAudioStreamGain(music, volume);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (music == null) return;
            SDL_LockAudioStream(music);
            feed.Loop = value;
            SDL_UnlockAudioStream(music);
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (!playing) return false;
            if (!Available || music == null) return true;
            SDL_LockAudioStream(music);
            var active = feed.Active;
            var failure = feed.Failure;
            feed.Failure = null;
            SDL_UnlockAudioStream(music);
            if (failure != null) log.Error($"The music stopped: its file could not be read ({failure}).");
            if (!active && SDL_GetAudioStreamQueued(music) == 0) playing = false;
            return playing;
        }
    }

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        if (clip == null) return;
        playing = true;
        if (!Available) return;
        var streamed = OpenStreamed(clip.Path);
        var data = streamed == null ? Decode(clip.Path) : null;
        if (streamed == null && data == null) return;
        var format = streamed?.Spec ?? data!.Spec;
        if (!Reopen() || (music == null && !OpenMusic(format)))
        {
            streamed?.Dispose();
            playing = false;
            return;
        }
        SDL_LockAudioStream(music);
        if (!SameSpec(musicSpec, format))
        {
            SDL_SetAudioStreamFormat(music, &format, null);
            musicSpec = format;
        }
        SDL_ClearAudioStream(music);
        var before = feed.File;
        feed.Data = data?.Data;
        feed.File = streamed;
        feed.Position = 0;
        feed.Loop = loop;
        feed.Active = true;
        SDL_UnlockAudioStream(music);
        before?.Dispose();
        SDL_SetAudioStreamGain(music, volume);
        Wake();
    }

    public void Stop()
    {
        playing = false;
        if (music == null) return;
        SDL_LockAudioStream(music);
        feed.Active = false;
        feed.Data = null;
        var before = feed.File;
        feed.File = null;
        SDL_ClearAudioStream(music);
        SDL_UnlockAudioStream(music);
        before?.Dispose();
    }

    private bool OpenMusic(SDL_AudioSpec spec)
    {
        var dst = deviceSpec;
        music = SDL_CreateAudioStream(&spec, &dst);
        if (music == null || !SDL_BindAudioStream(device, music))
        {
            log.Error($"Could not start the music: {SDL_GetError()}");
            if (music != null) SDL_DestroyAudioStream(music);
            music = null;
            return false;
        }
        musicSpec = spec;
        SDL_SetAudioStreamGetCallback(music, &FeedMusic, GCHandle.ToIntPtr(feedHandle));
        return true;
    }

    private static bool SameSpec(SDL_AudioSpec a, SDL_AudioSpec b) => a.format == b.format && a.channels == b.channels && a.freq == b.freq;

    /// <summary>Runs on SDL's audio thread with the stream locked: hands over the next bytes of the clip, from
    /// its start again when it loops, so the loop point has no gap.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void FeedMusic(nint userdata, SDL_AudioStream* stream, int additional, int total)
    {
        if (GCHandle.FromIntPtr(userdata).Target is MusicFeed f) Feed(f, stream, additional);
    }

    internal static void Feed(MusicFeed f, SDL_AudioStream* stream, int additional)
    {
        var data = f.Data;
        var file = f.File;
        var length = file?.Length ?? data?.Length ?? 0;
        if (!f.Active || length == 0) return;
        // SDL asks again and again, also when what is queued is enough (nothing more needed then): each ask
        // answered with more let the queue grow to the whole clip. When more is needed, a little ahead of it, so
        // a busy moment never starves the device.
        if (additional <= 0) return;
        var want = Math.Max(additional, 4096);
        try
        {
            fixed (byte* clip = data)
            fixed (byte* buffer = f.Buffer)
            {
                while (want > 0)
                {
                    if (f.Position >= length)
                    {
                        if (!f.Loop) { f.Active = false; SDL_FlushAudioStream(stream); return; }
                        f.Position = 0;
                    }
                    var n = (int)Math.Min(want, length - f.Position);
                    if (file == null) SDL_PutAudioStreamData(stream, (nint)(clip + f.Position), n);
                    else
                    {
                        n = RandomAccess.Read(file.Handle, f.Buffer.AsSpan(0, Math.Min(n, f.Buffer.Length)), file.Start + f.Position);
                        if (n <= 0) throw new IOException("the file ended before its samples did");
                        SDL_PutAudioStreamData(stream, (nint)buffer, n);
                    }
                    f.Position += n;
                    want -= n;
                }
            }
        }
        catch (Exception e)
        {
            // Nothing may escape into SDL's thread: the music stops, and the main thread says why.
            f.Active = false;
            f.Failure ??= e.Message;
        }
    }

    // ---- the whole ----

    public void SetPaused(bool paused)
    {
        hostPaused = paused;
        ApplyPause();
    }

    /// <summary>How long nothing must have sounded before the device is paused: the last buffer the device
    /// took has long played out by then, so pausing cuts nothing.</summary>
    public const ulong SilenceBeforeSleepNs = 500_000_000UL;

    /// <summary>How long a silence lasts before the device is closed: a paused device's thread still wakes to
    /// hand the system silence, a closed one has no thread at all. The next sound opens it again.</summary>
    public const ulong SilenceBeforeCloseNs = 10_000_000_000UL;

    /// <summary>Called every frame: a device that has had nothing to play for a moment is paused, and after a
    /// long silence closed, so SDL's mixer thread sleeps while the game is silent. The next sound wakes it.</summary>
    public void SleepWhenSilent(ulong nowNs)
    {
        if (!Available || closed) return;
        if (IsPlaying || EffectsPlaying > 0) { silentSinceNs = null; return; }
        silentSinceNs ??= nowNs;
        var silent = nowNs - silentSinceNs.Value;
        if (silent >= SilenceBeforeCloseNs) { CloseForSilence(); return; }
        if (asleep || silent < SilenceBeforeSleepNs) return;
        asleep = true;
        ApplyPause();
    }

    /// <summary>While something sounds, how often the loop looks whether it has ended.</summary>
    public const ulong PlayingLookNs = 250_000_000UL;

    /// <summary>When <see cref="SleepWhenSilent"/> has something to do next (a silence to pause or close the
    /// device in, a sound to see ended), or null when nothing is open.</summary>
    public ulong? NextTimerNs(ulong nowNs)
    {
        if (!Available || closed) return null;
        if (IsPlaying || EffectsPlaying > 0 || silentSinceNs is not { } since) return nowNs + PlayingLookNs;
        return since + (asleep ? SilenceBeforeCloseNs : SilenceBeforeSleepNs);
    }

    /// <summary>The device is paused now (in the background, or asleep or closed in a silence).</summary>
    public bool DevicePaused => Available && (closed || SDL_AudioDevicePaused(device));

    /// <summary>The device is open (it is closed during a long silence).</summary>
    public bool DeviceOpen => Available && !closed;

    // Nothing sounds: the streams go with the device, and are made anew for the next sound.
    private void CloseForSilence()
    {
        foreach (var s in effects.Concat(spareEffects)) SDL_DestroyAudioStream((SDL_AudioStream*)s);
        effects.Clear();
        spareEffects.Clear();
        if (music != null) SDL_DestroyAudioStream(music);
        music = null;
        SDL_CloseAudioDevice(device);
        device = 0;
        closed = true;
    }

    /// <summary>Opens the device again after a long silence, before a sound is queued; false when it cannot be had.</summary>
    private bool Reopen()
    {
        if (!closed) return true;
        device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        if (device == 0)
        {
            if (!reopenFailed) log.Error($"The sound device could not be opened again ({SDL_GetError()}); the game plays silently until it can.");
            reopenFailed = true;
            return false;
        }
        reopenFailed = false;
        closed = false;
        asleep = false;
        silentSinceNs = null;
        ApplyPause();
        return true;
    }

    // Called with the sound's data already queued, so the device's first request after resuming has it.
    private void Wake()
    {
        silentSinceNs = null;
        if (!asleep) return;
        asleep = false;
        ApplyPause();
    }

    private void ApplyPause()
    {
        if (!Available || closed) return;
        if (hostPaused || asleep) SDL_PauseAudioDevice(device);
        else SDL_ResumeAudioDevice(device);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in effects) SDL_DestroyAudioStream((SDL_AudioStream*)s);
        foreach (var s in spareEffects) SDL_DestroyAudioStream((SDL_AudioStream*)s);
        effects.Clear();
        spareEffects.Clear();
        if (music != null) SDL_DestroyAudioStream(music);
        music = null;
        feed.File?.Dispose();
        feed.File = null;
        if (device != 0) SDL_CloseAudioDevice(device);
        device = 0;
        feedHandle.Free();
    }
}
