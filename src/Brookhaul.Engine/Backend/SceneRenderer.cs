using System.Numerics;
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

    // One batch per tree drawn (each loaded scene, the persistent services); a tree not drawn in a frame
    // (its scene ended) lets go of its merged meshes.
    private static readonly Dictionary<Node, (StillMeshBatch Batch, int Frame)> Batches = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Node> Unused = new();
    private static int frame;

    // The lean draw path: our shader bound once per pass, then per mesh only its matrix, tint and vertices.
    private static bool lean;
    private static Shader shader;
    private static Matrix4x4 view, projection;

    /// <summary>Starts the frame's solid meshes; call inside the 3D mode, before the first tree.</summary>
    public static void BeginFrame(IEngineLog log)
    {
        frame++;
        shader = MeshShader.Get(log);
        lean = MeshShader.IsOurs(shader);
        view = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
    }

    /// <summary>Frees the merged meshes of trees that were not drawn this frame.</summary>
    public static void EndFrame()
    {
        foreach (var (root, b) in Batches)
            if (b.Frame != frame) Unused.Add(root);
        foreach (var root in Unused)
        {
            Batches[root].Batch.Clear();
            Batches.Remove(root);
        }
        Unused.Clear();
    }

    /// <summary>Draws the solid meshes of a tree now and keeps its see-through ones for <see cref="DrawTransparent"/>.</summary>
    public static void DrawTree(Node root, Cameras.OrthoCamera camera)
    {
        if (!Batches.TryGetValue(root, out var entry)) entry = (new StillMeshBatch(), frame);
        Batches[root] = (entry.Batch, frame);
        var batch = entry.Batch;
        int rebuilt = batch.Rebuilds;
        batch.BeginFrame(camera.Forward);
        // Solid meshes are opaque: blending them would only read back every pixel for nothing, and
        // software GL pays for that read. (The flush comes first: it unbinds whatever shader is bound.)
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (lean) Rlgl.EnableShader(shader.Id);
        DrawNode(root, camera, batch);
        batch.EndFrame();
        var chunks = batch.Chunks;
        for (int i = 0; i < chunks.Count; i++) Draw(chunks[i], Matrix4x4.Identity, White);
        if (lean) EndLean();
        Rlgl.EnableColorBlend();
        Counters.MergedMeshes += batch.MergedRenderers;
        Counters.MergedDraws += chunks.Count;
        Counters.MergeRebuilds += batch.Rebuilds - rebuilt;
    }

    private static readonly Color32 White = new(255, 255, 255);

    private static void DrawNode(Node n, Cameras.OrthoCamera camera, StillMeshBatch batch)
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
            if (batch.Offer(r)) continue;
            Draw(mesh, n.WorldMatrix, r.Tint);
        }
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], camera, batch);
    }

    /// <summary>The see-through meshes collected since the last call, farthest first, leaving depth untouched.</summary>
    public static void DrawTransparent()
    {
        if (Transparent.Count == 0) return;
        Transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (lean) Rlgl.EnableShader(shader.Id);
        foreach (var (_, r) in Transparent)
            if (r.Mesh != null)
            {
                Draw(r.Mesh, r.Node.WorldMatrix, r.Tint);
                Counters.TransparentDraws++;
            }
        if (lean) EndLean();
        Rlgl.DrawRenderBatchActive();
        Counters.BatchFlushes += 2;
        Rlgl.EnableDepthMask();
        Transparent.Clear();
    }

    private static void EndLean()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private static unsafe void Draw(MeshData mesh, Matrix4x4 world, Color32 tint)
    {
        var model = MeshUpload.Get(mesh);
        var transform = Handedness.Transform(world);
        Counters.MeshDraws++;
        Counters.Triangles += mesh.Positions.Count / 3;
        if (!lean || !Rlgl.EnableVertexArray(model.Meshes[0].VaoId))
        {
            // Raylib's own path: its default shader, or GL without vertex arrays.
            model.Transform = transform;
            Raylib.DrawModel(model, Vector3.Zero, 1f, ToColor(tint));
            if (lean) Rlgl.EnableShader(shader.Id);
            return;
        }
        // The same product raylib forms for a model: model, then view, then projection.
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(transform, view), projection));
        var colour = new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.DrawVertexArray(0, model.Meshes[0].VertexCount);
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
