using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core;

/// <summary>
/// The values that cross scene changes, by the names the rest of the game knows them by. They are not
/// kept here: each reads or writes the current run's state (<see cref="RunContext.Play"/>, its progress
/// record and catalogue). Split into partial files by the subsystem that owns each group.
/// </summary>
public static partial class GlobalVariables
{
    private static PlayState Play => RunContext.Current.Play;
}
