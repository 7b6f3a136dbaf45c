using System.Runtime.CompilerServices;

namespace Brookhaul.Engine.Audio.Synth;

/// <summary>One-pole low- or high-pass: gentle 6 dB/octave slopes, enough to take the edge off a square or the rumble out of noise.</summary>
public struct OnePole : ISampleProcessor
{
    private float a;
    private float state;
    private readonly bool highPass;

    private OnePole(double cutoffHz, bool highPass)
    {
        a = Coefficient(cutoffHz);
        state = 0;
        this.highPass = highPass;
    }

    public static OnePole LowPass(double cutoffHz) => new(cutoffHz, false);
    public static OnePole HighPass(double cutoffHz) => new(cutoffHz, true);

    /// <summary>Moves the cutoff without losing the filter's state, for sweeps.</summary>
    public void SetCutoff(double cutoffHz) => a = Coefficient(cutoffHz);

    private static float Coefficient(double cutoffHz)
    {
        double fc = Math.Clamp(cutoffHz, 1, SoundBuffer.SampleRate * 0.49);
        return (float)(1 - Math.Exp(-2 * Math.PI * fc / SoundBuffer.SampleRate));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        state += a * (x - state);
        return highPass ? x - state : state;
    }
}
