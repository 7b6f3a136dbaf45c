/// <summary>
/// Process-wide values that survive scene changes. Split into partial files by the subsystem that owns
/// each group of values, so the rules, progress and play flow can each add theirs.
/// </summary>
public static partial class GlobalVariables
{
    public const int TileSize = 32;

    /// <summary>Size of the stage currently loaded; set when a stage is loaded.</summary>
    public static int GameWidth;
    public static int GameHeight;
}
