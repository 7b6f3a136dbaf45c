namespace Brookhaul.Engine.Tweening;

/// <summary>Random numbers for presentation (decoration, particles); seedable so tests repeat.</summary>
public sealed class Rng
{
    private Random random;

    public Rng(int? seed = null) => random = seed is { } s ? new Random(s) : new Random();

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (float)random.NextDouble();

    /// <summary>Uniform float in [min, max]; either order.</summary>
    public float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    /// <summary>Uniform int in [min, max), like a die; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);
}
