using Brookhaul.Engine.Meshes;

namespace Brookhaul.Engine.Nodes;

/// <summary>Draws a code-built mesh at its node's world transform, tinted (white keeps the baked colours).</summary>
public sealed class MeshRenderer : Component
{
    private MeshData? mesh;
    private Bounds localBounds = Bounds.Empty;

    public Color32 Tint = new(255, 255, 255);
    /// <summary>
    /// Drawn after everything solid, farthest first, without hiding what lies behind it. Implied by a
    /// tint that is not fully opaque; set it for meshes whose own colours carry alpha (water, glass).
    /// </summary>
    public bool Transparent;

    /// <summary>Always its own draw, never merged with the still meshes around it (yardsticks of per-draw cost).</summary>
    public bool Separate;

    public bool IsTransparent => Transparent || Tint.A < 255;

    public MeshData? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            localBounds = Bounds.Empty;
            if (value == null) return;
            var p = value.Positions;
            for (int i = 0; i < p.Count; i++) localBounds.Encapsulate(p[i]);
        }
    }

    public Bounds LocalBounds => localBounds;
}
