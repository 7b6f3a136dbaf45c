/*
 * Measures a ModelSet from the triangles of its parts. Triangles is the shared walk that Bounds
 * and MeanColor consume, while TriangleCount adds up the counts the meshes report. Only the pivot
 * is added to a vertex, so no rotation or scale enters the results.
 */
using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Game.Scene.Models;

namespace Brookhaul.Game.Tests.Scene;

/// <summary>Measures of built models, in their own model space with every part at its pivot.</summary>
internal static class ModelGeometry
{
    public static IEnumerable<(ModelPart Part, Vector3 A, Vector3 B, Vector3 C, Vector3 Normal, Color32 Color)> Triangles(ModelSet set)
    {
        foreach (var part in set.Parts)
        {
            if (part.Mesh == null) continue;
            var m = part.Mesh;
            // Three consecutive positions form a face, and one or two left over are ignored. The
            // first vertex's normal and colour represent the whole face.
            for (int t = 0; t + 2 < m.Positions.Count; t += 3)
                yield return (part, m.Positions[t] + part.Pivot, m.Positions[t + 1] + part.Pivot, m.Positions[t + 2] + part.Pivot, m.Normals[t], m.Colors[t]);
        }
    }

    public static (Vector3 Min, Vector3 Max) Bounds(ModelSet set)
    {
        // Without triangles these start values are returned as they are, with Min above Max.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var (_, a, b, c, _, _) in Triangles(set))
            foreach (var p in new[] { a, b, c }) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    public static int TriangleCount(ModelSet set)
    {
        int n = 0;
        foreach (var p in set.Parts) n += p.Mesh?.TriangleCount ?? 0;
        return n;
    }

    /// <summary>The area-weighted mean colour of all faces.</summary>
    public static Vector3 MeanColor(ModelSet set)
    {
        var sum = Vector3.Zero; float w = 0;
        foreach (var (_, a, b, c, _, col) in Triangles(set))
        {
            // Half the cross product's length is the triangle's area, so large faces outweigh
            // small ones.
            float area = Vector3.Cross(b - a, c - a).Length() / 2;
            sum += new Vector3(col.R, col.G, col.B) * area; w += area;
        }
        return sum / w;
    }
}
