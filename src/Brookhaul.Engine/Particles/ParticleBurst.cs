using System.Numerics;
using Brookhaul.Engine.Meshes;

namespace Brookhaul.Engine.Particles;

/// <summary>How one burst of particles looks: a launch cone upwards, a lifetime range, size and colour.</summary>
public sealed class ParticleBurst
{
    public float MinSpeed = 20f, MaxSpeed = 60f;
    /// <summary>Horizontal spread relative to the upward speed (0 straight up, 1 up to 45 degrees).</summary>
    public float Spread = 0.6f;
    public float MinLifetime = 0.4f, MaxLifetime = 0.8f;
    public float MinSize = 2f, MaxSize = 4f;
    public Vector3 Gravity = new(0, -120f, 0);
    public Color32 Color = new(255, 255, 255);
    public Color32? ColorB;
}
