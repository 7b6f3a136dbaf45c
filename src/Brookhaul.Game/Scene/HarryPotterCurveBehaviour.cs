using System.Collections;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Game.Scene;

/// <summary>
/// A curve on a turntable. Its disc shows the curve's two sides; when a switch throws it, the disc swings
/// round on the fixed step while the truck drives on.
/// </summary>
internal sealed class HarryPotterCurveBehaviour : TileObjectBehaviour
{
    private HarryPotterCurve? curve;
    private Node? top;
    private RoadDirection currentFrom = RoadDirection.None;
    private Sequence? turning;

    public bool IsTurning => turning is { IsDone: false };

    /// <summary>The disc's turn at which its curve joins <paramref name="a"/> and <paramref name="b"/> (0 joins Down and Left).</summary>
    public static float YawForSides(RoadDirection a, RoadDirection b)
    {
        var down = RoadDirection.Down;
        var left = RoadDirection.Left;
        for (int k = 0; k < 4; k++)
        {
            if ((down == a && left == b) || (down == b && left == a)) return k * 90f;
            down = down.GetRight();
            left = left.GetRight();
        }
        return 0f;
    }

    protected override void OnModelSet() => top = Model?.Part(DeviceModels.Top);

    public override void Init(TileObject obj, IngameObjects? ingame = null, ITileObjectParams? settings = null)
    {
        curve = obj as HarryPotterCurve;
        base.Init(obj, ingame, settings);
        Pose();
    }

    public override void OnRoadChanged()
    {
        if (!IsTurning) Pose();
    }

    private void Pose()
    {
        if (curve == null || top == null) return;
        top.LocalYaw = YawForSides(curve.FixedDirFrom, curve.FixedDirTo);
        currentFrom = curve.FixedDirFrom;
    }

    public override void UpdateInfo(ITileObjectParams info) => Pose();

    public override void ResetTileObjectLogic()
    {
        turning?.Stop();
        turning = null;
        Pose();
    }

    public override void ResetTileObjectAnim() => ResetTileObjectLogic();

    /// <summary>Swings the disc from its current side to <paramref name="from"/>, not waited for.</summary>
    public void RotateIt(RoadDirection from)
    {
        if (top == null) return;
        float delta = from.GetDirAngle() - currentFrom.GetDirAngle();
        currentFrom = from;
        turning?.Stop();
        turning = StartSequence(Turn(delta));
    }

    private IEnumerator Turn(float delta)
    {
        float speed = 90f / GlobalVariables.TruckMoveTime;
        float left = MathF.Abs(delta), sign = MathF.Sign(delta);
        while (left > 0f)
        {
            yield return Wait.FixedStep;
            float step = MathF.Min(left, speed * Time.FixedDeltaTime);
            top!.LocalYaw += sign * step;
            left -= step;
        }
    }
}
