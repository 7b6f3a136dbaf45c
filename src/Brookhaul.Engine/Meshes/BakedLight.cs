using System.Numerics;

namespace Brookhaul.Engine.Meshes;

/// <summary>
/// The one fixed sun every model is lit by when it is built. The sun stands high at the front left, so in
/// the board's view the top of a block is brightest, its front a step darker and its left side darker still;
/// the faces turned away fall back to the ambient level, never to black.
/// </summary>
public sealed class BakedLight
{
    public static readonly BakedLight Default = new(new Vector3(-0.45f, 1f, -0.65f), ambient: 0.52f, diffuse: 0.612f);

    /// <summary>Unit vector pointing towards the sun, in model space.</summary>
    public Vector3 ToSun { get; }
    public float Ambient { get; }
    public float Diffuse { get; }

    public BakedLight(Vector3 toSun, float ambient, float diffuse)
    {
        ToSun = Vector3.Normalize(toSun);
        Ambient = ambient;
        Diffuse = diffuse;
    }

    /// <summary>How much of a base colour a face with this normal shows (1 is the colour itself).</summary>
    public float Intensity(Vector3 normal) => Ambient + Diffuse * MathF.Max(0f, Vector3.Dot(normal, ToSun));

    public Color32 Apply(Color32 baseColor, Vector3 normal) => MeshColor.Scale(baseColor, Intensity(normal));
}
