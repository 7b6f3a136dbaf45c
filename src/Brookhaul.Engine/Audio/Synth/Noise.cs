namespace Brookhaul.Engine.Audio.Synth;

/// <summary>Seeded xorshift noise and dice: the same seed gives the same sound on every machine.</summary>
public struct Noise
{
    private uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>White noise sample in −1..1.</summary>
    public float Next() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextUInt() >> 8) / 16777216.0;

    public double Range(double lo, double hi) => lo + (hi - lo) * NextDouble();

    public int Range(int lo, int hiExclusive) => lo + (int)(NextDouble() * (hiExclusive - lo));
}
