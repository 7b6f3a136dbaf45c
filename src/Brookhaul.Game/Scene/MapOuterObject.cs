using System.Numerics;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Game.Scene;

/// <summary>A large decoration placed in the sea around the board; its extent keeps others off it.</summary>
internal sealed class MapOuterObject : Component
{
    /// <summary>Half-size of the object's footprint around its node, in world units.</summary>
    public Vector3 Extents = new(16, 10, 16);

    public Bounds Bounds => new(Node.WorldPosition, Extents * 2f);
}
