/// <summary>The stages and chapters that ship with the game.</summary>
[Collection("StageFolders")]
public sealed class ShippedContentTests : IDisposable
{
    private readonly TempFolder emptyData = new();
    private readonly string oldData = MapSerializer.DataFolder;
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    public ShippedContentTests() => MapSerializer.DataFolder = emptyData.Path;

    public void Dispose()
    {
        MapSerializer.DataFolder = oldData;
        ChapterDataHolder.ClearInstance();
        emptyData.Dispose();
    }

    public static TheoryData<string> ShippedStages()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "Stage"), "*.xml").Order())
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Fact]
    public void ShippedCatalogueHasTheFirstChapterAndItsPrime()
    {
        var warnings = new List<string>();
        Log.Sink = (level, text) => { if (level != Log.Level.Info) warnings.Add(text); };
        try
        {
            var holder = new ChapterDataHolder(Content);
            holder.LoadAllChapterInTable();
            holder.LoadStageUnlockData();

            Assert.Equal(["Chapter_Begin"], holder.MainChapterNameList);
            Assert.Equal(["begin_1", "begin_2", "begin_3", "begin_4"], holder.GetMainChapterData(0)!.Stages.Select(s => s.Name));
            Assert.Equal("Chapter_Begin_Prime", holder.GetPrimeChapterInMainChapter("Chapter_Begin")!.ChapterFileName);
            Assert.Equal(holder.MainChapterCount + holder.PrimeChapterCount, holder.AllChapterCount);
            Assert.Equal("begin_3", holder.GetStageHasKeyword("tunnel"));
            Assert.Empty(warnings);
        }
        finally
        {
            Log.Sink = null;
        }
    }

    [Theory, MemberData(nameof(ShippedStages))]
    public void ShippedStageLoadsInItsWrittenForm(string name)
    {
        var info = new MapSerializer().LoadMapInfo(name)!;

        Assert.Equal(name, info.StageName);
        Assert.Equal(File.ReadAllText(MapSerializer.AssetFilename(name)).ReplaceLineEndings(), StageXml.ToText(info).ReplaceLineEndings());
        Assert.Null(StageRotation.SolutionBorderProblem(info));
        Assert.NotEmpty(info.SolutionList!);
        // A stored road lists road cells only; object cells are driven through their objects.
        Assert.DoesNotContain(info.SolutionList!, s => info.TileObjects.Any(o => o.Pos == s.pos));
    }

    [Fact]
    public void FirstChapterShowsATunnelAndATrampoline()
    {
        var kinds = new[] { "begin_1", "begin_2", "begin_3", "begin_4" }
            .SelectMany(n => new MapSerializer().LoadMapInfo(n)!.TileObjects.Select(o => o.ObjectType)).ToList();
        Assert.Equal(2, kinds.Count(k => k == TileObjectType.UnderpassTile));
        Assert.Contains(TileObjectType.Trampoline, kinds);
        Assert.Contains(TileObjectType.TrampolineLanding, kinds);
    }
}
