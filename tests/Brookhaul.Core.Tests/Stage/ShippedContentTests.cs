/*
 * Loads the stages and chapters from the content folder beside the test assembly and checks that
 * they are complete and consistent. ShippedStages turns each stage file into one theory case,
 * while the chapter test reads the catalogue through ChapterDataHolder. Stages are loaded through
 * the run's context, whose log also shows whether the catalogue loaded without complaint.
 */
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Stage;

/// <summary>The stages and chapters that ship with the game.</summary>
public sealed class ShippedContentTests : IDisposable
{
    private readonly TestRun run = new();
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    public void Dispose() => run.Dispose();

    public static TheoryData<string> ShippedStages()
    {
        var data = new TheoryData<string>();
        // Sorted because GetFiles promises no order, which keeps the list of cases stable.
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "Stage"), "*.xml").Order())
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Fact]
    public void ShippedCatalogueHasTheEightChaptersAndTheirPrimes()
    {
        {
            var holder = new ChapterDataHolder(Content);
            holder.LoadAllChapterInTable();
            holder.LoadStageUnlockData();

            Assert.Equal(8, holder.MainChapterCount);
            Assert.Equal("Chapter_Begin", holder.MainChapterNameList[0]);
            Assert.Equal(Enumerable.Range(1, 12).Select(i => $"begin_{i}"), holder.GetMainChapterData(0)!.Stages.Select(s => s.Name));
            Assert.Equal("Chapter_Begin_Prime", holder.GetPrimeChapterInMainChapter("Chapter_Begin")!.ChapterFileName);
            Assert.Equal(holder.MainChapterCount + holder.PrimeChapterCount, holder.AllChapterCount);
            Assert.Equal("under_1", holder.GetStageHasKeyword("tunnel"));
            // The holder skips damaged chapter documents instead of throwing, so an empty log is
            // needed to show that nothing was passed over.
            Assert.Empty(run.Lines(Log.Level.Warning).Concat(run.Lines(Log.Level.Error)));
        }
    }

    [Theory, MemberData(nameof(ShippedStages))]
    public void ShippedStageLoadsInItsWrittenForm(string name)
    {
        var info = new MapSerializer(run.Context.Stages).LoadMapInfo(name)!;

        Assert.Equal(name, info.StageName);
        // A shipped file must be exactly what the writer would produce, so a change to the written
        // form means writing the files again. Line endings are evened out because they can differ
        // between checkouts.
        Assert.Equal(File.ReadAllText(new MapSerializer(run.Context.Stages).AssetFilename(name)).ReplaceLineEndings(), StageXml.ToText(info).ReplaceLineEndings());
        Assert.Null(StageRotation.SolutionBorderProblem(info));
        Assert.NotEmpty(info.SolutionList!);
        // A stored road lists road cells only; object cells are driven through their objects.
        Assert.DoesNotContain(info.SolutionList!, s => info.TileObjects.Any(o => o.Pos == s.pos));
    }

    [Fact]
    public void MechanicChaptersOpenWithTheirObject()
    {
        var tunnels = new MapSerializer(run.Context.Stages).LoadMapInfo("under_1")!.TileObjects.Select(o => o.ObjectType).ToList();
        var jumps = new MapSerializer(run.Context.Stages).LoadMapInfo("trampoline_1")!.TileObjects.Select(o => o.ObjectType).ToList();
        // Tunnels come in pairs, so their count is even. Zero is even too, hence the separate
        // check that there is one.
        Assert.Equal(0, tunnels.Count(k => k == TileObjectType.UnderpassTile) % 2);
        Assert.Contains(TileObjectType.UnderpassTile, tunnels);
        Assert.Contains(TileObjectType.Trampoline, jumps);
        Assert.Contains(TileObjectType.TrampolineLanding, jumps);
    }
}
