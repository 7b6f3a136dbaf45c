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
#pragma warning disable RS0030 // the tool holds the log back around work of its own
        using (Log.Capture(static (_, _) => { }))
#pragma warning restore RS0030
            return work();
    }
}
