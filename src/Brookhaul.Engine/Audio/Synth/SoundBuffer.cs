using System.Runtime.CompilerServices;

namespace Brookhaul.Engine.Audio.Synth;

/// <summary>
/// A mono run of float samples in −1..1 at <see cref="SampleRate"/>. Everything the synthesiser makes is
/// mixed into one of these, finished (levelled, faded, clipped softly) and only then turned into 16-bit PCM.
/// </summary>
public sealed class SoundBuffer
{
    public const int SampleRate = 44100;

    public readonly float[] Samples;

    public SoundBuffer(int length) => Samples = new float[length];

    public static SoundBuffer OfSeconds(double seconds) => new(SamplesOf(seconds));

    public static int SamplesOf(double seconds) => (int)Math.Round(seconds * SampleRate);

    public int Length => Samples.Length;
    public double Seconds => (double)Samples.Length / SampleRate;

    /// <summary>
    /// Adds <paramref name="other"/> treating this buffer as a ring: a tail running past the end comes in again
    /// at the start, which is what lets a music loop ring across its own seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MixWrapped(SoundBuffer other, int offset, float gain = 1f)
    {
        var src = other.Samples;
        int n = Samples.Length;
        int j = ((offset % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            Samples[j] += src[i] * gain;
            if (++j == n) j = 0;
        }
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= gain;
    }

    public float Peak()
    {
        float p = 0;
        foreach (var s in Samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    public double Rms()
    {
        double sum = 0;
        foreach (var s in Samples) sum += (double)s * s;
        return Samples.Length == 0 ? 0 : Math.Sqrt(sum / Samples.Length);
    }

    public double Mean()
    {
        double sum = 0;
        foreach (var s in Samples) sum += s;
        return Samples.Length == 0 ? 0 : sum / Samples.Length;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float p = Peak();
        if (p > 1e-9f) Scale(peak / p);
    }

    /// <summary>Rounds off peaks instead of cutting them: loud moments thicken rather than crackle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SoftClip(float drive = 1f)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < Samples.Length; i++) Samples[i] = MathF.Tanh(Samples[i] * drive) / norm;
    }

    /// <summary>Raised-cosine ramps at both ends so a one-shot starts and stops without a click.</summary>
    public void FadeEdges(double fadeInSeconds, double fadeOutSeconds)
    {
        int n = Samples.Length;
        int a = Math.Min(n, SamplesOf(fadeInSeconds));
        for (int i = 0; i < a; i++) Samples[i] *= Ramp((i + 0.5) / a);
        int b = Math.Min(n, SamplesOf(fadeOutSeconds));
        for (int i = 0; i < b; i++) Samples[n - 1 - i] *= Ramp((i + 0.5) / b);
        if (n > 0) { Samples[0] = 0; Samples[n - 1] = 0; }
    }

    private static float Ramp(double x) => (float)(0.5 - 0.5 * Math.Cos(Math.PI * Math.Clamp(x, 0, 1)));

    /// <summary>Drops the quiet tail after the last sample above <paramref name="threshold"/>, keeping a short pad.</summary>
    public SoundBuffer TrimTail(float threshold = 1e-4f, double padSeconds = 0.01)
    {
        int last = Samples.Length - 1;
        while (last > 0 && MathF.Abs(Samples[last]) < threshold) last--;
        int keep = Math.Min(Samples.Length, last + 1 + SamplesOf(padSeconds));
        if (keep == Samples.Length) return this;
        var copy = new SoundBuffer(keep);
        Array.Copy(Samples, copy.Samples, keep);
        return copy;
    }

    /// <summary>Runs a stateful processor over the buffer in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process<T>(ref T processor) where T : struct, ISampleProcessor
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] = processor.Process(Samples[i]);
    }

    /// <summary>
    /// Runs a processor over the buffer as a ring: one pass to settle its state on the end of the loop, then
    /// the pass that is kept, so the filter's memory at the start is what the end left behind.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ProcessLooped<T>(ref T processor) where T : struct, ISampleProcessor
    {
        for (int i = 0; i < Samples.Length; i++) processor.Process(Samples[i]);
        Process(ref processor);
    }

    /// <summary>16-bit PCM, rounding and clamping; a finished buffer never reaches the clamp.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToPcm16(Samples[i]);
        return pcm;
    }

    /// <summary>One sample as 16-bit PCM, rounded and kept within ±32767.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static short ToPcm16(float sample) => (short)Math.Clamp((int)MathF.Round(sample * 32767f), -32767, 32767);
}
