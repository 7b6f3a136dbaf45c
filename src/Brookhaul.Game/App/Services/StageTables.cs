using Brookhaul.Engine.Ui;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Per-stage tables the in-game scene reads, prepared once a run from the chapter catalogue: which stages
/// open with a tutorial picture (by main chapter number), and which carry an outer decoration (for the main
/// half and the prime half). A main chapter without a prime chapter has an empty prime row. The run keeps
/// one (<see cref="Brookhaul.Game.App.Services.GameRun.Tables"/>).
/// </summary>
internal sealed class StageTables
{
    public bool TutorialInitiated;
    public readonly List<bool[]> TutorialExists = new();
    public readonly List<Sprite?[]> TutorialImages = new();
    /// <summary>[0] main, [1] prime; one row per main chapter.</summary>
    public readonly List<bool[]>[] OuterPrefabExists = { new(), new() };
    /// <summary>Template paths of the outer decorations, same shape.</summary>
    public readonly List<string?[]>[] OuterPrefabs = { new(), new() };

    // The main chapters the rows stand for, in order.
    private readonly List<string> mainChapters = new();

    /// <summary>Sizes every table from a fully loaded catalogue.</summary>
    public void Build(ChapterDataHolder catalogue)
    {
        Clear();
        for (int i = 0; i < catalogue.MainChapterCount; i++)
        {
            int stages = catalogue.GetMainChapterData(i)?.StageCount ?? 0;
            int primeStages = catalogue.GetPrimeChapterInMainChapter(i)?.StageCount ?? 0;
            mainChapters.Add(catalogue.MainChapterNameList[i]);
            TutorialExists.Add(new bool[stages]);
            TutorialImages.Add(new Sprite?[stages]);
            OuterPrefabExists[0].Add(new bool[stages]);
            OuterPrefabs[0].Add(new string?[stages]);
            OuterPrefabExists[1].Add(new bool[primeStages]);
            OuterPrefabs[1].Add(new string?[primeStages]);
        }
    }

    /// <summary>Whether (chapter, stage) lies inside the table; a catalogue entry outside it is ignored, not a crash.</summary>
    public static bool Has<T>(List<T[]> table, int chapter, int stage) =>
        chapter >= 0 && chapter < table.Count && stage >= 0 && stage < table[chapter].Length;

    /// <summary>The tutorial picture of a stage of a main chapter, or null when it has none.</summary>
    public Sprite? TutorialFor(string chapterName, int stage)
    {
        int chapter = mainChapters.IndexOf(chapterName);
        return Has(TutorialExists, chapter, stage) && TutorialExists[chapter][stage] ? TutorialImages[chapter][stage] : null;
    }

    /// <summary>Whether a stage of a main chapter opens with a tutorial (a picture or a card).</summary>
    public bool HasTutorial(string chapterName, int stage)
    {
        int chapter = mainChapters.IndexOf(chapterName);
        return Has(TutorialExists, chapter, stage) && TutorialExists[chapter][stage];
    }

    /// <summary>Marks the stages that open with a tutorial card: each card's chapter and stage.</summary>
    public void MarkCards(IEnumerable<(string ChapterName, int Stage)> cards)
    {
        foreach (var card in cards)
        {
            int chapter = mainChapters.FindIndex(n => string.Equals(n, card.ChapterName, StringComparison.OrdinalIgnoreCase));
            if (Has(TutorialExists, chapter, card.Stage)) TutorialExists[chapter][card.Stage] = true;
        }
    }

    /// <summary>Marks the stages that have an outer decoration of their own, in both halves.</summary>
    /// <param name="setPieceFor">The decoration of a stage (main half or not, stage, the chapter's stage count), or none.</param>
    public void MarkOuterSetPieces(ChapterDataHolder catalogue, Func<bool, int, int, string?> setPieceFor)
    {
        for (int i = 0; i < mainChapters.Count; i++)
        {
            var rows = new[] { (0, catalogue.GetMainChapterData(i)), (1, catalogue.GetPrimeChapterInMainChapter(i)) };
            foreach (var (half, chapter) in rows)
            {
                if (chapter == null) continue;
                for (int s = 0; s < chapter.StageCount; s++)
                    if (setPieceFor(half == 0, s, chapter.StageCount) is { } path && Has(OuterPrefabExists[half], i, s))
                    {
                        OuterPrefabExists[half][i][s] = true;
                        OuterPrefabs[half][i][s] = path;
                    }
            }
        }
    }

    /// <summary>
    /// The outer decoration of a stage's own, or none (the stage gets the random scatter). A prime chapter's
    /// row is that of the main chapter it belongs to.
    /// </summary>
    public string? OuterFor(ChapterDataHolder catalogue, string chapterName, int stage)
    {
        int main = catalogue.MainChapterNameList.IndexOf(chapterName);
        int half = 0, row = main;
        if (main < 0)
        {
            half = 1;
            row = -1;
            for (int i = 0; i < mainChapters.Count; i++)
                if (string.Equals(catalogue.GetPrimeChapterInMainChapter(i)?.ChapterFileName, chapterName, StringComparison.OrdinalIgnoreCase)) row = i;
        }
        return Has(OuterPrefabExists[half], row, stage) && OuterPrefabExists[half][row][stage] ? OuterPrefabs[half][row][stage] : null;
    }

    private void Clear()
    {
        mainChapters.Clear();
        TutorialExists.Clear();
        TutorialImages.Clear();
        for (int half = 0; half < 2; half++)
        {
            OuterPrefabExists[half].Clear();
            OuterPrefabs[half].Clear();
        }
    }
}
