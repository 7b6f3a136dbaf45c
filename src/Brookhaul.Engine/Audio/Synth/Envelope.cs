using System.Runtime.CompilerServices;

namespace Brookhaul.Engine.Audio.Synth;

/// <summary>
/// Attack, decay, sustain, release. The gate is how long the note is held; the release follows it.
/// Decay and release fall along a squared curve, which sounds closer to a struck or plucked thing than a line.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A struck sound: quick attack, falls away with no sustain.</summary>
    public static Envelope Pluck(double decay, double attack = 0.002) => new(attack, decay, 0, 0.01);

    /// <summary>A held sound with soft ends.</summary>
    public static Envelope Pad(double attack, double release, double sustain = 1) => new(attack, 0.1, sustain, release);

    public double Length(double gate) => Sustain > 0 ? gate + Release : Math.Max(gate, Attack + Decay) + Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Value(double t, double gate)
    {
        if (t < 0) return 0;
        double held = Sustain > 0 ? gate : Math.Max(gate, Attack + Decay);
        if (t >= held) return Math.Max(0, Level(held, gate) * Fall((t - held) / Math.Max(Release, 1e-4)));
        return Level(t, gate);
    }

    private double Level(double t, double gate)
    {
        if (t < Attack) return t / Attack;
        double d = t - Attack;
        if (d < Decay) return Sustain + (1 - Sustain) * Fall(d / Decay);
        return Sustain;
    }

    private static double Fall(double x)
    {
        if (x >= 1) return 0;
        double u = 1 - x;
        return u * u;
    }
}
