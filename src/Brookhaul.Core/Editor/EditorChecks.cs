using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Editor;

/// <summary>The editor's two checks over a list of stage names; a stage that passes gives no line.</summary>
public static class EditorChecks
{
    /// <summary>The quick check: stages with no stored road, or an empty one.</summary>
    public static List<StageCheckEntry> CheckChapterTableSolutions(IEnumerable<string> names, MapSerializer serializer)
    {
        var found = new List<StageCheckEntry>();
        foreach (var name in names)
        {
            var info = Read(name, serializer, found);
            if (info == null) continue;
            if (info.SolutionList is not { Count: > 0 }) found.Add(new StageCheckEntry(name, "Stage " + name + " doesn't have solution"));
        }
        return found;
    }

    /// <summary>The full check: each stage's stored road is laid and driven.</summary>
    public static List<StageCheckEntry> CheckAllStagesValid(IEnumerable<string> names, MapSerializer serializer, CancellationToken cancel = default)
    {
        var found = new List<StageCheckEntry>();
        foreach (var name in names)
        {
            if (cancel.IsCancellationRequested) break;
            var info = Read(name, serializer, found);
            if (info == null) continue;
            StageValidChecker.Outcome outcome;
            // A solution that breaks the board's rules counts as one that has an error; the check goes on.
            try { outcome = StageValidChecker.CheckStage(info); }
            catch (Exception e) when (e is not OutOfMemoryException) { outcome = StageValidChecker.Outcome.SolutionError; }
            if (outcome != StageValidChecker.Outcome.Passed) found.Add(new StageCheckEntry(name, StageValidChecker.Message(name, outcome)));
        }
        return found;
    }

    // A listed stage that does not load is a finding of its own, not the end of the check.
    private static MapInfoVerB? Read(string name, MapSerializer serializer, List<StageCheckEntry> found)
    {
        try
        {
            var info = serializer.LoadMapInfo(name);
            if (info == null) found.Add(new StageCheckEntry(name, "Stage " + name + " was not found"));
            return info;
        }
        catch (Exception e) when (e is StageFormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            found.Add(new StageCheckEntry(name, "Stage " + name + " could not be read: " + (e is StageFormatException f ? f.Problem : e.Message)));
            return null;
        }
    }
}
