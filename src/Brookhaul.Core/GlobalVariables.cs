using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core;

/// <summary>
/// The game's fixed values and the modes' names. What crosses scene changes lives in the run's
/// <see cref="PlayState"/>, handed to whoever needs it. Split into partial files by the subsystem that owns each group.
/// </summary>
public static partial class GlobalVariables
{
    public const int TileSize = 32;

    // Until the rules ask the board for its size, the stage loaded in this flow of control keeps it here.
#pragma warning disable RS0030
    private static readonly AsyncLocal<(int Width, int Height)> loadedSize = new();

    /// <summary>Size of the stage currently loaded; set when a stage is loaded.</summary>
    public static int GameWidth
    {
        get => loadedSize.Value.Width;
        set => loadedSize.Value = (value, loadedSize.Value.Height);
    }

    public static int GameHeight
    {
        get => loadedSize.Value.Height;
        set => loadedSize.Value = (loadedSize.Value.Width, value);
    }
#pragma warning restore RS0030
}
