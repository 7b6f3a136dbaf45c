using System.Numerics;

namespace Brookhaul.Engine.Nodes;

/// <summary>An axis-aligned box; <see cref="Empty"/> grows to the first point encapsulated.</summary>
public struct Bounds
{
    public Vector3 Min;
    public Vector3 Max;

    public Bounds(Vector3 center, Vector3 size)
    {
        Min = center - size * 0.5f;
        Max = center + size * 0.5f;
    }

    /// <summary>
    /// The corners are inverted infinities, so the first point wins both Min and Max.
    /// </summary>
    public static Bounds Empty => new() { Min = new Vector3(float.PositiveInfinity), Max = new Vector3(float.NegativeInfinity) };

    public readonly bool IsEmpty => Min.X > Max.X;
    public readonly Vector3 Center => (Min + Max) * 0.5f;
    /// <summary>
    /// Unguarded, an empty box would give negative infinity.
    /// </summary>
    public readonly Vector3 Size => IsEmpty ? Vector3.Zero : Max - Min;
    public readonly Vector3 Extents => Size * 0.5f;

    public void Encapsulate(Vector3 p)
    {
        Min = Vector3.Min(Min, p);
        Max = Vector3.Max(Max, p);
    }

    public void Encapsulate(Bounds b)
    {
        // An empty box's infinite corners would stretch this one without limit.
        if (b.IsEmpty) return;
        Encapsulate(b.Min);
        Encapsulate(b.Max);
    }

    /// <summary>Grows the box by <paramref name="amount"/> in total along each axis.</summary>
    public void Expand(Vector3 amount)
    {
        Min -= amount * 0.5f;
        Max += amount * 0.5f;
    }

    /// <summary>The box around this one after <paramref name="m"/> (all eight corners transformed).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var r = Empty;
        // Infinite corners times zero matrix terms would give NaN.
        if (IsEmpty) return r;
        for (int i = 0; i < 8; i++)
        {
            // Bits of i pick the corner: 5 takes Max.X, Min.Y, Max.Z.
            var c = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            r.Encapsulate(Vector3.Transform(c, m));
        }
        return r;
    }

    public override readonly string ToString() => IsEmpty ? "(empty)" : $"({Min} .. {Max})";
}
