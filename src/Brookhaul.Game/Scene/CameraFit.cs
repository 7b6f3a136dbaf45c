using System.Numerics;
using Brookhaul.Engine.Cameras;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Game.SceneBuilding;

/// <summary>Frames a board: the camera's tilt and the orthographic size at which the board fills the view.</summary>
public static class CameraFit
{
    public const float Pitch = 46f;
    public const float Distance = 900f;

    /// <summary>
    /// Points the camera at the middle of <paramref name="board"/> and sizes it so the board's projection fills
    /// <paramref name="fill"/> of the view's width or height, whichever binds first.
    /// </summary>
    public static float Fit(OrthoCamera camera, Bounds board, float fill = 0.86f)
    {
        camera.SetOrbit(board.Center, Pitch, 0f, Distance);
        float size = PerfectSize(camera, board, fill);
        camera.OrthographicSize = size;
        return size;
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
