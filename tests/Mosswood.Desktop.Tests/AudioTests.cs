/*
 * Exercises SdlAudio against SDL's dummy driver, then its WAV header reader and music feed against
 * a bare SDL audio stream. One fixture starts the audio subsystem for the "sdl audio" collection,
 * so a test that relies on a device asserts Ready first, while a test passing audioSubsystemReady:
 * false runs without one. Silences are not waited for: the test hands SleepWhenSilent a time in
 * nanoseconds that it moves on by itself. Broken and whole WAV files come from two Wav helpers,
 * one in each test class, which write the header fields by hand so that a header can lie about its
 * samples.
 */
using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop.Tests;

/// <summary>SDL's audio, once for the whole test run, on the dummy driver (no sound card needed).</summary>
public sealed class DummyAudioDevice
{
    public DummyAudioDevice()
    {
        // The hint has to come before SDL_InitSubSystem, because SDL chooses its audio driver
        // while the subsystem starts.
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
        // A failed start is kept as false, not thrown, so the tests that need the device can fail
        // with SDL's own error text.
        Ready = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }

    public bool Ready { get; }
}

/// <summary>
/// xUnit builds one DummyAudioDevice for the collection, hands it to the constructors that ask for
/// it, and runs the collection's tests one after another.
/// </summary>
[CollectionDefinition("sdl audio")]
public sealed class SdlAudioCollection : ICollectionFixture<DummyAudioDevice> { }

[Collection("sdl audio")]
public class AudioTests
{
    private readonly DummyAudioDevice device;
    public AudioTests(DummyAudioDevice device) => this.device = device;

    /// <summary>
    /// Each read builds a new store, so tests share no content state through it.
    /// </summary>
    private static ContentStore GameContent => new(HeadlessHost.FindContentRoot());

    [Fact]
    public void Every_game_sound_decodes_once_and_effects_overlap_until_stopped()
    {
        Assert.True(device.Ready, SDL_GetError());
        var log = new CapturingLog();
        using var audio = new SdlAudio(GameContent, log, audioSubsystemReady: true);
        Assert.True(audio.Available);
        // Covers se0 to se6. A null clip would mean that the sound could not be loaded.
        for (var i = 0; i <= 6; i++) Assert.NotNull(audio.ClipFor(new AudioClip("sounds/se" + i)));
        Assert.NotNull(audio.ClipFor(new AudioClip("sounds/bgm0")));

        audio.Effects.PlayOneShot(new AudioClip("sounds/se5"));
        audio.Effects.PlayOneShot(new AudioClip("sounds/se6"));
        // Two different effects started back to back must both count, so the second does not cut
        // off the first.
        Assert.Equal(2, audio.EffectsPlaying);
        audio.Effects.StopAll();
        Assert.Equal(0, audio.EffectsPlaying);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Music_plays_stops_and_keeps_its_volume_in_range()
    {
        Assert.True(device.Ready, SDL_GetError());
        using var audio = new SdlAudio(GameContent, new CapturingLog(), audioSubsystemReady: true);
        var music = audio.Music;
        music.Clip = new AudioClip("sounds/bgm0");
        music.Loop = true;
        music.Volume = 0.6f;
        music.Play();
        Assert.True(music.IsPlaying);
        // The setter clamps: 3 is above the top of the range and reads back as 1.
        music.Volume = 3;
        Assert.Equal(1, music.Volume);
        // NaN compares false with any number, so a plain range check can let it through; the
        // volume must still read 1 afterwards.
        music.Volume = float.NaN;
        Assert.Equal(1, music.Volume);
        music.Stop();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void The_device_sleeps_through_a_silence_closes_in_a_long_one_and_wakes_for_the_next_sound()
    {
        Assert.True(device.Ready, SDL_GetError());
        var log = new CapturingLog();
        using var audio = new SdlAudio(GameContent, log, audioSubsystemReady: true);
        const ulong second = 1_000_000_000UL;
        // The test's own clock, starting at ten seconds. It only moves where t is added to, so
        // long silences cost no real time.
        var t = 10 * second;
        // Plays out one silence. The first call must leave the device running; the second comes
        // exactly SilenceBeforeSleepNs later, so the limit itself already counts as long enough.
        // The caller then checks DevicePaused, and t ends a second further on, ready for the next
        // step.
        void Silence()
        {
            audio.SleepWhenSilent(t);
            Assert.False(audio.DevicePaused);
            t += SdlAudio.SilenceBeforeSleepNs;
            audio.SleepWhenSilent(t);
            t += second;
        }

        // Nothing sounds yet: paused only once the silence has lasted.
        Silence();
        Assert.True(audio.DevicePaused);

        audio.Effects.PlayOneShot(new AudioClip("sounds/se5"));
        Assert.False(audio.DevicePaused);
        // The argument moves t on and passes the new value. The five seconds pass on the test's
        // clock alone, while the effect sounds in real time.
        audio.SleepWhenSilent(t += 5 * second);
        Assert.False(audio.DevicePaused);
        audio.Effects.StopAll();
        Silence();
        Assert.True(audio.DevicePaused);

        // Music keeps it awake for as long as it plays, however long.
        audio.Music.Clip = new AudioClip("sounds/bgm0");
        audio.Music.Play();
        Assert.False(audio.DevicePaused);
        audio.SleepWhenSilent(t += 60 * second);
        Assert.False(audio.DevicePaused);
        audio.Music.Stop();
        Silence();
        Assert.True(audio.DevicePaused);

        // A long silence closes it; the next sound opens it again and plays, and so does the music.
        audio.SleepWhenSilent(t += SdlAudio.SilenceBeforeCloseNs);
        // The device was already asleep here, and t has since moved on by a whole
        // SilenceBeforeCloseNs, so the limit is reached whether the silence counts from its start
        // or from the pause.
        Assert.False(audio.DeviceOpen);
        audio.Effects.PlayOneShot(new AudioClip("sounds/se5"));
        Assert.True(audio.DeviceOpen);
        Assert.False(audio.DevicePaused);
        Assert.Equal(1, audio.EffectsPlaying);
        audio.Effects.StopAll();
        Silence();
        audio.SleepWhenSilent(t += SdlAudio.SilenceBeforeCloseNs);
        Assert.False(audio.DeviceOpen);
        // The clip is not set again: the one given before the device closed must survive the
        // closing and reopening.
        audio.Music.Play();
        Assert.True(audio.DeviceOpen);
        Assert.True(audio.Music.IsPlaying);
        audio.Music.Stop();

        // The window in the background pauses it whatever plays; back in front, it plays on.
        audio.Music.Play();
        audio.SetPaused(true);
        Assert.True(audio.DevicePaused);
        // A new sound wakes a device that sleeps through a silence, but it must not lift the pause
        // set by SetPaused(true).
        audio.Effects.PlayOneShot(new AudioClip("sounds/se5"));
        Assert.True(audio.DevicePaused);
        audio.SetPaused(false);
        Assert.False(audio.DevicePaused);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_effects_volume_is_apart_from_the_musics_and_reaches_the_effects_sounding()
    {
        Assert.True(device.Ready, SDL_GetError());
        using var audio = new SdlAudio(GameContent, new CapturingLog(), audioSubsystemReady: true);
        audio.Music.Volume = 0.6f;
        audio.Effects.PlayOneShot(new AudioClip("sounds/se5"));
        audio.Effects.Volume = 0.25f;
        // Comparing the two volumes as a pair shows that setting one leaves the other alone.
        Assert.Equal((0.25f, 0.6f), (audio.Effects.Volume, audio.Music.Volume));
        audio.Effects.PlayOneShot(new AudioClip("sounds/se6"));
        Assert.Equal(2, audio.EffectsPlaying);
        audio.Effects.Volume = -1;
        Assert.Equal(0, audio.Effects.Volume);
        // Infinity is clamped to the top like any number that is too large, and -1 above to the
        // bottom.
        audio.Effects.Volume = float.PositiveInfinity;
        Assert.Equal(1, audio.Effects.Volume);
        audio.Effects.StopAll();
    }

    [Fact]
    public void Without_a_device_the_game_is_silent_and_nothing_fails()
    {
        var log = new CapturingLog();
        // With false the object must still accept each call, so callers need no check of
        // Available.
        using var audio = new SdlAudio(GameContent, log, audioSubsystemReady: false);
        Assert.False(audio.Available);
        audio.Effects.PlayOneShot(new AudioClip("sounds/se0"));
        audio.Effects.StopAll();
        audio.Music.Clip = new AudioClip("sounds/bgm0");
        audio.Music.Play();
        // IsPlaying follows what was asked of the music, not whether sound comes out, so code that
        // reads it behaves the same without a device.
        Assert.True(audio.Music.IsPlaying);
        audio.SetPaused(true);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_missing_sound_is_logged_and_not_played()
    {
        var log = new CapturingLog();
        using var audio = new SdlAudio(GameContent, log, audioSubsystemReady: false);
        audio.Effects.PlayOneShot(new AudioClip("sounds/none"));
        audio.Effects.PlayOneShot(new AudioClip("sounds/none"));
        audio.Effects.PlayOneShot(new AudioClip("../secret"));
        // Three requests must leave exactly two errors, which fits one line per distinct name:
        // sounds/none once, although asked for twice, and the path that climbs out of the content
        // folder once.
        Assert.Equal(2, log.Errors.Count);
    }

    // A WAV of 16-bit mono whose header promises this much sound, with that much after it.
    private static byte[] Wav(uint promised, int held)
    {
        var w = new BinaryWriter(new MemoryStream());
        // The RIFF size counts what follows it: 4 bytes of "WAVE", 24 of the format chunk, 8 of
        // the data chunk's header, then the sound. Promising 100 bytes gives 136.
        w.Write("RIFF"u8); w.Write(36 + promised); w.Write("WAVE"u8);
        // Format tag 1 is plain PCM, then one channel at 22050 Hz. 44100 bytes a second is 22050
        // frames of 2 bytes each.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(promised);
        w.Write(new byte[held]);
        return ((MemoryStream)w.BaseStream).ToArray();
    }

    /// <summary>A sound whose header promises 2 GB and that holds 100 bytes: the lint and the game both name it,
    /// and the game plays on without it; a whole one beside it plays.</summary>
    [Fact]
    public void A_sound_cut_short_is_named_by_lint_and_game_and_not_played()
    {
        var root = Directory.CreateTempSubdirectory("mosswood-cutwav-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "sounds"));
            // 0x8000_0000 is 2147483648, one more than an int can hold, so a reader that keeps the
            // size in a signed int would see a negative length.
            File.WriteAllBytes(Path.Combine(root, "sounds", "cut.wav"), Wav(0x8000_0000, 100));
            File.WriteAllBytes(Path.Combine(root, "sounds", "whole.wav"), Wav(100, 100));
            var content = new ContentStore(root);
            var problem = Assert.Single(ContentChecks.Sounds(content));
            Assert.Contains("sounds/cut.wav is cut short: its header promises 2147483648 bytes of sound and the file holds 100", problem);

            var log = new CapturingLog();
            using var audio = new SdlAudio(content, log, audioSubsystemReady: device.Ready);
            // The error is there before anything is played, so building SdlAudio already reads the
            // sounds. Device or no device, the result must be the same.
            Assert.Contains(Path.Combine(root, "sounds", "cut.wav") + " is cut short", Assert.Single(log.Errors));
            audio.Effects.PlayOneShot(new AudioClip("sounds/cut"));
            audio.Effects.PlayOneShot(new AudioClip("sounds/whole"));
            // Still one error: playing the cut sound does not log it again, and the whole one adds
            // none.
            Assert.Single(log.Errors);
            Assert.Null(audio.ClipFor(new AudioClip("sounds/cut")));
            Assert.NotNull(audio.ClipFor(new AudioClip("sounds/whole")));
        }
        finally { Directory.Delete(root, true); }
    }
}

/// <summary>
/// Needs no audio device, since an SDL audio stream works by itself; hence it stands outside the
/// collection. It is unsafe because SDL hands out the streams as raw pointers.
/// </summary>
public unsafe class MusicFeedTests
{
    /// <summary>
    /// Takes out whatever the stream can give now. SDL reports a failure as a negative count, which
    /// becomes an empty array here instead of an exception.
    /// </summary>
    private static byte[] Drain(SDL_AudioStream* s)
    {
        var n = SDL_GetAudioStreamAvailable(s);
        var buf = new byte[Math.Max(0, n)];
        fixed (byte* p = buf) SDL_GetAudioStreamData(s, (nint)p, buf.Length);
        return buf;
    }

    // A WAV file of 16-bit mono samples, with a chunk of odd size (padded) between its format and its samples.
    private static byte[] Wav(byte[] samples, int tag = 1, int bits = 16, bool dataFirst = false, int claimed = -1)
    {
        // The 16 bytes of a format chunk: tag at 0, channels at 2, frames a second at 4, bytes a
        // second at 8, bytes a frame at 12, bits a sample at 14.
        var fmt = new byte[16];
        BitConverter.GetBytes((ushort)tag).CopyTo(fmt, 0);
        BitConverter.GetBytes((ushort)1).CopyTo(fmt, 2);
        BitConverter.GetBytes(8000).CopyTo(fmt, 4);
        BitConverter.GetBytes(8000 * bits / 8).CopyTo(fmt, 8);
        BitConverter.GetBytes((ushort)(bits / 8)).CopyTo(fmt, 12);
        BitConverter.GetBytes((ushort)bits).CopyTo(fmt, 14);
        // The size field leaves out the padding byte: the 3-byte LIST body is written with size 3
        // but takes up 4. A size given by the caller replaces the true one, which is how claimed
        // makes the header lie.
        static byte[] Chunk(string id, byte[] body, int size = -1) =>
            [.. System.Text.Encoding.ASCII.GetBytes(id), .. BitConverter.GetBytes(size < 0 ? body.Length : size), .. body, .. body.Length % 2 == 1 ? new byte[1] : []];
        var parts = new List<byte[]> { Chunk("fmt ", fmt), Chunk("LIST", new byte[3]), Chunk("data", samples, claimed) };
        if (dataFirst) parts.Reverse();
        var body = parts.SelectMany(p => p).ToArray();
        return [.. "RIFF"u8.ToArray(), .. BitConverter.GetBytes(body.Length + 4), .. "WAVE"u8.ToArray(), .. body];
    }

    [Fact]
    public void Only_plain_samples_whose_header_is_whole_are_played_from_the_file()
    {
        var samples = new byte[5001];
        var plain = Wav(samples);
        var found = SdlAudio.PlainSamples(plain, plain.Length);
        // The samples start at 56: 12 bytes of RIFF header, 24 of format chunk, 12 of padded LIST
        // chunk and 8 of data header. Of the 5001 bytes, 5000 make whole 2-byte frames.
        Assert.NotNull(found);
        Assert.Equal(SDL_AudioFormat.SDL_AUDIO_S16LE, found.Value.Spec.format);
        Assert.Equal((1, 8000), (found.Value.Spec.channels, found.Value.Spec.freq));
        // After the padded odd chunk; the odd byte left over from the last whole frame is not played.
        Assert.Equal((plain.Length - samples.Length - 1, 5000L), (found.Value.Start, found.Value.Length));
        Assert.Equal(SDL_AudioFormat.SDL_AUDIO_F32LE, SdlAudio.PlainSamples(Wav(new byte[400], tag: 3, bits: 32), 460)?.Spec.format);
        // Each row must give null. The cut at 40 bytes falls inside the LIST chunk's header, as
        // the format chunk ends at 36.
        foreach (var (wav, why) in new[]
        {
            (Wav(samples, tag: 2, bits: 4), "ADPCM is decoded whole"),
            (Wav(samples, dataFirst: true), "samples before their format"),
            (Wav(samples, claimed: 90000), "samples promised past the file's end"),
            (plain[..40], "a header cut inside its chunks"),
            ("RIFX"u8.ToArray().Concat(plain[4..]).ToArray(), "no RIFF"),
        })
            Assert.True(SdlAudio.PlainSamples(wav, wav.Length) == null, why);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Music_wraps_round_to_its_start_without_a_gap_or_stops_at_its_end(bool loop, bool fromFile)
    {
        // 16-bit mono in and out: the stream hands the bytes through unchanged.
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_S16LE, channels = 1, freq = 8000 };
        var s = SDL_CreateAudioStream(&spec, &spec);
        Assert.True(s != null, SDL_GetError());
        var path = Path.GetTempFileName();
        try
        {
            // The pattern repeats after 251 bytes, and 3000 is no multiple of 251, so a wrap at
            // the wrong place shows: byte 3000 would be 167 if the pattern ran on, but is 0 after
            // a true wrap.
            var clip = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7 % 251)).ToArray();
            var feed = new SdlAudio.MusicFeed { Data = clip, Loop = loop, Active = true };
            if (fromFile)
            {
                var wav = Wav(clip);
                File.WriteAllBytes(path, wav);
                Assert.True(SafeFile.TryOpen(path, 1 << 20, out var handle, out var length, out var why), why);
                var layout = SdlAudio.PlainSamples(wav, length)!.Value;
                // The feed reads the samples through the open handle, from Start for Length bytes;
                // the handle stays open until feed.File is disposed below.
                feed = new SdlAudio.MusicFeed { File = new SdlAudio.MusicFile { Handle = handle!, Start = layout.Start, Length = layout.Length, Spec = layout.Spec }, Loop = loop, Active = true };
            }
            var heard = new List<byte>();
            for (var i = 0; i < 4; i++)
            {
                // Without looping, the clip's 3000 bytes are used up before the four asks are
                // over, and the rest add nothing. With looping at least 9000 must come out, more
                // than the 8000 asked for, so a feed may put in more than was needed.
                SdlAudio.Feed(feed, s, 2000);
                // Flushing makes the stream give out samples it might otherwise hold back while
                // waiting for more input.
                SDL_FlushAudioStream(s);
                heard.AddRange(Drain(s));
            }
            // Asked with nothing needed, the feed adds nothing: answering every ask once let the queue grow
            // to the whole clip.
            SdlAudio.Feed(feed, s, 0);
            Assert.Equal(0, SDL_GetAudioStreamQueued(s));
            feed.File?.Dispose();
            if (loop)
            {
                Assert.True(heard.Count >= 3 * clip.Length);
                for (var i = 0; i < heard.Count; i++) Assert.Equal(clip[i % clip.Length], heard[i]);
                Assert.True(feed.Active);
            }
            else
            {
                Assert.Equal(clip, heard.ToArray());
                // The feed switches itself off at the clip's end; nothing else here clears Active.
                Assert.False(feed.Active);
            }
        }
        finally
        {
            SDL_DestroyAudioStream(s);
            File.Delete(path);
        }
    }
}
