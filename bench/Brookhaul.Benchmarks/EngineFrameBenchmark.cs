using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brookhaul.Engine.Animation;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Sequences;

namespace Brookhaul.Benchmarks;

/// <summary>
/// One frame of the engine without drawing, on a board busier than any stage: what the main loop costs
/// before the GPU gets its turn. The frame budget is 16.7 ms; drawing under software GL takes most of it.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private GameHost host = null!;

    [Params(100, 400)]
    public int Tiles;

    private sealed class Board : Scene;

    [GlobalSetup]
    public void Setup()
    {
        // Quiet for the rest of this flow, which runs the benchmark too.
        _ = Log.Capture(static (_, _) => { });
        host = new GameHost();
        host.Scenes.Register("Board", () => new Board());
        host.Scenes.Load("Board");
        host.Tick(0f, 1280, 720);
        var scene = host.Scenes.Active!;
        scene.Camera.SetOrbit(Vector3.Zero, 52f, 0f, 600f);
        var clips = new ClipSet().Add(new Clip("Idle", 1f, static (a, t) => a.Node.LocalScale = new Vector3(1f + 0.05f * MathF.Sin(t * 6f)), loop: true));
        for (int i = 0; i < Tiles; i++)
        {
            var n = scene.Root.AddChild("tile");
            n.LocalPosition = new Vector3(32 * (i % 20 - 10), 0, 32 * (i / 20 - 10));
            var a = n.AddComponent<Animator>();
            a.Clips = clips;
            a.Play("Idle");
            n.AddComponent<PointerArea>();
        }
        for (int i = 0; i < Tiles / 4; i++) host.Sequences.Start(this, Spin(scene.Root.Children[i]));
        for (int i = 0; i < 20; i++) host.Tick(1f / 60f, 1280, 720);
    }

    private static IEnumerator Spin(Node n)
    {
        while (true)
        {
            yield return Wait.FixedStep;
            n.LocalYaw += 1f;
        }
    }

    [Benchmark]
    public void Frame()
    {
        host.Input.SetPointer(new Vector2(640, 360));
        host.Tick(1f / 60f, 1280, 720);
    }
}
