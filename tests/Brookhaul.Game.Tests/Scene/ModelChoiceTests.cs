/*
 * Pins which model a tile object is drawn with, given its parameters. The lighter tests build a
 * rule object with Make, hand it to ResourceHolder.ModelFor and compare the ModelResourceType that
 * comes back; GetModelFileName then turns such a value into an asset path. The others let
 * SceneFixture's generator create the object and inspect the behaviour attached to it, its model
 * set or its soiled state. Expected models in the data rows are member names, parsed back into
 * enum values inside the tests.
 */
using Brookhaul.Game.Scene.Models;
using Brookhaul.Game.Scene;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Tests.Scene;

public class ModelChoiceTests
{
    /// <summary>
    /// Builds a rule object without a scene or generator. The parameters are set before Init
    /// receives them, so Init can already read them. T is the caller's choice and is not checked
    /// against the tile type.
    /// </summary>
    private static T Make<T>(TileObjectType type, params (string, int)[] ps) where T : TileObject, new()
    {
        var p = new TileObjectParams(new GridPos(0, 0), type);
        foreach (var (n, v) in ps) p.SetParam(n, v);
        var o = new T();
        o.Init(p, p.Pos);
        return o;
    }

    /// <summary>
    /// Rows give water type, max and expected model. Sizes 1 to 3 exist here, and a max of 0 or 5
    /// both land on size 3. Water type 3 is the exception: with max 3 it shows Blue_1, so its max
    /// does not pick the size.
    /// </summary>
    [Theory]
    [InlineData(2, 2, nameof(ModelResourceType.WaterSource_Yellow_2))]
    [InlineData(2, 0, nameof(ModelResourceType.WaterSource_Yellow_3))]
    [InlineData(2, 5, nameof(ModelResourceType.WaterSource_Yellow_3))]
    [InlineData(7, 1, nameof(ModelResourceType.WaterSource_Blue_1))]
    [InlineData(4, 3, nameof(ModelResourceType.WaterSource_Red_3))]
    [InlineData(1, 2, nameof(ModelResourceType.WaterSource_Purple_2))]
    [InlineData(3, 3, nameof(ModelResourceType.WaterSource_Blue_1))]
    public void SourcesShowTheirColourAndSize(int water, int max, string expected)
    {
        // Because T is fixed here, max 5 stays a WaterSource; the generator would make a
        // WaterOasis from the same parameters.
        var source = Make<WaterSource>(TileObjectType.WaterSource, ("max", max), ("waterType", water));
        Assert.Equal(Enum.Parse<ModelResourceType>(expected), ResourceHolder.ModelFor(source).Model);
    }

    [Fact]
    public void ModelNumbersHaveTheirAssetPaths()
    {
        // Paths are compared literally, since member names and asset names need not agree:
        // Blue_1_S leads to a White asset in the Contaminated folder.
        Assert.Equal("Prefab/NewGlenmark/Resources/Resource_Yellow_Lv2", ResourceHolder.GetModelFileName(ModelResourceType.WaterSource_Yellow_2));
        Assert.Equal("Prefab/NewGlenmark/Resources/Contaminated/Resource_White_Lv1", ResourceHolder.GetModelFileName(ModelResourceType.WaterSource_Blue_1_S));
        // Boiled and plain red destinations of size 2 share one asset path.
        Assert.Equal(ResourceHolder.GetModelFileName(ModelResourceType.WaterDestination_Red_2), ResourceHolder.GetModelFileName(ModelResourceType.WaterBoilDestination_Red_2));
        // 76 is the value obstacle type 13 resolves to. It has no path, and the lookup answers
        // with an empty string instead of null or an exception.
        Assert.Equal("", ResourceHolder.GetModelFileName((ModelResourceType)76));
    }

    [Fact]
    public void APurpleOasisIsTheGreenOne()
    {
        // An oasis has no tile type of its own: it is made with TileObjectType.WaterSource, and
        // the class WaterOasis sets it apart.
        var oasis = Make<WaterOasis>(TileObjectType.WaterSource, ("max", 5), ("waterType", 1));
        var model = ResourceHolder.ModelFor(oasis).Model;
        Assert.Equal(ModelResourceType.WaterOasis_Purple, model);
        // The enum says Purple while the asset is called Green. Both names are expected, so
        // renaming either side to match the other breaks the lookup.
        Assert.EndsWith("Oasis_Green", ResourceHolder.GetModelFileName(model));
    }

    /// <summary>
    /// Types 0 and 1 both give Obstacle1; from there the type number and the member's number agree.
    /// </summary>
    [Theory]
    [InlineData(0, nameof(ModelResourceType.Obstacle1))]
    [InlineData(1, nameof(ModelResourceType.Obstacle1))]
    [InlineData(3, nameof(ModelResourceType.Obstacle3))]
    [InlineData(12, nameof(ModelResourceType.Obstacle12))]
    public void ObstaclesShowTheirType(int type, string expected)
    {
        var rock = Make<ObstacleObject>(TileObjectType.Obstacle, ("type", type));
        Assert.Equal(Enum.Parse<ModelResourceType>(expected), ResourceHolder.ModelFor(rock).Model);
    }

    [Fact]
    public void AnObstacleTypeBeyondTheTableFallsBackToTheFirst()
    {
        var rock = Make<ObstacleObject>(TileObjectType.Obstacle, ("type", 13));
        // ModelFor does not clamp the type: 13 passes through as 76, one past Obstacle12, which
        // has no resource object. The fallback to Obstacle1 happens only in GetBehaviourModel, so
        // callers of ModelFor must cope with a value that has no model.
        Assert.Equal((ModelResourceType)76, ResourceHolder.ModelFor(rock).Model);
        Assert.Null(ResourceHolder.GetModelResourceObject((ModelResourceType)76));
        Assert.Same(ResourceHolder.GetModelResourceObject(ModelResourceType.Obstacle1), ResourceHolder.GetBehaviourModel(rock));
    }

    /// <summary>
    /// As with sources, water type 3 stays at Blue_1 even with max 2, while type 7 follows the size
    /// and tops out at 3, here for max 9.
    /// </summary>
    [Theory]
    [InlineData(3, 2, nameof(ModelResourceType.WaterDestination_Blue_1))]
    [InlineData(4, 2, nameof(ModelResourceType.WaterDestination_Red_2))]
    [InlineData(7, 9, nameof(ModelResourceType.WaterDestination_Blue_3))]
    public void DestinationsShowTheirColourAndSize(int water, int max, string expected)
    {
        var dest = Make<WaterDestination>(TileObjectType.WaterDestination, ("max", max), ("waterType", water));
        Assert.Equal(Enum.Parse<ModelResourceType>(expected), ResourceHolder.ModelFor(dest).Model);
    }

    /// <summary>
    /// Both rows use the same tile type and water type, so max alone decides the rule class, and
    /// the behaviour class has to follow it.
    /// </summary>
    [Theory]
    [InlineData(5, typeof(WaterOasis), typeof(WaterOasisBehaviour))]
    [InlineData(3, typeof(WaterSource), typeof(WaterSourceBehaviour))]
    public void ASourceAboveThreeIsAnOasis(int max, Type model, Type presentation)
    {
        using var f = new SceneFixture();
        var info = new TileObjectInfo(new GridPos(0, 0), TileObjectType.WaterSource);
        info.SetParam("max", max);
        info.SetParam("waterType", 2);
        var obj = f.Generator.GenerateTileObject(info, null);
        Assert.IsType(model, obj);
        Assert.IsType(presentation, f.Generator.ObjectView(obj));
    }

    public static TheoryData<TileObjectType, Type, string> KindsWithoutATableRow => new()
    {
        { TileObjectType.HarryPotterCurve, typeof(HarryPotterCurveBehaviour), nameof(ModelKind.RotatingCurve) },
        { TileObjectType.SwitchTile, typeof(SwitchTileBehaviour), nameof(ModelKind.Switch) },
        { TileObjectType.MoveRoadTile, typeof(MoveRoadTileBehaviour), nameof(ModelKind.MoveRoad) },
        { TileObjectType.TrampolineLanding, typeof(TrampolineLandingBehaviour), nameof(ModelKind.TrampolineLanding) },
    };

    [Theory, MemberData(nameof(KindsWithoutATableRow))]
    public void KindsWithoutATableRowStillShowAModel(TileObjectType type, Type presentation, string kind)
    {
        using var f = new SceneFixture();
        var obj = f.Generator.GenerateTileObject(new TileObjectInfo(new GridPos(0, 0), type), null);
        var b = Assert.IsAssignableFrom<TileObjectBehaviour>(f.Generator.ObjectView(obj));
        Assert.IsType(presentation, b);
        // Same compares references, so this also relies on ModelFactory.Get returning one shared
        // set for repeated requests of a kind.
        Assert.Same(ModelFactory.Get(Enum.Parse<ModelKind>(kind)), b.Model!.Set);
    }

    [Fact]
    public void ASoiledSourceShowsTheSoiledLookForAnySetting()
    {
        using var f = new SceneFixture();
        var info = new TileObjectInfo(new GridPos(0, 0), TileObjectType.WaterSource);
        info.SetParam("max", 2);
        info.SetParam("waterType", 4);
        // The value is 2 and not 1 to show that the setting is not tested for being exactly 1.
        info.SetParam("soiled", 2);
        var obj = (WaterSource)f.Generator.GenerateTileObject(info, null);
        var b = (WaterSourceBehaviour)f.Generator.ObjectView(obj)!;
        Assert.True(b.IsSoiled);
        Assert.All(b.Resources, r => Assert.True(r.IsSoiled));
        // Soiled is separate from boiled: the look changes, but the rule object's holder must not
        // report boiled water.
        Assert.False(obj.waterHolder.IsBoiled);
    }
}
