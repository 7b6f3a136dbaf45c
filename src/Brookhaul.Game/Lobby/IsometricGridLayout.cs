using System.Numerics;

namespace Brookhaul.Game.Lobby;

/// <summary>
/// Places the children of a grid along two slanted axes: column k steps along the horizontal angle, row
/// steps along the vertical angle. The lobby lays its stage cells on the ground with it.
/// </summary>
internal sealed class IsometricGridLayout
{
    public enum Align { Left = 0, Center = 1, Right = 2 }

    public Vector2 CellSize = new(245, 308);
    public Vector2 Spacing = new(-40, -100);
    public int ColumnCount = 4;
    public float HorizontalAngle;
    public float VerticalAngle;
    public Align HorizontalAlign;

    /// <summary>The alignment offset added to every x.</summary>
    public float AlignOffset
    {
        get
        {
            int columns = Math.Max(1, ColumnCount);
            float h = HorizontalAngle * MathF.PI / 180f;
            return HorizontalAlign switch
            {
                Align.Center => -0.5f * Spacing.X * MathF.Cos(h) * (columns - 1),
                Align.Right => -(Spacing.X * MathF.Cos(h) * (columns - 1)),
                _ => 0f,
            };
        }
    }

    /// <summary>The local position of child <paramref name="k"/> (x across, y along the second axis).</summary>
    public Vector2 PositionOf(int k)
    {
        int columns = Math.Max(1, ColumnCount);
        int row = k / columns, col = k % columns;
        float h = HorizontalAngle * MathF.PI / 180f, v = VerticalAngle * MathF.PI / 180f;
        float x = AlignOffset + Spacing.X * (MathF.Cos(h) * col + MathF.Cos(v) * row);
        float y = Spacing.Y * (MathF.Sin(h) * col + MathF.Sin(v) * row);
        return new Vector2(x, y);
    }
}
