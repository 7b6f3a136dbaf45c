using System.Numerics;
using Brookhaul.Engine.Meshes;

namespace Brookhaul.Engine.Particles;

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color32 Color;
    public float Size;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at death: drawing fades and shrinks by it.</summary>
    public readonly float Progress => Lifetime > 0f ? Age / Lifetime : 1f;
}
