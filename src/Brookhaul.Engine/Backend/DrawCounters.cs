namespace Brookhaul.Engine.Backend;

/// <summary>
/// What one frame asked of the GPU, counted in the backend as it draws. Unlike times these do not move
/// with the machine's load, so they are the figures to compare when the frame is made cheaper.
/// </summary>
public struct DrawCounters
{
    /// <summary>Meshes drawn one by one (each its own draw call and matrix upload).</summary>
    public int MeshDraws;
    /// <summary>Triangles in those meshes.</summary>
    public int Triangles;
    /// <summary>Still meshes drawn merged, and the merged draws that carried them (counted in <see cref="MeshDraws"/>).</summary>
    public int MergedMeshes, MergedDraws;
    /// <summary>Merged meshes built again because a member moved, changed, came or went.</summary>
    public int MergeRebuilds;
    /// <summary>Of the mesh draws, the see-through ones drawn last.</summary>
    public int TransparentDraws;
    /// <summary>Lines and boxes of the scene's world draw list, and particles.</summary>
    public int ShapeDraws;
    /// <summary>Interface commands drawn (rectangles, outlines, circles, text, pictures).</summary>
    public int UiCommands;
    public int TextDraws;
    /// <summary>Times the backend made raylib send its pending shapes and text before going on.</summary>
    public int BatchFlushes;

    public void Clear() => this = default;
}
