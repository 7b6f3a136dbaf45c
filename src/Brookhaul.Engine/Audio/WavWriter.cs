using System.Buffers.Binary;

namespace Brookhaul.Engine.Audio;

/// <summary>Writes 16-bit PCM as a RIFF WAVE: for exporting sounds to check them, and as the in-memory form the player loads.</summary>
public static class WavWriter
{
    /// <param name="pcm">Samples, interleaved when <paramref name="channels"/> is 2.</param>
    public static byte[] ToBytes(short[] pcm, int sampleRate, int channels = 1)
    {
        var b = new byte[SizeOf(pcm)];
        WriteTo(b, pcm, sampleRate, channels);
        return b;
    }

    /// <summary>The bytes a WAVE of <paramref name="pcm"/> takes.</summary>
    public static int SizeOf(short[] pcm) => 44 + pcm.Length * 2;

    /// <summary>The WAVE into <paramref name="s"/> (at least <see cref="SizeOf"/> bytes), so a caller can write it where it will live.</summary>
    public static void WriteTo(Span<byte> s, short[] pcm, int sampleRate, int channels = 1)
    {
        int dataBytes = pcm.Length * 2;
        if (s.Length < 44 + dataBytes) throw new ArgumentException("the span is too short for the wave", nameof(s));
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], pcm[i]);
    }

    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, ToBytes(clip.Pcm, clip.SampleRate, clip.Channels));
}
