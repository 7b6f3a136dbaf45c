using System.Numerics;

namespace Brookhaul.Engine.Backend;

/// <summary>
/// A window smaller than the smallest the game lays out for (a window manager may ignore the size hint) still
/// gets the whole picture: the frame is drawn at the smallest size, or larger along the side that has room,
/// and shown scaled down to fit, centred, with bars on the spare sides.
/// </summary>
public readonly record struct WindowFit(int FrameWidth, int FrameHeight, float Scale, Vector2 Offset)
{
    public bool Scaled => Scale < 1f;

    public static WindowFit For(int windowWidth, int windowHeight, int minWidth, int minHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (windowWidth >= minWidth && windowHeight >= minHeight) return new(windowWidth, windowHeight, 1f, Vector2.Zero);
        float scale = MathF.Min(1f, MathF.Min((float)windowWidth / minWidth, (float)windowHeight / minHeight));
        // The frame keeps the window's shape where that still leaves the smallest size on both sides.
        int fw = Math.Max(minWidth, (int)MathF.Round(windowWidth / scale));
        int fh = Math.Max(minHeight, (int)MathF.Round(windowHeight / scale));
        var offset = new Vector2((windowWidth - fw * scale) * 0.5f, (windowHeight - fh * scale) * 0.5f);
        return new(fw, fh, scale, offset);
    }

    /// <summary>A point in the window as a point in the frame.</summary>
    public Vector2 ToFrame(Vector2 window) => (window - Offset) / Scale;
}
