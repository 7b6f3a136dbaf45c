using System.Numerics;

namespace Brookhaul.Engine.Nodes;

/// <summary>Rotations from angles in degrees, in the game's left-handed world.</summary>
public static class Rotation
{
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Turn about +y: 90 takes +z to +x.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    /// <summary>Roll about z first, then pitch about x (positive tips +z down), then yaw about y.</summary>
    public static Quaternion Euler(float pitch, float yaw, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * Deg2Rad, pitch * Deg2Rad, roll * Deg2Rad);
}
