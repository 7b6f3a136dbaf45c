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

    /// <summary>Two sides of one length, taken as they are (no copy).</summary>
    public StereoBuffer(SoundBuffer left, SoundBuffer right)
    {
        if (left.Length != right.Length) throw new ArgumentException("the two sides differ in length", nameof(right));
        Left = left;
        Right = right;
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
        // Straight into the interleaved array: a loop's sides are megabytes each, and copies of them are garbage.
        var l = Left.Samples;
        var r = Right.Samples;
        var pcm = new short[l.Length * 2];
        for (int i = 0; i < l.Length; i++)
        {
            pcm[2 * i] = SoundBuffer.ToPcm16(l[i]);
            pcm[2 * i + 1] = SoundBuffer.ToPcm16(r[i]);
        }
        return pcm;
    }
}
