using Brookhaul.Engine.Audio.Synth;

namespace Brookhaul.Engine.Audio;

/// <summary>
/// A finished sound: 16-bit PCM at 44100 Hz, mono or interleaved stereo, and whether it is meant to
/// repeat seamlessly. Effects are mono; the music loops are stereo.
/// </summary>
public sealed record AudioClip(string Name, short[] Pcm, bool Loop, int Channels = 1)
{
    public int SampleRate => SoundBuffer.SampleRate;
    public int Frames => Pcm.Length / Channels;
    public double Seconds => (double)Frames / SampleRate;

    /// <summary>One channel of the clip (0 left, 1 right; a mono clip has only 0).</summary>
    public short[] Channel(int index)
    {
        if (Channels == 1) return Pcm;
        var c = new short[Frames];
        for (int i = 0; i < c.Length; i++) c[i] = Pcm[i * Channels + index];
        return c;
    }
}
