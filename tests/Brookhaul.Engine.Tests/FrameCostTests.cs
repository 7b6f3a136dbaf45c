/*
 * Guards the frame loop against managed allocations. A builder fills a scene with looping
 * animators, pointer areas and endless sequences, and the test steps it until it is warm, then
 * compares the thread's allocation counter before and after 120 frames.
 */
using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Animation;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Sequences;

namespace Brookhaul.Engine.Tests;

public class FrameCostTests
{
    /// <summary>A busy board: animated tiles with hit areas, and sequences on frames and fixed steps.</summary>
    internal static TestHost BusyBoard(int tiles = 200, int sequences = 50)
    {
        var t = new TestHost();
        t.Host.Scenes.Register("Board", () => new QuietScene());
        t.Host.Scenes.Load("Board");
        // Runs one frame of zero length between loading the scene and reading it as the active
        // one.
        t.Step(0f);
        var scene = t.Host.Scenes.Active!;
        // One clip set serves all tiles, and the static lambda captures nothing, so posing a tile
        // needs no closure.
        var clips = new ClipSet().Add(new Clip("Idle", 1f, static (a, time) => a.Node.LocalScale = new Vector3(1f + 0.05f * MathF.Sin(time * 6f)), loop: true).At(0.5f, "tick"));
        for (int i = 0; i < tiles; i++)
        {
            var n = scene.Root.AddChild("tile");
            // Lays the tiles out in rows of 16, 32 units apart: tile 17 lands at x = 32, z = 32.
            n.LocalPosition = new Vector3(32 * (i % 16), 0, 32 * (i / 16));
            var a = n.AddComponent<Animator>();
            a.Clips = clips;
            a.Play("Idle");
            n.AddComponent<PointerArea>();
        }
        object owner = new();
        // Even indexes turn the tile of the same index, so there must be at least as many tiles as
        // the sequences reach.
        for (int i = 0; i < sequences; i++)
            t.Host.Sequences.Start(owner, i % 2 == 0 ? Fixed(scene.Root.Children[i]) : Frames());
        return t;
    }

    private sealed class QuietScene : Scenes.Scene;

    private static IEnumerator Fixed(Node n)
    {
        while (true)
        {
            yield return Wait.FixedStep;
            n.LocalYaw += 1f;
        }
    }

    private static IEnumerator Frames()
    {
        while (true) yield return null;
    }

    [Fact]
    public void SteadyFrameAllocatesNothing()
    {
        using var t = BusyBoard();
        t.Step(1f / 60f, 30); // warm up
        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(1f / 60f, 120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 120 frames");
    }
}
