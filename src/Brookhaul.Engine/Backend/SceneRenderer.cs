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

    public static int DrawTree(Node root)
    {
        int drawn = 0;
        DrawNode(root, ref drawn);
        return drawn;
    }

    private static void DrawNode(Node n, ref int drawn)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var cs = n.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not MeshRenderer { Enabled: true, Mesh: { } mesh } r || mesh.Positions.Count < 3) continue;
            if (r.Tint.A == 0) continue;
            var model = MeshUpload.Get(mesh);
            model.Transform = Handedness.Transform(n.WorldMatrix);
            Raylib.DrawModel(model, System.Numerics.Vector3.Zero, 1f, ToColor(r.Tint));
            drawn++;
        }
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], ref drawn);
    }

    public static void DrawParticles(ParticlePool pool)
    {
        var alive = pool.Alive;
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            float k = 1f - p.Progress;
            float s = p.Size * (0.4f + 0.6f * k);
            var c = p.Color;
            Raylib.DrawCube(Handedness.Point(p.Position), s, s, s, new Color(c.R, c.G, c.B, (byte)(c.A * k)));
        }
    }

    public static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);
}
