/*
 * Checks an orthographic camera's mapping between screen pixels, with y counted downward from the
 * top edge, and the board plane at world Y = 0. All but one test take a camera from a shared
 * helper that orbits a fixed board point, then project or unproject known points and compare them
 * with values worked out by hand. The maths runs in floats, so the numbers are compared to a few
 * decimal places.
 */
using System.Numerics;
using Brookhaul.Engine.Cameras;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Engine.Tests;

public class CameraTests
{
    private static OrthoCamera Camera(float pitch, float yaw, float size = 200f, int w = 1280, int h = 720)
    {
        var c = new OrthoCamera { OrthographicSize = size, ViewportSize = new Vector2(w, h) };
        c.SetOrbit(new Vector3(16, 0, -16), pitch, yaw, 500f);
        return c;
    }

    public static IEnumerable<object[]> Views() => new[]
    {
        new object[] { 52f, 0f, 1280, 720 },
        new object[] { 90f, 0f, 1920, 1080 },
        new object[] { 35f, 45f, 1280, 720 },
        new object[] { 60f, 0f, 800, 1280 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void ScreenToBoardAndBackLandsOnTheSamePixel(float pitch, float yaw, int w, int h)
    {
        var cam = Camera(pitch, yaw, 180f, w, h);
        // Covers both extreme corners, the centre and an arbitrary pixel; WorldToScreen must undo
        // ScreenToBoard to within about 0.01 pixel.
        foreach (var px in new[] { new Vector2(0, 0), new Vector2(w / 2f, h / 2f), new Vector2(w - 1, h - 1), new Vector2(123, 456) })
        {
            Assert.True(cam.ScreenToBoard(px, out var world));
            Assert.Equal(0f, world.Y, 3);
            var back = cam.WorldToScreen(world);
            Assert.Equal(px.X, back.X, 2);
            Assert.Equal(px.Y, back.Y, 2);
        }
    }

    [Fact]
    public void OrbitTargetIsTheScreenCentreAndBoardAxesRunRightAndAway()
    {
        var cam = Camera(52f, 0f);
        var centre = cam.WorldToScreen(new Vector3(16, 0, -16));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        var right = cam.WorldToScreen(new Vector3(48, 0, -16));
        var away = cam.WorldToScreen(new Vector3(16, 0, 16));
        Assert.True(right.X > centre.X && MathF.Abs(right.Y - centre.Y) < 0.01f, "board x runs to the right");
        Assert.True(away.Y < centre.Y && MathF.Abs(away.X - centre.X) < 0.01f, "board y runs up the screen");
        Assert.True(away.Z > centre.Z, "farther cells are deeper");
    }

    [Fact]
    public void OrthographicSizeIsHalfTheViewHeight()
    {
        var cam = new OrthoCamera { OrthographicSize = 100f, ViewportSize = new Vector2(1280, 720) };
        // Going up by the full size of 100 must land on the top edge, y = 0. The step along
        // Forward changes only the depth, not the pixel.
        var top = cam.WorldToScreen(cam.Position + cam.Up * 100f + cam.Forward * 50f);
        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(200f / 720f, cam.UnitsPerPixel, 5);
    }

    [Fact]
    public void RayParallelToTheBoardFindsNoPoint()
    {
        // At pitch 0 the view ray runs level with the board and never meets Y = 0, so there is no
        // point to return.
        var cam = Camera(0f, 0f);
        Assert.False(cam.ScreenToBoard(new Vector2(640, 360), out _));
    }

    [Fact]
    public void ScreenRectOfABoxCoversItsProjectedCorners()
    {
        var cam = Camera(90f, 0f, 100f, 1000, 1000);
        var (min, max) = cam.ToScreenRect(new Bounds(new Vector3(16, 0, -16), new Vector3(100, 0, 50)));
        Assert.Equal(500f, max.X - min.X, 2); // 100 units at 5 px a unit
        Assert.Equal(250f, max.Y - min.Y, 2);
    }
}
