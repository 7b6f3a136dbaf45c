using Brookhaul.Core;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.Editor;

/// <summary>The "all" list: every stage file, shipped or saved in the data folder, filtered by the search text.</summary>
internal sealed class AllStagesManager
{
    private readonly RunContext run;
    private List<string> names = new();

    public AllStagesManager(RunContext run) => this.run = run;

    public string Search = "";

    public IReadOnlyList<string> Names => names;

    /// <summary>Reads the folders again (after a save or a download).</summary>
    public void Refresh()
    {
        var all = new SortedSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in new[] { run.ShippedStageFolder, run.StageFolder })
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var f in Directory.EnumerateFiles(folder, "*.xml")) all.Add(Path.GetFileNameWithoutExtension(f));
        }
        names = all.ToList();
    }

    /// <summary>The names whose lower-cased text holds the lower-cased search (all of them for an empty search).</summary>
    public List<StageListEntry> Shown(StageSolutionMarks marks)
    {
        var search = Search.Trim().ToLowerInvariant();
        var shown = new List<StageListEntry>();
        foreach (var n in names)
            if (search.Length == 0 || n.ToLowerInvariant().Contains(search, StringComparison.Ordinal))
                shown.Add(new StageListEntry(n, n) { NoSolution = marks.HasSolution(n) == false });
        return shown;
    }

    public bool IsSaved(string name) => File.Exists(Path.Combine(run.StageFolder, name + ".xml"));
}
