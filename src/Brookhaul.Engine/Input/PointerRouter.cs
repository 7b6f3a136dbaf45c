using System.Numerics;
using Brookhaul.Engine.Cameras;

namespace Brookhaul.Engine.Input;

/// <summary>
/// Delivers pointer events to a scene's <see cref="PointerArea"/>s once a frame, before the updates. The
/// nearest area along the view ray is the one under the pointer. A press that lands on the interface is not
/// a press on the board.
/// </summary>
public sealed class PointerRouter
{
    private PointerArea? hovered;
    private PointerArea? pressedOn;

    /// <summary>Bit per layer; a cleared bit makes that layer's areas deaf to the pointer.</summary>
    public uint EnabledLayers = uint.MaxValue;

    public PointerArea? Hovered => hovered;

    public void SetLayerEnabled(int layer, bool enabled)
    {
        uint bit = 1u << (layer & 31);
        EnabledLayers = enabled ? EnabledLayers | bit : EnabledLayers & ~bit;
    }

    public bool IsLayerEnabled(int layer) => (EnabledLayers & (1u << (layer & 31))) != 0;

    /// <summary>The nearest live area under a screen pixel, or null.</summary>
    public PointerArea? Pick(IReadOnlyList<PointerArea> areas, OrthoCamera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        PointerArea? best = null;
        float bestT = float.PositiveInfinity;
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if (!a.Interactable || !a.IsActiveAndEnabled || !IsLayerEnabled(a.Layer)) continue;
            if (!Matrix4x4.Invert(a.Node.WorldMatrix, out var inv)) continue;
            var o = Vector3.Transform(ray.Origin, inv);
            var d = Vector3.TransformNormal(ray.Direction, inv);
            if (HitBox(o, d, a.Box.Min, a.Box.Max, out float t) && t < bestT)
            {
                // Distances along the ray are comparable across areas only in world units.
                var worldHit = Vector3.Transform(o + d * t, a.Node.WorldMatrix);
                float tw = Vector3.Dot(worldHit - ray.Origin, ray.Direction);
                if (tw < bestT) { bestT = tw; best = a; }
            }
        }
        return best;
    }

    internal void Dispatch(IReadOnlyList<PointerArea> areas, InputState input, OrthoCamera camera, bool pointerOnInterface)
    {
        if (pressedOn is { IsDestroyed: true }) pressedOn = null;
        if (hovered is { IsDestroyed: true }) hovered = null;
        var now = Pick(areas, camera, input.PointerPosition);
        if (now != hovered)
        {
            var old = hovered;
            hovered = now;
            old?.RaiseExit();
            now?.RaiseEnter();
        }
        if (input.IsPressed(PointerButton.Left) && !pointerOnInterface && now != null)
        {
            pressedOn = now;
            now.RaiseDown();
        }
        if (input.IsReleased(PointerButton.Left) && pressedOn != null)
        {
            var p = pressedOn;
            pressedOn = null;
            p.RaiseUp();
            if (p == now) p.RaiseClick();
        }
    }

    // Slab test of a ray against a box; t is the entry distance (0 when the origin is inside).
    private static bool HitBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        float tmin = 0f, tmax = float.PositiveInfinity;
        t = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oi = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float di = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        t = tmin;
        return true;
    }
}
