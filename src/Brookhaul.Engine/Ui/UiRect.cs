using System.Numerics;

namespace Brookhaul.Engine.Ui;

public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W * 0.5f, Y + H * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;

    /// <summary>True when <paramref name="inner"/> lies inside, allowing <paramref name="slack"/> on each side for rounding.</summary>
    public bool Contains(UiRect inner, float slack = 0f) =>
        inner.X >= X - slack && inner.Y >= Y - slack && inner.Right <= Right + slack && inner.Bottom <= Bottom + slack;

    /// <summary>The shared area, or an empty rectangle at the origin when there is none.</summary>
    public UiRect Intersection(UiRect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return r > x && b > y ? new UiRect(x, y, r - x, b - y) : default;
    }

    /// <summary>The two share more than <paramref name="slack"/> units along both axes (touching edges do not count).</summary>
    public bool Overlaps(UiRect o, float slack = 0f) =>
        MathF.Min(Right, o.Right) - MathF.Max(X, o.X) > slack && MathF.Min(Bottom, o.Bottom) - MathF.Max(Y, o.Y) > slack;

    public UiRect Inset(float d) => new(X + d, Y + d, MathF.Max(0, W - 2 * d), MathF.Max(0, H - 2 * d));

    public UiRect Inset(float dx, float dy) => new(X + dx, Y + dy, MathF.Max(0, W - 2 * dx), MathF.Max(0, H - 2 * dy));

    public UiRect Scaled(float s) => new(X * s, Y * s, W * s, H * s);

    /// <summary>The same rectangle grown or shrunk about its centre.</summary>
    public UiRect ScaledAboutCenter(float s) => new(X + W * (1 - s) * 0.5f, Y + H * (1 - s) * 0.5f, W * s, H * s);

    /// <summary>A rectangle of the given size placed inside this one: (0, 0) its top-left, (1, 1) its bottom-right.</summary>
    public UiRect Place(float w, float h, float anchorX = 0.5f, float anchorY = 0.5f) =>
        new(X + (W - w) * anchorX, Y + (H - h) * anchorY, w, h);

    /// <summary>A band <paramref name="h"/> high along the top.</summary>
    public UiRect TopBand(float h) => new(X, Y, W, MathF.Min(h, H));
    public UiRect BottomBand(float h) => new(X, Bottom - MathF.Min(h, H), W, MathF.Min(h, H));
    public UiRect LeftBand(float w) => new(X, Y, MathF.Min(w, W), H);
    public UiRect RightBand(float w) => new(Right - MathF.Min(w, W), Y, MathF.Min(w, W), H);

    /// <summary>What is left below a band <paramref name="h"/> high and a gap.</summary>
    public UiRect BelowTop(float h, float gap = 0f) => new(X, Y + h + gap, W, MathF.Max(0, H - h - gap));
    public UiRect AboveBottom(float h, float gap = 0f) => new(X, Y, W, MathF.Max(0, H - h - gap));
    public UiRect RightOfLeft(float w, float gap = 0f) => new(X + w + gap, Y, MathF.Max(0, W - w - gap), H);
    public UiRect LeftOfRight(float w, float gap = 0f) => new(X, Y, MathF.Max(0, W - w - gap), H);
}
