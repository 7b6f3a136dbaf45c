using Brookhaul.Engine.Audio.Synth;

namespace Brookhaul.Engine.Audio;

/// <summary>A finished sound: 16-bit mono PCM at 44100 Hz, and whether it is meant to repeat seamlessly.</summary>
public sealed record AudioClip(string Name, short[] Pcm, bool Loop)
{
    public int SampleRate => SoundBuffer.SampleRate;
    public double Seconds => (double)Pcm.Length / SampleRate;
}
