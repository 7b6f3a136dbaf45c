namespace Brookhaul.Engine.Audio.Synth;

/// <summary>A left and a right <see cref="SoundBuffer"/> of the same length, for the music.</summary>
public sealed class StereoBuffer
{
    public readonly SoundBuffer Left;
    public readonly SoundBuffer Right;

    public StereoBuffer(int length)
    {
        Left = new SoundBuffer(length);
        Right = new SoundBuffer(length);
    }

    public int Length => Left.Length;

    public float Peak() => MathF.Max(Left.Peak(), Right.Peak());

    /// <summary>Scales both sides alike, so the loudest sample of either sits at <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float p = Peak();
        if (p <= 1e-9f) return;
        Left.Scale(peak / p);
        Right.Scale(peak / p);
    }

    /// <summary>Interleaved 16-bit PCM, left first.</summary>
    public short[] ToPcm16()
    {
        var l = Left.ToPcm16();
        var r = Right.ToPcm16();
        var pcm = new short[l.Length * 2];
        for (int i = 0; i < l.Length; i++)
        {
            pcm[2 * i] = l[i];
            pcm[2 * i + 1] = r[i];
        }
        return pcm;
    }
}
