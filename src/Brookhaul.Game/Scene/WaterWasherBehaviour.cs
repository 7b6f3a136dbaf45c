/*
 * Turns a head toward a world position over RotateTime seconds, then runs its scrub clip.
 * OnModelSet finds the head and gives it an animator; a model without one leaves both null, and
 * the turn is skipped. UpdateInfo stores the node's position, which ResetTileObjectLogic puts
 * back, so it has to run before a reset.
 */
using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Animation;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>The washer: its head swings round to the truck, scrubs, and lets the truck go clean.</summary>
internal sealed class WaterWasherBehaviour : TileObjectBehaviour
{
    public float RotateTime = 0.3f;
    private Vector3 startPosition;
    private Node? head;
    private Animator? animator;

    /// <summary>
    /// Wash ends at sin(20), a height near 1.05, so Reset is what restores the scale to one.
    /// </summary>
    private static readonly ClipSet HeadClips = new ClipSet()
        .Add(new Clip("Wash", 0.5f, static (a, t) => a.Node.LocalScale = new Vector3(1f, 1f + 0.06f * MathF.Sin(t * 40f), 1f)))
        .Add(new Clip("Reset", 0f, static (a, _) => a.Node.LocalScale = Vector3.One));

    protected override void OnModelSet()
    {
        head = Model?.Part(DeviceModels.Head);
        if (head == null) return;
        animator = head.AddComponent<Animator>();
        animator.Clips = HeadClips;
    }

    public override void UpdateInfo(ITileObjectParams info)
    {
        startPosition = Node.LocalPosition;
        Node.LocalRotation = Quaternion.Identity;
    }

    public override void ResetTileObjectLogic()
    {
        Node.LocalPosition = startPosition;
        Node.LocalRotation = Quaternion.Identity;
    }

    public override void ResetTileObjectAnim()
    {
        Trigger(animator, "Reset");
        if (head != null) head.LocalRotation = Quaternion.Identity;
    }

    public override IEnumerator PlayAnimation(int amount, WaterType waterType)
    {
        if (amount == 0) yield break;
        Trigger(animator, "Wash");
    }

    /// <summary>The head swings round to <paramref name="at"/> (the truck) and starts to scrub.</summary>
    public IEnumerator AimAndWash(Vector3 at)
    {
        if (head != null)
        {
            // With the truck at +x of the head, d is (1, 0, 0) and the target is -90 degrees.
            var d = at - head.WorldPosition;
            // The nozzle points along -z at no turn.
            float target = MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI;
            float from = head.LocalYaw;
            float delta = DeltaAngle(from, target);
            for (float t = 0f; t < RotateTime; t += Time.DeltaTime)
            {
                // The sine eases out: at half the time the head has made about 71% of the turn.
                head.LocalYaw = from + delta * MathF.Sin(t / RotateTime * MathF.PI / 2f);
                yield return Wait.Frame;
            }
            // The loop stops short of the full angle, so the last step sets it exactly.
            head.LocalYaw = target;
        }
        Trigger(animator, "Wash");
    }

    private static float DeltaAngle(float from, float to)
    {
        // Takes the shorter way round: from 170 to -170 gives -340, which becomes 20.
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
