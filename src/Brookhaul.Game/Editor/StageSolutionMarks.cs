using System.Collections.Concurrent;
using Brookhaul.Core;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.Editor;

/// <summary>
/// Which stages have a stored solution, read on a worker so a long list never holds up a frame. A stage not
/// read yet counts as having one (no red mark until it is known); a save or a load refreshes its mark.
/// </summary>
internal sealed class StageSolutionMarks
{
    private readonly RunContext run;
    private readonly ConcurrentDictionary<string, bool> has = new(StringComparer.OrdinalIgnoreCase);

    public StageSolutionMarks(RunContext run) => this.run = run;

    public bool? HasSolution(string stage) => has.TryGetValue(stage, out var v) ? v : null;

    public void Set(string stage, bool hasSolution) => has[stage] = hasSolution;

    /// <summary>Reads the marks of the stages not known yet.</summary>
    public void Read(IEnumerable<string> stages)
    {
        var todo = stages.Where(s => !has.ContainsKey(s)).Distinct(StringComparer.OrdinalIgnoreCase).ToList();
        if (todo.Count == 0) return;
        _ = Task.Run(() =>
        {
            var serializer = new MapSerializer(run.Stages);
            foreach (var s in todo)
            {
                try { has[s] = serializer.LoadMapInfo(s)?.SolutionList is { Count: > 0 }; }
                catch (Exception e) when (e is StageFormatException or IOException or UnauthorizedAccessException or ArgumentException) { has[s] = false; }
            }
        });
    }
}
