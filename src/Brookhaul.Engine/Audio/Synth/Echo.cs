/*
 * Delays samples through a ring buffer; copies of the struct share that array but not position or
 * filter state, so pass it by ref.
 */
using System.Runtime.CompilerServices;

namespace Brookhaul.Engine.Audio.Synth;

/// <summary>A feedback delay with a darkening repeat, for sparkles and chimes that should trail off.</summary>
public struct Echo : ISampleProcessor
{
    private readonly float[] line;
    private int pos;
    private readonly float feedback;
    private readonly float mix;
    private OnePole tone;

    public Echo(double delaySeconds, float feedback, float mix, double toneHz = 3500)
    {
        // At least one slot, since Process reads before it wraps.
        line = new float[Math.Max(1, SoundBuffer.SamplesOf(delaySeconds))];
        pos = 0;
        this.feedback = feedback;
        this.mix = mix;
        tone = OnePole.LowPass(toneHz);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float d = line[pos];
        // Only the fed-back sample is filtered, so the first repeat keeps its brightness and each
        // later one is duller.
        line[pos] = x + tone.Process(d) * feedback;
        if (++pos == line.Length) pos = 0;
        return x + d * mix;
    }
}
