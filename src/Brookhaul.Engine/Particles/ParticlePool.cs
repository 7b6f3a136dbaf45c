/*
 * Keeps the live particles packed at the front of a fixed array, with each one's gravity in a
 * second array under the same index. Emit appends or overwrites a slot, Update ages, moves and
 * removes particles, and Alive exposes just the packed front part. Removal reorders the slots, so
 * an index does not identify a particle from one update to the next.
 */
using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Tweening;

namespace Brookhaul.Engine.Particles;

/// <summary>
/// A fixed pool of short-lived particles (puffs, sparkles, splashes). When the pool is full the oldest
/// particle gives way; nothing is allocated after construction.
/// </summary>
public sealed class ParticlePool
{
    private readonly Particle[] items;
    private readonly Vector3[] gravity;
    private int count;

    public ParticlePool(int capacity)
    {
        // At least one slot, so Emit has something to overwrite even when the capacity is zero or
        // negative.
        items = new Particle[Math.Max(1, capacity)];
        gravity = new Vector3[items.Length];
    }

    public int Count => count;
    public ReadOnlySpan<Particle> Alive => items.AsSpan(0, count);

    public void Emit(Vector3 origin, int n, ParticleBurst burst, Rng rng)
    {
        for (int k = 0; k < n; k++)
        {
            int slot;
            if (count < items.Length) slot = count++;
            else slot = OldestSlot();
            float speed = rng.Range(burst.MinSpeed, burst.MaxSpeed);
            float angle = rng.Range(0f, MathF.Tau);
            // Sideways speed scales with the upward speed: at speed 50 and spread 0.6 it is drawn
            // between 0 and 30.
            float side = rng.Range(0f, burst.Spread) * speed;
            var color = burst.ColorB is { } b ? Lerp(burst.Color, b, rng.Value) : burst.Color;
            items[slot] = new Particle
            {
                Position = origin,
                Velocity = new Vector3(MathF.Cos(angle) * side, speed, MathF.Sin(angle) * side),
                Color = color,
                Size = rng.Range(burst.MinSize, burst.MaxSize),
                Age = 0f,
                Lifetime = rng.Range(burst.MinLifetime, burst.MaxLifetime),
            };
            gravity[slot] = burst.Gravity;
        }
    }

    public void Update(float dt)
    {
        if (dt <= 0f) return;
        int i = 0;
        while (i < count)
        {
            ref var p = ref items[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and i stays put so that the moved one is
                // aged in this pass too. With 5 alive and slot 1 expired, slot 4 moves to slot 1.
                count--;
                items[i] = items[count];
                gravity[i] = gravity[count];
                continue;
            }
            p.Velocity += gravity[i] * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    public void Clear() => count = 0;

    private int OldestSlot()
    {
        int best = 0;
        float bestLeft = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            // Least time left decides, not greatest age: 0.1 into a life of 0.4 goes before 0.4
            // into 0.8.
            float left = items[i].Lifetime - items[i].Age;
            if (left < bestLeft) { bestLeft = left; best = i; }
        }
        return best;
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)MathEx.Lerp(a.R, b.R, t), (byte)MathEx.Lerp(a.G, b.G, t),
        (byte)MathEx.Lerp(a.B, b.B, t), (byte)MathEx.Lerp(a.A, b.A, t));
}
