using System.Runtime.CompilerServices;

namespace Brookhaul.Engine.Audio.Synth;

/// <summary>
/// A resonant state-variable filter (trapezoidal form), band-pass by default. Swept over noise it gives
/// whooshes and hollow tunnel tones that a one-pole cannot.
/// </summary>
public struct Svf
{
    private double g, k, a1, a2, a3;
    private double ic1, ic2;

    public Svf(double cutoffHz, double q)
    {
        g = k = a1 = a2 = a3 = 0;
        ic1 = ic2 = 0;
        Set(cutoffHz, q);
    }

    public void Set(double cutoffHz, double q)
    {
        double fc = Math.Clamp(cutoffHz, 10, SoundBuffer.SampleRate * 0.45);
        g = Math.Tan(Math.PI * fc / SoundBuffer.SampleRate);
        k = 1 / Math.Max(q, 0.1);
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Band-pass output, unity gain at the centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float BandPass(float x)
    {
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return (float)(v1 * k);
    }
}
