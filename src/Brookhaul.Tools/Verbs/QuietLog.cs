using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// Runs content work with the game's log held back: the recorded test drives it makes log every switch turn
/// they have no replay record for, which says nothing about the stages.
/// </summary>
internal static class QuietLog
{
    public static T Run<T>(Func<T> work)
    {
        using (Log.Capture(static (_, _) => { }))
            return work();
    }
}
