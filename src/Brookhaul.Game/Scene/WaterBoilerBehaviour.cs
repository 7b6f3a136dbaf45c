/*
 * Animates the boiler: Update flickers the flame every frame, while PlayAnimation shakes the whole
 * node for maxTime seconds. The two share IsWorking, which makes the flame taller during a boil.
 * UpdateInfo must run once the node is in place, because the shake and the reset both work from
 * the position it stores.
 */
using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>The boiler: its fire flickers, and it rattles on its stove while it boils the truck's water.</summary>
internal sealed class WaterBoilerBehaviour : TileObjectBehaviour
{
    public float maxTime = 0.7f;
    private Vector3 startPosition;
    private Node? flame;
    private float flicker;

    public bool IsWorking { get; private set; }

    protected override void OnModelSet() => flame = Model?.Part(DeviceModels.Flame);

    public override void UpdateInfo(ITileObjectParams info) => startPosition = Node.LocalPosition;

    public override void ResetTileObjectLogic()
    {
        Node.LocalPosition = startPosition;
        Node.LocalRotation = Quaternion.Identity;
    }

    public override void ResetTileObjectAnim() { }

    protected override void Update()
    {
        if (flame == null) return;
        flicker += Time.DeltaTime;
        // Two sines of different speed keep the flicker uneven; k stays within 0.72 to 1.28, and
        // half as much again while working.
        float k = 1f + 0.18f * MathF.Sin(flicker * 23f) + 0.1f * MathF.Sin(flicker * 37f);
        flame.LocalScale = new Vector3(1f, IsWorking ? k * 1.5f : k, 1f);
    }

    public override IEnumerator PlayAnimation(int amount, WaterType waterType)
    {
        if (amount <= 0)
        {
            ResetTileObjectLogic();
            yield break;
        }
        IsWorking = true;
        float roll = 0f;
        for (float t = 0f; t < maxTime; t += Time.DeltaTime)
        {
            // Two full swings over maxTime: at 0.7 seconds, the first 5-unit peak comes at 0.0875.
            float s = MathF.Sin(4f * MathF.PI * t / maxTime);
            Node.LocalPosition = startPosition + new Vector3(0, 5f * s, 0);
            // Roll adds up frame by frame, so the final reset is what squares the node up exactly.
            roll += s;
            Node.LocalRotation = Rotation.Euler(0f, 0f, roll);
            yield return Wait.Frame;
        }
        IsWorking = false;
        ResetTileObjectLogic();
    }
}
