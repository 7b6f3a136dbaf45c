using System.Numerics;
using Brookhaul.Engine.Cameras;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Game.Play;

/// <summary>
/// Pans and zooms the stage camera like the content of a scroll view: the board's rectangle on the screen is
/// scrolled inside the view rectangle (the window less the interface margins) and the camera follows it. The
/// view may be pulled past the board's edges and past the zoom limits against a rubber band, and springs back;
/// a flick coasts and slows down. Positions are in window pixels, y down; sizes are orthographic half-heights.
/// </summary>
internal sealed class CameraMover
{
    public const float DefaultMaxZoom = 100f;
    /// <summary>How far past the board's edge a pan may pull, as a share of the view.</summary>
    public const float MaxOverPan = 0.25f;
    public float maxZoom = DefaultMaxZoom;
    public float minZoom = 250f;
    public float decelerationRate = 0.135f;
    public float elasticity = 0.1f;
    public float overStretch = 0.5f;
    public float zoomOverStretch = 0.6f;
    public Vector2 velocity;
    public bool dragging, zooming;
    public bool enabled = true;
    public Vector2 contentStartPos;
    public Vector2 prevPos;
    /// <summary>The scrolled rectangle's offset from the view's centre, in pixels.</summary>
    public Vector2 position;
    private Vector2 springVelocity;

    private readonly OrthoCamera camera;
    public Bounds bounds;
    /// <summary>Where the camera looks when the offset is zero; the board's centre.</summary>
    public Vector3 restTarget;
    public float pitch = 55f, yaw, distance = 600f;
    /// <summary>Pixels kept clear of the board at each window edge (top, bottom, left, right) for the interface.</summary>
    public float marginTop, marginBottom, marginLeft, marginRight;

    public CameraMover(OrthoCamera camera) => this.camera = camera;

    public OrthoCamera Camera => camera;

    public float Size
    {
        get => camera.OrthographicSize;
        set => camera.OrthographicSize = value;
    }

    // ---- rectangles ----

    public (Vector2 Min, Vector2 Max) ViewRect()
    {
        var v = camera.ViewportSize;
        var min = new Vector2(marginLeft, marginTop);
        var max = new Vector2(MathF.Max(min.X + 1, v.X - marginRight), MathF.Max(min.Y + 1, v.Y - marginBottom));
        return (min, max);
    }

    /// <summary>The board's size on the screen at the current zoom, in pixels.</summary>
    public Vector2 ContentSize()
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        float upp = camera.UnitsPerPixel;
        if (upp <= 0) return Vector2.Zero;
        // Every corner of the board's box, sides included, so the fit shows the whole board.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? c.X - e.X : c.X + e.X, (i & 2) == 0 ? c.Y - e.Y : c.Y + e.Y, (i & 4) == 0 ? c.Z - e.Z : c.Z + e.Z);
            float x = Vector3.Dot(p, camera.Right), y = Vector3.Dot(p, camera.Up);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return new Vector2(maxX - minX, maxY - minY) / upp;
    }

    /// <summary>The content rectangle moved by <paramref name="delta"/>, widened to the view where it is smaller.</summary>
    private (Vector2 Min, Vector2 Max) ContentRect(Vector2 delta)
    {
        var (vmin, vmax) = ViewRect();
        var vsize = vmax - vmin;
        var size = ContentSize();
        var centre = (vmin + vmax) * 0.5f + position + delta;
        var w = Vector2.Max(size, vsize);
        return (centre - w * 0.5f, centre + w * 0.5f);
    }

    public Vector2 CalculateOffset(Vector2 delta)
    {
        var (vmin, vmax) = ViewRect();
        var (cmin, cmax) = ContentRect(delta);
        var o = Vector2.Zero;
        if (cmin.X > vmin.X) o.X = vmin.X - cmin.X;
        else if (cmax.X < vmax.X) o.X = vmax.X - cmax.X;
        if (cmin.Y > vmin.Y) o.Y = vmin.Y - cmin.Y;
        else if (cmax.Y < vmax.Y) o.Y = vmax.Y - cmax.Y;
        return o;
    }

    public static float RubberDelta(float overStretching, float viewSize, float k) =>
        viewSize <= 0 ? 0 : (1f - 1f / (MathF.Abs(overStretching) * k / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    // ---- gestures ----

    public void StartTranslate()
    {
        dragging = true;
        contentStartPos = position;
        velocity = Vector2.Zero;
    }

    public void Translate(Vector2 delta)
    {
        var (vmin, vmax) = ViewRect();
        var vsize = vmax - vmin;
        var p = contentStartPos + delta;
        var o = CalculateOffset(p - position);
        p += o;
        // The rubber band gives at most a quarter of the view, so the board never leaves the window.
        if (o.X != 0) p.X -= Math.Clamp(RubberDelta(o.X, vsize.X, overStretch), -vsize.X * MaxOverPan, vsize.X * MaxOverPan);
        if (o.Y != 0) p.Y -= Math.Clamp(RubberDelta(o.Y, vsize.Y, overStretch), -vsize.Y * MaxOverPan, vsize.Y * MaxOverPan);
        position = p;
    }

    public void EndTranslate() => dragging = false;

    public void StartZoom() => zooming = true;
    public void EndZoom() => zooming = false;

    /// <summary>Zooms by a factor of (1 + delta): positive moves away.</summary>
    public void Zoom(float delta)
    {
        float s = (delta + 1f) * Size;
        float c = Math.Clamp(s, maxZoom, minZoom);
        Size = MathF.Abs(c - s) > 0.1f ? c - RubberDelta(c - s, c, zoomOverStretch) : s;
    }

    /// <summary>The wheel's zoom: a notch at a time, never past the closest or the farthest size.</summary>
    public void ZoomStep(float delta) => Size = Math.Clamp((delta + 1f) * Size, maxZoom, minZoom);

    /// <summary>The whole board in view again, as the stage opened.</summary>
    public void ResetView()
    {
        dragging = zooming = false;
        InitCamZoomToBounds();
    }

    /// <summary>The size at which the whole board fits the view; the farthest zoom becomes 30 beyond it.</summary>
    public float GetPerfectCamZoom()
    {
        var size = ContentSize();
        var (vmin, vmax) = ViewRect();
        var v = vmax - vmin;
        float s = Size;
        float perfect = size.X <= 0 || size.Y <= 0 ? s : MathF.Max(s * size.X / v.X, s * size.Y / v.Y);
        minZoom = perfect + 30f;
        // A small board fits closer than the usual closest zoom; it may still be zoomed into a little.
        maxZoom = MathF.Min(DefaultMaxZoom, perfect * 0.6f);
        return perfect;
    }

    /// <summary>Frames the whole board from its resting angle, within the margins already set.</summary>
    public void FitTo(Bounds board)
    {
        bounds = board;
        restTarget = board.Center with { Y = 0 };
        MoveCam();
        InitCamZoomToBounds();
        MoveCam();
    }

    public void InitCamZoomToBounds()
    {
        Size = GetPerfectCamZoom();
        position = Vector2.Zero;
        ResetVelocity();
    }

    public void ResetVelocity()
    {
        velocity = Vector2.Zero;
        springVelocity = Vector2.Zero;
    }

    // ---- every frame ----

    /// <summary>The spring back, the coasting and the zoom ease, on unscaled time; then the camera follows.</summary>
    public void UpdateScrollRect(float dt)
    {
        if (!enabled) return;
        if (dt > 0)
        {
            var o = CalculateOffset(Vector2.Zero);
            if (!zooming && (Size < maxZoom || Size > minZoom))
                Size += (Math.Clamp(Size, maxZoom, minZoom) - Size) * 0.1f;
            if (!dragging && (o != Vector2.Zero || velocity != Vector2.Zero))
            {
                var p = position;
                for (int axis = 0; axis < 2; axis++)
                {
                    float oi = axis == 0 ? o.X : o.Y;
                    float v = axis == 0 ? velocity.X : velocity.Y;
                    float sv = axis == 0 ? springVelocity.X : springVelocity.Y;
                    float pi = axis == 0 ? p.X : p.Y;
                    if (oi != 0)
                    {
                        pi = SmoothDamp(pi, pi + oi, ref sv, elasticity, dt);
                        v = MathF.Abs(sv) < 1f ? 0f : sv;
                    }
                    else
                    {
                        v *= MathF.Pow(decelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        pi += v * dt;
                        sv = 0;
                    }
                    if (axis == 0) { p.X = pi; velocity.X = v; springVelocity.X = sv; }
                    else { p.Y = pi; velocity.Y = v; springVelocity.Y = sv; }
                }
                position = p;
            }
            if (dragging)
                velocity = Vector2.Lerp(velocity, (position - prevPos) / dt, MathF.Min(1f, dt * 10f));
            prevPos = position;
        }
        MoveCam();
    }

    /// <summary>Places the camera for the current offset: the board moves with the pointer.</summary>
    public void MoveCam()
    {
        camera.SetOrbit(restTarget, pitch, yaw, distance);
        var (vmin, vmax) = ViewRect();
        var viewCentre = (vmin + vmax) * 0.5f - camera.ViewportSize * 0.5f;
        float upp = camera.UnitsPerPixel;
        var shift = position + viewCentre;
        camera.Position += (-camera.Right * shift.X + camera.Up * shift.Y) * upp;
    }

    // A critically damped spring toward target, as scroll views use.
    public static float SmoothDamp(float current, float target, ref float vel, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (vel + omega * change) * dt;
        vel = (vel - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
