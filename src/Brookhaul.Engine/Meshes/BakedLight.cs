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

    /// <summary>
    /// The same sun seen from a model that will be drawn turned by <paramref name="yawDegrees"/> about y: bake
    /// with it and the turned model is shaded as the world's sun shades it, not as it was at no turn.
    /// </summary>
    public BakedLight Turned(float yawDegrees)
    {
        var undo = Matrix4x4.CreateRotationY(-yawDegrees * MathF.PI / 180f);
        return new BakedLight(Vector3.TransformNormal(ToSun, undo), Ambient, Diffuse);
    }

    // The light a bake on this thread uses; set around the bake by whoever builds the meshes.
#pragma warning disable RS0030
    [ThreadStatic] private static BakedLight? _scoped;
#pragma warning restore RS0030

    /// <summary>The light <see cref="MeshBuilder.Build"/> uses when given none: <see cref="Default"/> unless a scope says otherwise.</summary>
    public static BakedLight Current => _scoped ?? Default;

    /// <summary>Makes <paramref name="light"/> the current light on this thread until the scope ends.</summary>
    public static Scope Use(BakedLight light)
    {
        var previous = _scoped;
        _scoped = light;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly BakedLight? _previous;
        internal Scope(BakedLight? previous) => _previous = previous;
        public void Dispose() => _scoped = _previous;
    }
}
