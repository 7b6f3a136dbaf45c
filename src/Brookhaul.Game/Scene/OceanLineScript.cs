using System.Numerics;
using Brookhaul.Engine.Nodes;

namespace Brookhaul.Game.Scene;

/// <summary>A piece of surf along the shore that rises and falls with the common wave.</summary>
internal sealed class OceanLineScript : Component
{
    public const string MainLineName = "OceanLineObject";

    public IngameOceanManager? Manager;
    /// <summary>Lag of this piece behind the wave: 0 for the main line, 0.1 for the others.</summary>
    public float yOffset;
    /// <summary>The piece is part of a board tile (such pieces stay still).</summary>
    public bool isTile;

    protected override void Awake() => yOffset = Node.Name == MainLineName ? 0f : 0.1f;

    protected override void OnEnable() => Manager?.Register(this);
    protected override void OnDisable() => Manager?.Unregister(this);

    public void OnWave(float offset, float yStartPos, float yLength)
    {
        var p = Node.LocalPosition;
        Node.LocalPosition = new Vector3(p.X, yStartPos - yLength * (offset + 0.5f - yOffset), p.Z);
    }
}
