/*
 * Turns the node towards the landing cell read from the settings, and plays one damped bounce on
 * the model's pad when Bounce is called.
 */
using System.Numerics;
using Brookhaul.Engine.Animation;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>A trampoline turned to throw towards its landing; its pad bounces when the truck takes off.</summary>
internal sealed class TrampolineBehaviour : TileObjectBehaviour
{
    private Animator? pad;

    private static readonly ClipSet PadClips = new ClipSet()
        .Add(new Clip("Bounce", 0.35f, static (a, t) =>
        {
            // A full sine wave fading to nothing: a quarter through, k is 0.75 and the pad sinks
            // from 2.6 to 1.4; at three quarters k is -0.25 and it rises to 3.0.
            float k = MathF.Sin(t / 0.35f * MathF.PI * 2f) * (1f - t / 0.35f);
            a.Node.LocalPosition = new Vector3(0, 2.6f - 1.6f * k, 0);
        }));

    protected override void OnModelSet()
    {
        if (Model?.Part(DeviceModels.Pad) is { } p)
        {
            pad = p.AddComponent<Animator>();
            pad.Clips = PadClips;
        }
    }

    public override void UpdateInfo(ITileObjectParams info)
    {
        var landing = new GridPos(info.GetParam("x"), info.GetParam("y"));
        Node.LocalYaw = UnderpassTileBehaviour.MouthYaw(info.Pos.GetDirectionPosTo(landing));
    }

    /// <summary>
    /// Without a pad part, pad stays null and only the trigger history records the call.
    /// </summary>
    public void Bounce() => Trigger(pad, "Bounce");

    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() { }
}
