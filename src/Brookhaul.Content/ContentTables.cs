using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>
/// The chapter table of the planned main chapters, and the keyword table naming the stage where each
/// mechanic first appears.
/// </summary>
public static class ContentTables
{
    private static readonly (string Keyword, string Stage)[] Keywords =
    {
        ("ice", "ice_1"), ("trampoline", "trampoline_1"), ("washer", "boil_1"), ("switch", "victoryroad_1"),
        ("colour", "viridian_1"), ("tunnel", "under_1"), ("oasis", "oasis_1"),
    };

    public static void Write(string contentFolder)
    {
        var table = new ChapterTableData();
        foreach (var chapter in ContentPlan.MainChapters)
            table.ChapterList.Add(new ChapterUnlockData(chapter.FileName, 0));
        table.Serialize(ChapterDataHolder.ChapterTableName, contentFolder);

        var keywords = new StageUnlockData();
        foreach (var (keyword, stage) in Keywords)
            keywords.UnlockDataList.Add(new StageUnlockKeyData { stageName = stage, unlockKeyword = keyword });
        keywords.Serialize(ChapterDataHolder.StageUnlockTableName, contentFolder);
    }
}
