namespace Mosswood.Tools.SoundGen;

/// <summary>16-bit PCM mono WAV: the only format the game's sounds use.</summary>
internal static class Wav
{
    /// <summary>Rounds to 16-bit; the caller has already normalised below full scale.</summary>
    public static short[] Quantise(double[] buf)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(buf[i] * 32767.0, MidpointRounding.ToEven), -32767, 32767);
        return pcm;
    }

    public static void Write(string path, short[] pcm, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = pcm.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);      // PCM
        w.Write((short)1);      // mono
        w.Write(rate);
        w.Write(rate * 2);      // byte rate
        w.Write((short)2);      // block align
        w.Write((short)16);     // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (short s in pcm) w.Write(s);
    }

    /// <summary>Reads back a file this tool wrote (a plain 44-byte header), so checks judge the bytes on disk.</summary>
    public static (short[] Pcm, int Rate) Read(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        if (b.Length < 44 || b[0] != 'R' || b[8] != 'W' || b[36] != 'd')
            throw new InvalidDataException($"{path}: not a plain RIFF/WAVE file");
        short format = BitConverter.ToInt16(b, 20), channels = BitConverter.ToInt16(b, 22), bits = BitConverter.ToInt16(b, 34);
        if (format != 1 || channels != 1 || bits != 16)
            throw new InvalidDataException($"{path}: want 16-bit PCM mono, got format {format}, {channels} ch, {bits} bit");
        int rate = BitConverter.ToInt32(b, 24);
        int dataBytes = BitConverter.ToInt32(b, 40);
        if (44 + dataBytes != b.Length)
            throw new InvalidDataException($"{path}: data size {dataBytes} does not match file size {b.Length}");
        var pcm = new short[dataBytes / 2];
        Buffer.BlockCopy(b, 44, pcm, 0, dataBytes);
        return (pcm, rate);
    }
}
