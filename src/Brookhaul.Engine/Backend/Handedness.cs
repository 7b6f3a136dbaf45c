using System.Numerics;

namespace Brookhaul.Engine.Backend;

/// <summary>
/// The game's world is left-handed; raylib's is right-handed. Mirroring z maps one onto the other. Meshes
/// are mirrored once on upload; positions, directions and transforms are mirrored here on their way to
/// the GPU. Nothing above the backend ever sees a mirrored value.
/// </summary>
internal static class Handedness
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// A game transform as raylib wants it for a mesh that was mirrored on upload: M·W·M (M = mirror z),
    /// transposed because raylib's matrices are column-vector where System.Numerics is row-vector.
    /// </summary>
    public static Matrix4x4 Transform(Matrix4x4 w)
    {
        w.M13 = -w.M13; w.M23 = -w.M23; w.M43 = -w.M43;
        w.M31 = -w.M31; w.M32 = -w.M32; w.M34 = -w.M34;
        return Matrix4x4.Transpose(w);
    }
}
