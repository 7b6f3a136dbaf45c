using System.Runtime.CompilerServices;

/// <summary>Whether a stage's stored solution clears it, for the stage tools that need a drive (rotation).</summary>
public static class StageClearCheck
{
    // The stage serializer cannot see the board; plug the drive in as soon as the core is loaded.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => MapSerializer.SolutionClears ??= SolutionClears;

    public static bool SolutionClears(MapInfoVerB info)
    {
        var map = new TileMap();
        map.Load(info);
        return map.CanBeCleared();
    }
}
