using System.Runtime.CompilerServices;
using Brookhaul.Engine.Meshes;
using Raylib_cs;

namespace Brookhaul.Engine.Backend;

/// <summary>
/// Turns a code-built mesh into a GPU model, once per mesh. This is where the game's left-handed world
/// becomes raylib's right-handed one: z is negated and the winding reversed, nowhere else. Normals stay
/// behind: the light is baked into the colours and no shader of ours reads them.
/// </summary>
internal static class MeshUpload
{
    private static readonly ConditionalWeakTable<MeshData, ModelBox> Cache = new();

    private sealed class ModelBox { public Model Model; }

    public static unsafe Model Get(MeshData data)
    {
        if (Cache.TryGetValue(data, out var box)) return box.Model;
        int n = data.Positions.Count;
        var mesh = new Mesh(n, n / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        var v = mesh.VerticesAs<float>();
        var c = mesh.ColorsAs<byte>();
        for (int t = 0; t < n; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // Swapping two vertices of each triangle keeps faces pointing outward after the mirror.
                int src = t + (k == 1 ? 2 : k == 2 ? 1 : 0);
                int dst = t + k;
                var p = data.Positions[src];
                var col = src < data.Colors.Count ? data.Colors[src] : new Color32(255, 0, 255);
                v[dst * 3] = p.X; v[dst * 3 + 1] = p.Y; v[dst * 3 + 2] = -p.Z;
                c[dst * 4] = col.R; c[dst * 4 + 1] = col.G; c[dst * 4 + 2] = col.B; c[dst * 4 + 3] = col.A;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        var model = Raylib.LoadModelFromMesh(mesh);
        model.Materials[0].Shader = MeshShader.Get();
        Cache.Add(data, new ModelBox { Model = model });
        return model;
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again; drawing it later uploads it anew.</summary>
    public static unsafe void Release(MeshData data)
    {
        if (!Cache.TryGetValue(data, out var box)) return;
        Cache.Remove(data);
        var model = box.Model;
        // The shader is shared by every mesh: unloading the model must leave it alone.
        if (MeshShader.IsOurs(model.Materials[0].Shader)) model.Materials[0].Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadModel(model);
    }
}
