/*
 * Generates stages from recipes and seeds and checks them with tools other than the generator: the
 * board, the road search, the road trace and the audit. Make is the way in for single stages and
 * fails the test when a seed gives none. The theories share the list in Recipes, each with a seed
 * of its own, while the tests after them use recipes made for one question. The last two tests
 * work on chapters: their names and order, and how stages are shared out between a main chapter
 * and its prime chapter.
 */
using Brookhaul.Content;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Tests.Content;

/// <summary>Generated stages: reproducible, cleared by their stored road, built around their mechanic.</summary>
public class StageGeneratorTests
{
    /// <summary>
    /// The first value only labels the case in failure messages.
    /// </summary>
    public static TheoryData<string, StageRecipe> Recipes() => new()
    {
        { "plain", new StageRecipe { MinWidth = 4, MaxWidth = 4, MinHeight = 4, MaxHeight = 4, MaxNeed = 2, Obstacles = 1 } },
        { "ice", new StageRecipe { IceCells = 2, Required = StageFeature.Ice } },
        { "trampoline", new StageRecipe { MinWidth = 4, MinHeight = 4, Trampolines = 1, Required = StageFeature.Trampoline } },
        { "tunnel", new StageRecipe { MinWidth = 5, MaxWidth = 5, MinHeight = 4, MaxHeight = 5, Tunnels = 1, Required = StageFeature.Tunnel } },
        { "soiled", new StageRecipe { MinWidth = 4, MinHeight = 4, SoiledSources = 1, Required = StageFeature.Washer } },
        { "curve", new StageRecipe { MinWidth = 4, MinHeight = 4, Curves = 1, Required = StageFeature.Curve } },
        { "oasis", new StageRecipe { MinWidth = 4, MinHeight = 4, Oasis = true, Destinations = 2, TruckSize = 1, Required = StageFeature.Oasis | StageFeature.Reload } },
        { "mixing", new StageRecipe { MinWidth = 4, MinHeight = 4, MaxWidth = 5, MaxHeight = 5, Destinations = 2, Colours = 2, MinNeed = 2, MaxNeed = 2, PureMix = true, Required = StageFeature.Colours | StageFeature.Mixing } },
        { "large", Large },
    };

    /// <summary>
    /// Kept as a field because both the recipe list and the large-board test use it. Equal minimum
    /// and maximum sides fix the board at 8 x 8.
    /// </summary>
    private static readonly StageRecipe Large = new()
    {
        MinWidth = 8, MaxWidth = 8, MinHeight = 8, MaxHeight = 8, Destinations = 2, Colours = 2, MaxNeed = 2, Decoys = 2, MaxRoads = 1,
    };

    /// <summary>
    /// Each call uses a new generator, so nothing kept in an instance can pass from one stage to
    /// the next.
    /// </summary>
    private static GeneratedStage Make(StageRecipe recipe, int seed)
    {
        // Only the searches' step budgets bound them here, so a seed gives its stage however busy the machine is.
        var stage = Quietly.Run(() => new StageGenerator().Generate(recipe, seed, "test_1"));
        Assert.NotNull(stage);
        return stage!;
    }

    [Theory, MemberData(nameof(Recipes))]
    public void SameSeedGivesTheSameStage(string what, StageRecipe recipe)
    {
        var a = StageXml.ToText(Make(recipe, 11).Info);
        var b = StageXml.ToText(Make(recipe, 11).Info);

        // Asserting on a bool with the label names the recipe instead of printing two XML texts.
        Assert.True(a == b, what);
    }

    [Fact]
    public void OtherSeedsGiveOtherStages()
    {
        var recipe = new StageRecipe { MinWidth = 4, MaxWidth = 5, MinHeight = 4, MaxHeight = 5, MaxNeed = 2 };
        var texts = new HashSet<string>();
        for (int seed = 1; seed <= 4; seed++) texts.Add(StageXml.ToText(Make(recipe, seed).Info));

        // Two different stages among the four are enough, since separate seeds may still arrive at
        // the same one.
        Assert.True(texts.Count > 1);
    }

    [Theory, MemberData(nameof(Recipes))]
    public void GeneratedStageIsClearedByItsStoredRoad(string what, StageRecipe recipe)
    {
        var info = Make(recipe, 7).Info;

        var map = new TileMap();
        map.Load(info);
        Assert.True(map.CanBeCleared(), what);
        // The content checker must agree with the board's own verdict on the same map.
        Assert.Equal(StageValidChecker.Outcome.Passed, StageValidChecker.CheckStage(info));
    }

    [Theory, MemberData(nameof(Recipes))]
    public void EveryClearingRoadUsesTheMechanicAndThereAreFew(string what, StageRecipe recipe)
    {
        var stage = Make(recipe, 3);

        // Searching with the grader's own limit makes this count comparable with Grade.Roads
        // below.
        var found = RoadSearch.FromStage(stage.Info).Search(StageGrader.RoadCountLimit);
        // Completeness has to be settled first, because a search cut short could not prove the
        // upper bound on the next line.
        Assert.True(found.Complete, what);
        Assert.InRange(found.Count, 1, recipe.MaxRoads);
        Assert.Equal(found.Count, stage.Grade.Roads);
        foreach (var road in found.Solutions)
        {
            // Each road found is traced, not just the stored one, so a way round the mechanic
            // would be caught.
            var trace = Quietly.Run(() => RoadTrace.Of(stage.Info, road));
            Assert.True(trace.Cleared, what);
            // Only the required features are compared; a road may use others as well.
            Assert.Equal(recipe.Required, trace.Used & recipe.Required);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void LargeBoardKeepsItsRocksAndTheCellsOffItsRoadsFew(int seed)
    {
        var stage = Make(Large, seed);
        var audit = Quietly.Run(() => StageAudit.Of(stage.Info));

        Assert.Equal((8, 8), (stage.Info.MapWidth, stage.Info.MapHeight));
        // The limits are the generator's own constants, so changing them there moves this check
        // too.
        Assert.InRange(audit.ObstaclePercent, 0, StageGenerator.MaxObstaclePercent);
        Assert.InRange(audit.OffRoadPercent, 0, StageGenerator.MaxOffRoadPercent);
        Assert.False(audit.FewDryRoads);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryPieceOnAStageChangesItsRoadsEvenOneBroughtBackFromAnEarlierChapter(int seed)
    {
        // Only the trampoline is required. The ice stands for the piece brought back, and the
        // audit has to show that it matters too.
        var recipe = new StageRecipe
        {
            MinWidth = 5, MaxWidth = 5, MinHeight = 5, MaxHeight = 5, Trampolines = 1, IceCells = 2, Obstacles = 2,
            Decoys = 2, Required = StageFeature.Trampoline, MaxRoads = 1,
        };
        var stage = Make(recipe, seed);
        var audit = Quietly.Run(() => StageAudit.Of(stage.Info));

        Assert.Empty(audit.IdlePieces);
        // Without this, a board with no pieces at all would pass the check above.
        Assert.Contains(stage.Info.TileObjects, o => o.ObjectType == TileObjectType.Trampoline);
    }

    [Fact]
    public void TutorialIsTinyWithOneObviousRoad()
    {
        // The recipe gives no size, so the 3 x 3 board below has to come from the Tutorial flag.
        var stage = Make(new StageRecipe { Tutorial = true, MaxRoads = 1 }, 1);
        var info = stage.Info;

        Assert.Equal((3, 3), (info.MapWidth, info.MapHeight));
        Assert.Equal(1, stage.Grade.Roads);
        var stations = info.TileObjects.Where(o => o.ObjectType is TileObjectType.WaterSource or TileObjectType.WaterDestination).ToList();
        Assert.Equal(2, stations.Count);
        // Neither station may stand in row 0, the same rule the shipped tutorial is held to.
        Assert.All(stations, o => Assert.NotEqual(0, o.Pos.Y));
        // Straight across: every stored cell on the start's row.
        Assert.All(info.SolutionList!, s => Assert.Equal(info.StartPos.Y, s.pos.Y));
    }

    [Fact]
    public void GeneratedChapterIsNamedInOrderOfRisingDifficulty()
    {
        var chapter = ContentPlan.Find("Chapter_Trampoline")!;
        var stages = Quietly.Run(() => new ChapterGenerator().Generate(chapter, 4, 5));

        Assert.Equal(new[] { "trampoline_1", "trampoline_2", "trampoline_3", "trampoline_4" }, stages.Select(s => s.Info.StageName));
        // Comparing with the sorted list lets neighbours tie but not fall.
        Assert.Equal(stages.Select(s => s.Grade.Difficulty).Order(), stages.Select(s => s.Grade.Difficulty));
    }

    [Fact]
    public void PrimeChapterOpensAtLeastAsHardAsItsMainChapterEnds()
    {
        var main = ContentPlan.Find("Chapter_Ice")!;
        var prime = ContentPlan.Find("Chapter_Ice_Prime")!;
        static GeneratedStage Stage(string tag, double difficulty) =>
            new(new MapInfoVerB { StageName = tag }, new StageGrade { Difficulty = difficulty });
        // Two teaching stages, then a main chapter that ends harder than its prime chapter opens.
        var mainStages = new List<GeneratedStage> { Stage("t1", 9), Stage("t2", 8), Stage("m1", 3), Stage("m2", 20), Stage("m3", 30) };
        var primeStages = new List<GeneratedStage> { Stage("p1", 5), Stage("p2", 25), Stage("p3", 40) };
        // The tags must be taken before Balance, which renames the stages; afterwards the names no
        // longer tell where a stage came from.
        var tags = mainStages.Concat(primeStages).ToDictionary(s => s, s => s.Info.StageName);

        // Balance changes both lists in place.
        ChapterGenerator.Balance(main, mainStages, prime, primeStages);

        // The teaching stages stay put although 9 and 8 are out of order. The other difficulties
        // sort to 3, 5, 20, 25, 30, 40: the main chapter keeps its length of five with the lowest
        // three, and the prime chapter takes the rest. It then opens at 25, above the 20 that ends
        // the main chapter.
        Assert.Equal(new[] { "t1", "t2", "m1", "p1", "m2" }, mainStages.Select(s => tags[s]));
        Assert.Equal(new[] { "p2", "m3", "p3" }, primeStages.Select(s => tags[s]));
        // Names follow the new places, so p1, now fourth in the main chapter, becomes ice_4.
        Assert.Equal(new[] { "ice_1", "ice_2", "ice_3", "ice_4", "ice_5" }, mainStages.Select(s => s.Info.StageName));
        Assert.Equal(new[] { "ice_prime_1", "ice_prime_2", "ice_prime_3" }, primeStages.Select(s => s.Info.StageName));
    }
}
