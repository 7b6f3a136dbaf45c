using System.Numerics;
using Brookhaul.Engine.Cameras;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.Play;

namespace Brookhaul.Game.Tests.Play;

public sealed class CameraMoverTests
{
    private const float Dt = 1f / 60f;

    // A 5 x 4 board of 32-unit cells seen from the stage's camera angle in a 1280 x 720 window.
    private static CameraMover Fitted(float w = 1280, float h = 720)
    {
        var camera = new OrthoCamera { ViewportSize = new Vector2(w, h), OrthographicSize = 200 };
        var m = new CameraMover(camera)
        {
            bounds = new Bounds(Vector3.Zero, new Vector3(5 * 32, 16, 4 * 32)),
            marginTop = 96, marginBottom = 130, marginLeft = 40, marginRight = 40,
        };
        m.MoveCam();
        m.InitCamZoomToBounds();
        m.MoveCam();
        return m;
    }

    private static void Frames(CameraMover m, int n)
    {
        for (int i = 0; i < n; i++) m.UpdateScrollRect(Dt);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void ThePerfectSizeFitsTheWholeBoardInTheViewAndTheFarthestZoomIsThirtyBeyond(float w, float h)
    {
        var m = Fitted(w, h);
        var size = m.ContentSize();
        var (min, max) = m.ViewRect();
        var view = max - min;
        Assert.True(size.X <= view.X + 0.5f && size.Y <= view.Y + 0.5f, $"board {size} does not fit {view}");
        Assert.True(MathF.Abs(size.X - view.X) < 0.5f || MathF.Abs(size.Y - view.Y) < 0.5f, "the board does not fill the view on either axis");
        Assert.Equal(m.Size + 30f, m.minZoom, 3);
    }

    [Fact]
    public void PanningPastTheEdgeMovesLessAndLessAndSpringsBack()
    {
        var m = Fitted();
        m.StartTranslate();
        m.Translate(new Vector2(100, 0));
        float at100 = m.position.X;
        m.Translate(new Vector2(400, 0));
        float at400 = m.position.X;
        Assert.InRange(at100, 1f, 99f);
        Assert.True(at400 - at100 < 300f, "the rubber band does not resist");
        Assert.True(at400 > at100);
        m.EndTranslate();
        Frames(m, 60);
        Assert.InRange(m.position.X, -1f, 1f);
        Assert.Equal(Vector2.Zero, m.velocity);
    }

    [Fact]
    public void RubberBandGrowsWithTheStretchButStaysWithinTheView()
    {
        Assert.Equal(0f, CameraMover.RubberDelta(0, 500, 0.5f));
        float a = CameraMover.RubberDelta(50, 500, 0.5f), b = CameraMover.RubberDelta(500, 500, 0.5f);
        Assert.True(a > 0 && b > a && b < 500);
        Assert.Equal(-a, CameraMover.RubberDelta(-50, 500, 0.5f), 4);
    }

    [Fact]
    public void AZoomedInFlickCoastsAndStops()
    {
        var m = Fitted();
        m.Size = m.maxZoom;
        m.MoveCam();
        m.velocity = new Vector2(600, 0);
        Frames(m, 1);
        float after1 = m.position.X;
        Assert.True(after1 > 0);
        Frames(m, 600);
        Assert.Equal(Vector2.Zero, m.velocity);
    }

    [Fact]
    public void ZoomingPastTheLimitsOvershootsByTheRubberBandAndEasesBack()
    {
        var m = Fitted();
        m.StartZoom();
        for (int i = 0; i < 20; i++) m.Zoom(0.3f);
        Assert.True(m.Size > m.minZoom, "no overshoot");
        Assert.True(m.Size < m.minZoom * 2, "the overshoot is not held back");
        m.EndZoom();
        Frames(m, 120);
        Assert.InRange(m.Size, m.minZoom - 0.5f, m.minZoom + 0.5f);

        m.StartZoom();
        for (int i = 0; i < 30; i++) m.Zoom(-0.3f);
        Assert.True(m.Size < m.maxZoom);
        m.EndZoom();
        Frames(m, 120);
        Assert.InRange(m.Size, m.maxZoom - 0.5f, m.maxZoom + 0.5f);
    }

    [Fact]
    public void TheCameraFollowsTheOffsetSoTheBoardMovesWithThePointer()
    {
        var m = Fitted();
        var before = m.ContentSize();
        m.position = new Vector2(50, 30);
        m.MoveCam();
        // The board's centre moves on the screen by the offset.
        var screen = m.Camera.WorldToScreen(Vector3.Zero);
        var (vmin, vmax) = m.ViewRect();
        var centre = (vmin + vmax) * 0.5f;
        Assert.Equal(centre.X + 50, screen.X, 1);
        Assert.Equal(centre.Y + 30, screen.Y, 1);
        Assert.Equal(before, m.ContentSize());
    }
}
