using System.Numerics;
using Brookhaul.Engine.Meshes;

namespace Brookhaul.Engine.Tests.Meshes;

/// <summary>Geometry checks shared by the mesh tests.</summary>
internal static class MeshChecks
{
    /// <summary>Volume enclosed, positive when the faces point outward (wound as the mesh contract says).</summary>
    public static float SignedVolume(MeshData m, Vector3 reference = default)
    {
        double v = 0;
        for (int t = 0; t + 2 < m.Positions.Count; t += 3)
        {
            var a = m.Positions[t] - reference; var b = m.Positions[t + 1] - reference; var c = m.Positions[t + 2] - reference;
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }

    /// <summary>Edges that do not have exactly one partner running the other way: a hole or a flipped face.</summary>
    public static int UnpairedEdges(MeshData m)
    {
        var count = new Dictionary<(Vector3, Vector3), int>();
        static Vector3 Q(Vector3 p) => new(MathF.Round(p.X, 3) + 0f, MathF.Round(p.Y, 3) + 0f, MathF.Round(p.Z, 3) + 0f);
        for (int t = 0; t + 2 < m.Positions.Count; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var a = Q(m.Positions[t + k]); var b = Q(m.Positions[t + (k + 1) % 3]);
                count[(a, b)] = count.GetValueOrDefault((a, b)) + 1;
            }
        int bad = 0;
        foreach (var ((a, b), n) in count)
            if (n != count.GetValueOrDefault((b, a))) bad++;
        return bad;
    }

    /// <summary>Triangles whose stored normal is not the one their winding gives.</summary>
    public static int NormalsAgainstWinding(MeshData m)
    {
        int bad = 0;
        for (int t = 0; t + 2 < m.Positions.Count; t += 3)
        {
            var n = Vector3.Cross(m.Positions[t + 1] - m.Positions[t], m.Positions[t + 2] - m.Positions[t]);
            if (n.LengthSquared() < 1e-12f) { bad++; continue; }
            n = Vector3.Normalize(n);
            for (int k = 0; k < 3; k++)
                if (Vector3.Dot(n, m.Normals[t + k]) < 0.999f) { bad++; break; }
        }
        return bad;
    }
}
