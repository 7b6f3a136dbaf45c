using System.Numerics;
using Brookhaul.Engine.Cameras;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Game.Scene;

/// <summary>Frames a board: the camera's tilt and the orthographic size at which the board fills the view.</summary>
internal static class CameraFit
{
    public const float Pitch = 46f;
    /// <summary>The window library draws nothing farther than this from the camera.</summary>
    public const float DrawDistance = 1000f;

    /// <summary>
    /// Points the camera at the middle of <paramref name="board"/> and sizes it so the board's projection fills
    /// <paramref name="fill"/> of the view's width or height, whichever binds first.
    /// </summary>
    public static float Fit(OrthoCamera camera, Bounds board, float fill = 0.86f)
    {
        camera.SetOrbit(board.Center, Pitch, 0f, DistanceFor(camera.OrthographicSize));
        float size = PerfectSize(camera, board, fill);
        SetSize(camera, board.Center, size);
        return size;
    }

    /// <summary>Sets the view size and moves the camera so the whole view lies inside its drawing range.</summary>
    public static void SetSize(OrthoCamera camera, Vector3 target, float size)
    {
        camera.OrthographicSize = size;
        camera.SetOrbit(target, Pitch, 0f, DistanceFor(size));
    }

    // Far enough that the lowest edge of the view still starts in front of the camera with room for tall
    // models; as close as that allows, so the top edge of the view stays within the drawing range.
    private static float DistanceFor(float size)
    {
        float cot = 1f / MathF.Tan(Pitch * Rotation.Deg2Rad);
        return MathF.Min(size * cot + 100f, DrawDistance - 40f);
    }

    /// <summary>The orthographic size at which the board's projection just fits <paramref name="fill"/> of the view.</summary>
    public static float PerfectSize(OrthoCamera camera, Bounds board, float fill = 0.86f)
    {
        float s = camera.OrthographicSize;
        var (min, max) = camera.ToScreenRect(board);
        float pw = MathF.Max(1f, max.X - min.X), ph = MathF.Max(1f, max.Y - min.Y);
        var view = camera.ViewportSize;
        return MathF.Max(s * pw / (view.X * fill), s * ph / (view.Y * fill));
    }
}
