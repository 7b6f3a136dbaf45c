using System.Numerics;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Engine.Cameras;

/// <summary>
/// The orthographic view of a scene, in the game's left-handed world: the camera looks along its local +z
/// with +y up and +x to the right of the screen. <see cref="OrthographicSize"/> is half the view height in
/// world units. Projection is plain math, so the board's hit testing and framing work headless.
/// </summary>
public sealed class OrthoCamera
{
    private float orthographicSize = 200f;

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public float NearClip = 1f;
    public float FarClip = 2000f;
    /// <summary>Pixel size of the view; the host sets it from the window every frame.</summary>
    public Vector2 ViewportSize = new(1280, 720);

    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = float.IsFinite(value) && value > 0.01f ? value : orthographicSize;
    }

    public float Aspect => ViewportSize.Y > 0 ? ViewportSize.X / ViewportSize.Y : 1f;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World units per pixel at the current size.</summary>
    public float UnitsPerPixel => ViewportSize.Y > 0 ? 2f * orthographicSize / ViewportSize.Y : 0f;

    /// <summary>
    /// Looks at <paramref name="target"/> from <paramref name="distance"/> away, tipped down by
    /// <paramref name="pitch"/> degrees and turned by <paramref name="yaw"/> degrees about the vertical.
    /// </summary>
    public void SetOrbit(Vector3 target, float pitch, float yaw, float distance)
    {
        Rotation = Nodes.Rotation.Euler(pitch, yaw, 0f);
        Position = target - Forward * distance;
    }

    /// <summary>Screen pixel (origin top-left, y down) of a world point; z is the distance along the view.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var d = world - Position;
        float scale = ViewportSize.Y / (2f * orthographicSize);
        float x = Vector3.Dot(d, Right) * scale + ViewportSize.X * 0.5f;
        float y = ViewportSize.Y * 0.5f - Vector3.Dot(d, Up) * scale;
        return new Vector3(x, y, Vector3.Dot(d, Forward));
    }

    /// <summary>The view ray through a screen pixel: parallel rays, from the camera's plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float upp = UnitsPerPixel;
        float rx = (screen.X - ViewportSize.X * 0.5f) * upp;
        float ry = (ViewportSize.Y * 0.5f - screen.Y) * upp;
        return new Ray(Position + Right * rx + Up * ry, Forward);
    }

    /// <summary>The point of the board plane (y = 0) under a screen pixel.</summary>
    public bool ScreenToBoard(Vector2 screen, out Vector3 point) =>
        ScreenPointToRay(screen).IntersectHorizontalPlane(0f, out point);

    /// <summary>The screen rectangle covered by a world box: its corners projected, min and max.</summary>
    public (Vector2 Min, Vector2 Max) ToScreenRect(Bounds b)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        if (b.IsEmpty) return (Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = WorldToScreen(c);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return (min, max);
    }
}
