using System.Numerics;

namespace Brookhaul.Engine.Meshes;

/// <summary>
/// Builds low-poly, flat-shaded models out of simple solids. Every solid is emitted through the current
/// transform (see <see cref="Push"/>), wound so its faces point outward, and lit only when
/// <see cref="Build"/> bakes the sun into the vertex colours: parts can be moved and merged freely
/// before that and still be lit the right way.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Color32> _colors = new();   // one per triangle
    private readonly List<bool> _unlit = new();       // one per triangle: glowing or already lit
    private readonly Stack<Matrix4x4> _saved = new();

    /// <summary>The transform applied to everything emitted now (row-vector convention, as System.Numerics).</summary>
    public Matrix4x4 Transform { get; private set; } = Matrix4x4.Identity;

    public int TriangleCount => _colors.Count;

    /// <summary>Emits with <paramref name="local"/> applied before the current transform until the scope ends.</summary>
    public Scope Push(Matrix4x4 local)
    {
        _saved.Push(Transform);
        Transform = local * Transform;
        return new Scope(this);
    }

    /// <summary>Shorthand for a placement: scale, then turn about y by <paramref name="yawDegrees"/>, then move.</summary>
    public Scope At(Vector3 offset, float yawDegrees = 0f, float scale = 1f) =>
        Push(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(Deg(yawDegrees)) * Matrix4x4.CreateTranslation(offset));

    public readonly struct Scope : IDisposable
    {
        private readonly MeshBuilder _owner;
        internal Scope(MeshBuilder owner) => _owner = owner;
        public void Dispose() => _owner.Transform = _owner._saved.Pop();
    }

    public static float Deg(float degrees) => degrees * MathF.PI / 180f;

    // ---- faces ---------------------------------------------------------------------------------------

    /// <summary>A triangle as wound: clockwise seen from the side it faces.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 color, bool unlit = false)
    {
        var ta = Vector3.Transform(a, Transform);
        var tb = Vector3.Transform(b, Transform);
        var tc = Vector3.Transform(c, Transform);
        if (Vector3.Cross(tb - ta, tc - ta).LengthSquared() < 1e-10f) return; // collapsed by a point ring or a zero scale
        if (Transform.GetDeterminant() < 0) (tb, tc) = (tc, tb); // a mirror would turn the face inside out
        _positions.Add(ta); _positions.Add(tb); _positions.Add(tc);
        _colors.Add(color);
        _unlit.Add(unlit);
    }

    /// <summary>A triangle turned, whatever the order given, to face along <paramref name="outward"/> (local space).</summary>
    public void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color32 color, bool unlit = false)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, c) = (c, b);
        Triangle(a, b, c, color, unlit);
    }

    /// <summary>A planar quad a-b-c-d, turned to face along <paramref name="outward"/>.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color32 color, bool unlit = false)
    {
        TriangleFacing(a, b, c, outward, color, unlit);
        TriangleFacing(a, c, d, outward, color, unlit);
    }

    // ---- solids --------------------------------------------------------------------------------------

    /// <summary>An axis-aligned box; <paramref name="top"/> colours the upper face if given.</summary>
    public void Box(Vector3 min, Vector3 max, Color32 color, Color32? top = null, bool bottom = false, bool unlit = false)
    {
        var ring = Rect(min.X, min.Z, max.X, max.Z, min.Y);
        var upper = Rect(min.X, min.Z, max.X, max.Z, max.Y);
        Loft(new[] { ring, upper }, new[] { color }, bottom ? color : null, top ?? color, unlit);
    }

    /// <summary>A box standing on <paramref name="baseCenter"/> with the given full size.</summary>
    public void Block(Vector3 baseCenter, Vector3 size, Color32 color, Color32? top = null, bool unlit = false)
    {
        var h = new Vector3(size.X / 2, 0, size.Z / 2);
        Box(baseCenter - h, baseCenter + h + new Vector3(0, size.Y, 0), color, top, unlit: unlit);
    }

    /// <summary>
    /// A box with its vertical edges and top edges cut off by <paramref name="bevel"/>: the soft block
    /// most of the game's props are made of.
    /// </summary>
    public void BevelBox(Vector3 min, Vector3 max, float bevel, Color32 color, Color32? top = null, bool bottom = false)
    {
        float b = MathF.Min(bevel, MathF.Min((max.X - min.X) / 2.01f, MathF.Min((max.Z - min.Z) / 2.01f, (max.Y - min.Y) / 1.01f)));
        var r0 = Octagon(min.X, min.Z, max.X, max.Z, b, min.Y);
        var r1 = Octagon(min.X, min.Z, max.X, max.Z, b, max.Y - b);
        var r2 = Octagon(min.X + b, min.Z + b, max.X - b, max.Z - b, b * 0.6f, max.Y);
        var t = top ?? color;
        Loft(new[] { r0, r1, r2 }, new[] { color, MeshColor.Lerp(color, t, 0.5f) }, bottom ? color : null, t);
    }

    /// <summary>
    /// An upright frustum: the cylinder (equal radii), the cone (top radius 0) and every tapered post between.
    /// <paramref name="phaseDegrees"/> turns the polygon so flats or corners face front.
    /// </summary>
    public void Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides,
        Color32 color, Color32? top = null, bool bottom = false, float phaseDegrees = 0f, bool unlit = false)
    {
        var r0 = Circle(baseCenter, bottomRadius, sides, phaseDegrees);
        var r1 = Circle(baseCenter + new Vector3(0, height, 0), topRadius, sides, phaseDegrees);
        // A cone's top is a point: a cap there would be triangles of no area.
        Loft(new[] { r0, r1 }, new[] { color }, bottom ? color : null, topRadius > 0f ? top ?? color : null, unlit);
    }

    public void Cylinder(Vector3 baseCenter, float radius, float height, int sides, Color32 color,
        Color32? top = null, bool bottom = false, float phaseDegrees = 0f, bool unlit = false) =>
        Frustum(baseCenter, radius, radius, height, sides, color, top, bottom, phaseDegrees, unlit);

    public void Cone(Vector3 baseCenter, float radius, float height, int sides, Color32 color, bool bottom = false, float phaseDegrees = 0f) =>
        Frustum(baseCenter, radius, 0f, height, sides, color, null, bottom, phaseDegrees);

    /// <summary>A low-poly sphere (or, with <paramref name="stretch"/>, an ellipsoid).</summary>
    public void Sphere(Vector3 center, float radius, int rings, int segments, Color32 color, Vector3? stretch = null, bool unlit = false)
    {
        var s = stretch ?? Vector3.One;
        rings = Math.Max(rings, 2);
        var loops = new List<Vector3>[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings - MathF.PI / 2; // bottom pole to top pole
            float y = MathF.Sin(phi) * radius * s.Y;
            float r = MathF.Cos(phi) * radius;
            var loop = new List<Vector3>(segments);
            for (int k = 0; k < segments; k++)
            {
                float a = 2 * MathF.PI * (k + (i % 2) * 0.5f) / segments;
                loop.Add(center + new Vector3(MathF.Cos(a) * r * s.X, y, MathF.Sin(a) * r * s.Z));
            }
            loops[i] = loop;
        }
        var bands = new Color32[rings];
        Array.Fill(bands, color);
        Loft(loops, bands, null, null, unlit);
    }

    /// <summary>
    /// A ramp over the box min..max: full height at the +z end, nothing at the -z end. Turn it with a
    /// transform to slope another way.
    /// </summary>
    public void Wedge(Vector3 min, Vector3 max, Color32 color, Color32? slope = null)
    {
        var s = slope ?? color;
        Vector3 a = new(min.X, min.Y, min.Z), b = new(max.X, min.Y, min.Z);
        Vector3 c = new(max.X, min.Y, max.Z), d = new(min.X, min.Y, max.Z);
        Vector3 e = new(max.X, max.Y, max.Z), f = new(min.X, max.Y, max.Z);
        QuadFacing(a, b, c, d, -Vector3.UnitY, color);                     // floor
        QuadFacing(d, c, e, f, Vector3.UnitZ, color);                      // tall back
        QuadFacing(a, b, e, f, new Vector3(0, max.Z - min.Z, min.Y - max.Y), s); // the slope
        TriangleFacing(a, d, f, new Vector3(-1, 0, 0), color);             // sides
        TriangleFacing(b, c, e, new Vector3(1, 0, 0), color);
    }

    /// <summary>
    /// A polygon in the x-z plane (any simple outline, convex or not) pushed up from <paramref name="y0"/>
    /// to <paramref name="y1"/>.
    /// </summary>
    public void Extrude(IReadOnlyList<Vector2> outline, float y0, float y1, Color32 color, Color32? top = null, bool bottom = false, bool unlit = false)
    {
        int n = outline.Count;
        if (n < 3) return;
        bool ccw = SignedArea(outline) > 0; // counter-clockwise in the (x, z) plane
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            var edge = q - p;
            var outward2 = ccw ? new Vector2(edge.Y, -edge.X) : new Vector2(-edge.Y, edge.X);
            var outward = new Vector3(outward2.X, 0, outward2.Y);
            QuadFacing(new Vector3(p.X, y0, p.Y), new Vector3(q.X, y0, q.Y), new Vector3(q.X, y1, q.Y), new Vector3(p.X, y1, p.Y),
                outward, color, unlit);
        }
        foreach (var (i, j, k) in Triangulate(outline))
        {
            var a = outline[i]; var b = outline[j]; var c = outline[k];
            TriangleFacing(new Vector3(a.X, y1, a.Y), new Vector3(b.X, y1, b.Y), new Vector3(c.X, y1, c.Y), Vector3.UnitY, top ?? color, unlit);
            if (bottom)
                TriangleFacing(new Vector3(a.X, y0, a.Y), new Vector3(b.X, y0, b.Y), new Vector3(c.X, y0, c.Y), -Vector3.UnitY, color, unlit);
        }
    }

    /// <summary>A flat ring (washer, tyre, rim) around <paramref name="baseCenter"/>, <paramref name="height"/> tall.</summary>
    public void Ring(Vector3 baseCenter, float innerRadius, float outerRadius, float height, int sides, Color32 color, Color32? top = null, bool bottom = false)
    {
        var up = new Vector3(0, height, 0);
        var t = top ?? color;
        for (int k = 0; k < sides; k++)
        {
            float a0 = 2 * MathF.PI * k / sides, a1 = 2 * MathF.PI * (k + 1) / sides;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 o0 = baseCenter + d0 * outerRadius, o1 = baseCenter + d1 * outerRadius;
            Vector3 i0 = baseCenter + d0 * innerRadius, i1 = baseCenter + d1 * innerRadius;
            var mid = (d0 + d1) / 2;
            QuadFacing(o0, o1, o1 + up, o0 + up, mid, color);
            QuadFacing(i0, i1, i1 + up, i0 + up, -mid, color);
            QuadFacing(o0 + up, o1 + up, i1 + up, i0 + up, Vector3.UnitY, t);
            if (bottom) QuadFacing(o0, o1, i1, i0, -Vector3.UnitY, color);
        }
    }

    /// <summary>
    /// Joins closed loops of points, bottom to top, by bands of quads, and caps the ends with fans. Loops
    /// must have equal counts and run the same way round; a loop of one repeated point makes a tip.
    /// </summary>
    public void Loft(IReadOnlyList<IReadOnlyList<Vector3>> loops, IReadOnlyList<Color32> bandColors,
        Color32? bottomCap, Color32? topCap, bool unlit = false)
    {
        int m = loops.Count;
        int n = loops[0].Count;
        var centres = new Vector3[m];
        for (int i = 0; i < m; i++) centres[i] = Centroid(loops[i]);
        for (int i = 0; i + 1 < m; i++)
        {
            var lo = loops[i]; var hi = loops[i + 1];
            var axis = (centres[i] + centres[i + 1]) / 2;
            var col = bandColors[Math.Min(i, bandColors.Count - 1)];
            for (int k = 0; k < n; k++)
            {
                int k1 = (k + 1) % n;
                var mid = (lo[k] + lo[k1] + hi[k] + hi[k1]) / 4;
                var outward = mid - axis;
                TriangleFacing(lo[k], lo[k1], hi[k1], outward, col, unlit);
                TriangleFacing(lo[k], hi[k1], hi[k], outward, col, unlit);
            }
        }
        if (bottomCap is { } bc) Fan(loops[0], centres[0], m > 1 ? centres[0] - centres[1] : -Vector3.UnitY, bc, unlit);
        if (topCap is { } tc) Fan(loops[m - 1], centres[m - 1], m > 1 ? centres[m - 1] - centres[m - 2] : Vector3.UnitY, tc, unlit);
    }

    private void Fan(IReadOnlyList<Vector3> loop, Vector3 centre, Vector3 outward, Color32 color, bool unlit)
    {
        for (int k = 0; k < loop.Count; k++)
            TriangleFacing(centre, loop[k], loop[(k + 1) % loop.Count], outward, color, unlit);
    }

    // ---- merging and output --------------------------------------------------------------------------

    /// <summary>Adds another builder's solids, unlit still, through the current transform.</summary>
    public void Append(MeshBuilder other)
    {
        for (int t = 0; t < other._colors.Count; t++)
        {
            var a = other._positions[t * 3]; var b = other._positions[t * 3 + 1]; var c = other._positions[t * 3 + 2];
            Triangle(a, b, c, other._colors[t], other._unlit[t]);
        }
    }

    /// <summary>Adds a finished mesh through the current transform; its colours are kept as they are.</summary>
    public void Append(MeshData lit)
    {
        for (int t = 0; t + 2 < lit.Positions.Count; t += 3)
            Triangle(lit.Positions[t], lit.Positions[t + 1], lit.Positions[t + 2], lit.Colors[t], unlit: true);
    }

    /// <summary>The finished mesh: flat normals and the sun (by default <see cref="BakedLight.Current"/>) baked into every vertex colour.</summary>
    public MeshData Build(BakedLight? light = null)
    {
        light ??= BakedLight.Current;
        var mesh = new MeshData();
        for (int t = 0; t < _colors.Count; t++)
        {
            var a = _positions[t * 3]; var b = _positions[t * 3 + 1]; var c = _positions[t * 3 + 2];
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var col = _unlit[t] ? _colors[t] : light.Apply(_colors[t], n);
            mesh.Positions.Add(a); mesh.Positions.Add(b); mesh.Positions.Add(c);
            for (int k = 0; k < 3; k++) { mesh.Normals.Add(n); mesh.Colors.Add(col); }
        }
        return mesh;
    }

    // ---- outlines ------------------------------------------------------------------------------------

    /// <summary>A regular polygon around <paramref name="center"/> in its horizontal plane.</summary>
    public static List<Vector3> Circle(Vector3 center, float radius, int sides, float phaseDegrees = 0f)
    {
        var loop = new List<Vector3>(sides);
        for (int k = 0; k < sides; k++)
        {
            float a = 2 * MathF.PI * k / sides + Deg(phaseDegrees);
            loop.Add(center + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
        }
        return loop;
    }

    public static List<Vector3> Rect(float x0, float z0, float x1, float z1, float y) =>
        new() { new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1) };

    public static List<Vector3> Octagon(float x0, float z0, float x1, float z1, float cut, float y) =>
        new()
        {
            new(x0 + cut, y, z0), new(x1 - cut, y, z0), new(x1, y, z0 + cut), new(x1, y, z1 - cut),
            new(x1 - cut, y, z1), new(x0 + cut, y, z1), new(x0, y, z1 - cut), new(x0, y, z0 + cut),
        };

    /// <summary>Twice the signed area of an outline in the (x, z) plane; positive when counter-clockwise.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> outline)
    {
        float s = 0;
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % outline.Count];
            s += p.X * q.Y - q.X * p.Y;
        }
        return s;
    }

    /// <summary>Ear clipping of a simple outline; the triangles index into it.</summary>
    public static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> outline)
    {
        var result = new List<(int, int, int)>();
        var idx = new List<int>(outline.Count);
        for (int i = 0; i < outline.Count; i++) idx.Add(i);
        float sign = SignedArea(outline) >= 0 ? 1f : -1f;
        int guard = outline.Count * outline.Count;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = outline[ia], b = outline[ib], c = outline[ic];
                if (Cross(b - a, c - b) * sign <= 1e-9f) continue; // reflex corner
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(outline[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not simple after all: fan the rest rather than loop
        }
        for (int i = 1; i + 1 < idx.Count; i++) result.Add((idx[0], idx[i], idx[i + 1]));
        return result;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static Vector3 Centroid(IReadOnlyList<Vector3> loop)
    {
        var s = Vector3.Zero;
        foreach (var p in loop) s += p;
        return s / loop.Count;
    }
}
