using Brookhaul.Core.Board;
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Solver;

/// <summary>
/// Plays each stage's stored solution before it ships: the solution is laid on a fresh board as hints lay it,
/// the truck drives it once, and the stage fails when it has no solution, when the solution cannot be laid,
/// or when the laid road does not clear it. One stage's failure never stops the check of the next.
/// </summary>
public static class StageValidChecker
{
    public enum Outcome { Passed, NoSolution, SolutionError, NotCleared }

    /// <summary>The report line of a failed stage: its name, then the text of the failure.</summary>
    public static string Message(string name, Outcome outcome) => outcome switch
    {
        Outcome.NoSolution => name + " doesn't have solutions!",
        Outcome.SolutionError => name + " solution has error!!!!",
        Outcome.NotCleared => name + " not cleared!!",
        _ => name,
    };

    /// <summary>Lays the stage's whole stored solution as hint pieces and drives it.</summary>
    public static Outcome CheckStage(MapInfoVerB info)
    {
        if (info.SolutionList is not { Count: > 0 } solution) return Outcome.NoSolution;
        var map = new TileMap();
        // As in play, tunnels, trampolines and ice carry the laid road on through the board.
        map.Load(info);
        foreach (var cell in solution)
            if (!map.AddHintRoad(cell, true)) return Outcome.SolutionError;
        var logic = new GameLogic();
        map.RunGame(logic, false);
        bool cleared = logic.gameClear;
        map.ResetObjectState();
        return cleared ? Outcome.Passed : Outcome.NotCleared;
    }

    /// <summary>
    /// The stages of every chapter in the table, in play order: each main chapter's stages, then those of its
    /// prime chapter. A stage listed twice is checked once.
    /// </summary>
    public static List<string> StagesInTable(ChapterDataHolder holder)
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var chapterName in holder.MainChapterNameList)
        {
            Add(holder.GetChapterData(chapterName));
            Add(holder.GetPrimeChapterInMainChapter(chapterName));
        }
        return names;

        void Add(ChapterData? chapter)
        {
            if (chapter == null) return;
            foreach (var stage in chapter.Stages)
                if (seen.Add(stage.Name.ToLowerInvariant())) names.Add(stage.Name);
        }
    }
}
