using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core;

/// <summary>
/// The modes' names. What crosses scene changes lives in the run's <see cref="PlayState"/>, handed to whoever
/// needs it. Split into partial files by the subsystem that owns each group.
/// </summary>
public static partial class GlobalVariables
{
}
