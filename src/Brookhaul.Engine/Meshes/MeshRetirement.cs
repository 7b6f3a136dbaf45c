using System.Collections.Concurrent;

namespace Brookhaul.Engine.Meshes;

/// <summary>
/// Meshes that will not be drawn again (a rebuilt batch, a replaced model). The drawing backend frees their
/// GPU copies at the start of its next frame; headless runs simply never drain the queue.
/// </summary>
public static class MeshRetirement
{
    private static readonly ConcurrentQueue<MeshData> Queue = new();

    public static void Retire(MeshData mesh) => Queue.Enqueue(mesh);

    internal static bool TryTake(out MeshData mesh) => Queue.TryDequeue(out mesh!);
}
