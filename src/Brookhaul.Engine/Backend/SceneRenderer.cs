using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Particles;
using Brookhaul.Engine.Scenes;
using Raylib_cs;

namespace Brookhaul.Engine.Backend;

/// <summary>Draws the meshes of a node tree and a scene's particles with the scene's orthographic camera.</summary>
internal static class SceneRenderer
{
    public static Camera3D ToRaylib(Cameras.OrthoCamera cam)
    {
        return new Camera3D
        {
            Position = Handedness.Point(cam.Position),
            Target = Handedness.Point(cam.Position + cam.Forward * 100f),
            Up = Handedness.Point(cam.Up),
            // raylib's orthographic fovy is the full view height; the game's size is half of it.
            FovY = cam.OrthographicSize * 2f,
            Projection = CameraProjection.Orthographic,
        };
    }

    private static readonly List<(float Depth, MeshRenderer Renderer)> Transparent = new();

    /// <summary>What the current frame has drawn so far; the runner clears it before each frame's drawing.</summary>
    internal static DrawCounters Counters;

    /// <summary>Draws the solid meshes of a tree now and keeps its see-through ones for <see cref="DrawTransparent"/>.</summary>
    public static int DrawTree(Node root, Cameras.OrthoCamera camera)
    {
        int drawn = 0;
        DrawNode(root, camera, ref drawn);
        return drawn;
    }

    private static void DrawNode(Node n, Cameras.OrthoCamera camera, ref int drawn)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var cs = n.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not MeshRenderer { Enabled: true, Mesh: { } mesh } r || mesh.Positions.Count < 3) continue;
            if (r.Tint.A == 0) continue;
            if (r.IsTransparent)
            {
                Transparent.Add((camera.WorldToScreen(n.WorldPosition).Z, r));
                continue;
            }
            Draw(r, mesh);
            drawn++;
        }
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], camera, ref drawn);
    }

    /// <summary>The see-through meshes collected since the last call, farthest first, leaving depth untouched.</summary>
    public static void DrawTransparent()
    {
        if (Transparent.Count == 0) return;
        Transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (_, r) in Transparent)
            if (r.Mesh != null)
            {
                Draw(r, r.Mesh);
                Counters.TransparentDraws++;
            }
        Rlgl.DrawRenderBatchActive();
        Counters.BatchFlushes += 2;
        Rlgl.EnableDepthMask();
        Transparent.Clear();
    }

    private static void Draw(MeshRenderer r, MeshData mesh)
    {
        var model = MeshUpload.Get(mesh);
        model.Transform = Handedness.Transform(r.Node.WorldMatrix);
        Counters.MeshDraws++;
        Counters.Triangles += mesh.Positions.Count / 3;
        Raylib.DrawModel(model, System.Numerics.Vector3.Zero, 1f, ToColor(r.Tint));
    }

    public static void DrawShapes(Drawing.WorldDrawList list)
    {
        var shapes = list.Shapes;
        Counters.ShapeDraws += shapes.Count;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var c = ToColor(s.Color);
            switch (s.Kind)
            {
                case Drawing.WorldDrawList.Kind.Line:
                    Raylib.DrawLine3D(Handedness.Point(s.A), Handedness.Point(s.B), c);
                    break;
                case Drawing.WorldDrawList.Kind.Box:
                    Raylib.DrawCubeV(Handedness.Point(s.A), s.B, c);
                    break;
                case Drawing.WorldDrawList.Kind.BoxWires:
                    Raylib.DrawCubeWiresV(Handedness.Point(s.A), s.B, c);
                    break;
            }
        }
    }

    /// <summary>Particles fade, so they go last and leave depth alone.</summary>
    public static void DrawParticles(ParticlePool pool)
    {
        var alive = pool.Alive;
        if (alive.Length == 0) return;
        Counters.ShapeDraws += alive.Length;
        Counters.BatchFlushes += 2;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            float k = 1f - p.Progress;
            float s = p.Size * (0.4f + 0.6f * k);
            var c = p.Color;
            Raylib.DrawCube(Handedness.Point(p.Position), s, s, s, new Color(c.R, c.G, c.B, (byte)(c.A * k)));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);
}
