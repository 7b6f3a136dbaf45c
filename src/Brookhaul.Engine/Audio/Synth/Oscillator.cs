using System.Runtime.CompilerServices;

namespace Brookhaul.Engine.Audio.Synth;

/// <summary>
/// A phase accumulator for the basic waveforms. Square and saw are band-limited with polyBLEP, so high
/// notes and pitch slides stay free of the whistling aliases a naive edge would fold back.
/// </summary>
public struct Oscillator
{
    private double phase;
    private Noise noise;

    public Oscillator(double startPhase = 0, uint seed = 1)
    {
        phase = startPhase - Math.Floor(startPhase);
        noise = new Noise(seed);
    }

    /// <summary>Next sample at <paramref name="freq"/> Hz; <paramref name="pulseWidth"/> shapes the square.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next(Waveform wave, double freq, double pulseWidth = 0.5)
    {
        double dt = freq / SoundBuffer.SampleRate;
        double t = phase;
        double v;
        switch (wave)
        {
            case Waveform.Sine:
                v = Sin01(t);
                break;
            case Waveform.Triangle:
                v = t < 0.5 ? 4 * t - 1 : 3 - 4 * t;
                break;
            case Waveform.Saw:
                v = 2 * t - 1 - Blep(t, dt);
                break;
            case Waveform.Square:
                v = (t < pulseWidth ? 1 : -1) + Blep(t, dt) - Blep(Wrap(t + 1 - pulseWidth), dt);
                break;
            default:
                v = noise.Next();
                break;
        }
        t += dt;
        phase = t >= 1 ? t - 1 : t;
        return (float)v;
    }

    private static double Wrap(double x) => x - Math.Floor(x);

    /// <summary>
    /// sin(2π·<paramref name="t"/>) for a phase in [0, 1): folded to a quarter wave and a short series,
    /// accurate to about a millionth, several times cheaper than the library call.
    /// </summary>
    public static double Sin01(double t)
    {
        double u = t - 0.5;
        if (u > 0.25) u = 0.5 - u;
        else if (u < -0.25) u = -0.5 - u;
        double x = 2 * Math.PI * u, x2 = x * x;
        return -x * (1 - x2 / 6 * (1 - x2 / 20 * (1 - x2 / 42 * (1 - x2 / 72 * (1 - x2 / 110)))));
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
