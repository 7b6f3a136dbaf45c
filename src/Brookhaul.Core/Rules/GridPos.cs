using System.Runtime.CompilerServices;

namespace Brookhaul.Core.Rules;

/// <summary>A cell of the board, or an outer cell one step outside it. (-1, -1) means no position.</summary>
public readonly record struct GridPos(int X, int Y)
{
    public static readonly GridPos None = new(-1, -1);

    public static GridPos operator +(GridPos a, GridPos b) => new(a.X + b.X, a.Y + b.Y);
    public static GridPos operator -(GridPos a, GridPos b) => new(a.X - b.X, a.Y - b.Y);

    // Boards are tiny; packing both halves keeps dictionary lookups on the hot path cheap.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override int GetHashCode() => (X * 397) ^ Y;

    public override string ToString() => $"({X}, {Y})";
}
