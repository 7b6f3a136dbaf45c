/*
 * Checks that StaticBatch merges the mesh renderers below a node into one mesh and can undo it.
 * Three tiles with different offsets and turns are built under a ground node, merged, and compared
 * corner by corner in world space. Build switches the parts off but leaves them in place, so
 * Unbatch can switch them on again.
 */
using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Engine.Tests;

public class StaticBatchTests
{
    [Fact]
    public void BatchDrawsTheSamePlacesInOneMeshAndUnbatchGivesThePartsBack()
    {
        var tri = new MeshData();
        tri.Positions.AddRange(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) });
        tri.Normals.AddRange(new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY });
        tri.Colors.AddRange(new[] { new Color32(200, 100, 50), new Color32(200, 100, 50), new Color32(200, 100, 50) });
        var ground = new Node("Ground") { LocalPosition = new Vector3(5, 0, 0) };
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < 3; i++)
        {
            var n = ground.AddChild($"tile{i}");
            n.LocalPosition = new Vector3(32 * i, 0, 0);
            n.LocalYaw = 90 * i;
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = tri;
            r.Tint = new Color32(255, 255, 255, 128);
            parts.Add(r);
        }

        var batch = StaticBatch.Build(ground);
        Assert.Equal(3, batch.MergedCount);
        Assert.All(parts, p => Assert.False(p.Enabled));
        var merged = batch.Mesh!;
        Assert.Equal(9, merged.Positions.Count);
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < 3; k++)
            {
                var expected = parts[i].Node.TransformPoint(tri.Positions[k]);
                // Merged corners are stored relative to ground, part after part, so corner k of
                // part i sits at i * 3 + k.
                var actual = ground.TransformPoint(merged.Positions[i * 3 + k]);
                Assert.True(Vector3.Distance(expected, actual) < 1e-3f);
            }
        // The tint's alpha is baked into the corners: 255 * 128 / 255 = 128.
        Assert.Equal(128, merged.Colors[0].A);

        batch.Unbatch();
        Assert.All(parts, p => Assert.True(p.Enabled));
        // Ground had no renderer of its own, so an empty list means the merged one was removed.
        Assert.Empty(ground.Components.OfType<MeshRenderer>());
    }
}
