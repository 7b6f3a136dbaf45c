/*
 * Selects one stage through the launcher, ticks the host by hand until the scene has had time to
 * settle, then walks the node tree once from the root, adding triangle counts to a dictionary
 * shared by the whole walk. The camera direction is read once, after the last tick, so the figures
 * describe that single moment. An unknown stage ends the run with 2 before any scene is loaded.
 */
using System.Numerics;
using Brookhaul.Core;
using Brookhaul.Core.Run;
using Brookhaul.Core.Stage;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.Play;

namespace Brookhaul.Benchmarks;

/// <summary>
/// Where a stage's triangles go: the in-game scene built headless, every solid mesh counted by the name of
/// the node that draws it, front faces only (what the renderer keeps for a fixed view). <c>-- --triangles STAGE</c>.
/// </summary>
public static class TriangleCount
{
    public static int Print(RunContext run, string stage)
    {
        var host = new GameHost();
        var catalogue = new ChapterDataHolder(run.ContentFolder);
        catalogue.LoadAllChapterInTable();
        var options = new IngameOptions { Catalogue = () => catalogue };
        if (!StageLauncher.Select(run, catalogue, stage, options)) { Console.Error.WriteLine($"no stage {stage}"); return 2; }
        StageLauncher.Register(host, run, options);
        host.Scenes.Load(Brookhaul.Game.App.Services.SceneNames.Ingame);
        host.Tick(0f, 1280, 720);
        var scene = (IngameScene)host.Scenes.Active!;
        // Waits at most 600 / 60 = 10 s of game time; the loop after it adds a further 2 s.
        for (int i = 0; i < 600 && !scene.IsReady; i++) host.Tick(1f / 60f, 1280, 720);
        for (int i = 0; i < 120; i++) host.Tick(1f / 60f, 1280, 720);
        var forward = scene.Camera.Forward;
        var byName = new Dictionary<string, (int Meshes, long Front, long All)>();
        void Walk(Node n)
        {
            if (!n.ActiveInHierarchy) return;
            if (n.GetComponent<MeshRenderer>() is { Enabled: true, Mesh: { } mesh } r && !r.IsTransparent)
            {
                var world = n.WorldMatrix;
                long front = 0;
                var p = mesh.Positions;
                // Each three positions in a row form one triangle, so 36 positions count as 12.
                for (int t = 0; t + 2 < p.Count; t += 3)
                {
                    var a = Vector3.Transform(p[t], world);
                    var normal = Vector3.Cross(Vector3.Transform(p[t + 1], world) - a, Vector3.Transform(p[t + 2], world) - a);
                    // A normal pointing against the view direction faces the camera; edge-on and
                    // zero-area triangles give 0 and stay out of the front count.
                    if (Vector3.Dot(normal, forward) < 0) front++;
                }
                var key = n.Parent?.Name is { } parent ? $"{parent}/{n.Name}" : n.Name;
                // A new key starts from zeros; nodes sharing parent and own names add to one
                // entry.
                var e = byName.GetValueOrDefault(key);
                byName[key] = (e.Meshes + 1, e.Front + front, e.All + p.Count / 3);
            }
            foreach (var c in n.Children) Walk(c);
        }
        Walk(scene.Root);
        foreach (var (name, e) in byName.OrderByDescending(kv => kv.Value.Front).Take(25))
            Console.WriteLine($"{e.Front,7} front of {e.All,7} triangles in {e.Meshes,4} meshes: {name}");
        // Sums every name, including those beyond the 25 listed.
        Console.WriteLine($"{byName.Values.Sum(v => v.Front),7} front of {byName.Values.Sum(v => v.All),7} in all");
        return 0;
    }
}
