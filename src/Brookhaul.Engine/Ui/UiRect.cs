/*
 * Holds a rectangle as an immutable value; each operation returns a new one.
 */
using System.Numerics;

namespace Brookhaul.Engine.Ui;

public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W * 0.5f, Y + H * 0.5f);

    /// <summary>
    /// The right and bottom edges are outside, so two rectangles meeting at an edge do not both
    /// claim it.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;

    /// <summary>
    /// Sizes stop at zero: width 10 inset by 8 gives 0, not -6.
    /// </summary>
    public UiRect Inset(float d) => new(X + d, Y + d, MathF.Max(0, W - 2 * d), MathF.Max(0, H - 2 * d));

    public UiRect Scaled(float s) => new(X * s, Y * s, W * s, H * s);

    /// <summary>The same rectangle grown or shrunk about its centre.</summary>
    public UiRect ScaledAboutCenter(float s) => new(X + W * (1 - s) * 0.5f, Y + H * (1 - s) * 0.5f, W * s, H * s);
}
