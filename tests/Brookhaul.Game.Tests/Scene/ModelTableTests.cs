/*
 * Fixes the numbering of models in ModelFactory: ForModelNumber must return the named model for a
 * number, or null outside the table, while Get with an unknown obstacle variant falls back to
 * variant 1.
 */
using Brookhaul.Game.Scene.Models;

namespace Brookhaul.Game.Tests.Scene;

public class ModelTableTests
{
    /// <summary>
    /// The numbers form consecutive blocks, so inserting a model shifts those after it. Obstacle n
    /// sits at 63 + n: 64 is the first, 75 the twelfth.
    /// </summary>
    [Theory]
    [InlineData(1, "Source Pure 1")]
    [InlineData(5, "Source Yellow 2")]
    [InlineData(12, "Source Purple 3")]
    [InlineData(13, "Source Pure 1 soiled")]
    [InlineData(24, "Source Purple 3 soiled")]
    [InlineData(25, "Oasis Pure")]
    [InlineData(28, "Oasis Purple")]
    [InlineData(29, "House Pure 1")]
    [InlineData(36, "House Red 2")]
    [InlineData(50, "House Purple 1 boiled")]
    [InlineData(53, "Road Straight")]
    [InlineData(54, "Road TurnRight")]
    [InlineData(55, "Road TurnLeft")]
    [InlineData(56, "Road End")]
    [InlineData(57, "Road EndPoint")]
    [InlineData(58, "Road StartPoint")]
    [InlineData(59, "Boiler")]
    [InlineData(60, "Trampoline")]
    [InlineData(61, "IceRoad")]
    [InlineData(62, "Tunnel")]
    [InlineData(63, "Washer")]
    [InlineData(64, "Obstacle 1")]
    [InlineData(75, "Obstacle 12")]
    public void NumberedModelsAreTheOnesTheTableNames(int number, string model)
    {
        Assert.Equal(model, ModelFactory.ForModelNumber(number)!.Name);
    }

    /// <summary>
    /// 76 is the first number past Obstacle 12. It yields null here, unlike an unknown variant
    /// passed to Get.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(76)]
    [InlineData(1000)]
    public void NumbersOutsideTheTableGiveNoModel(int number)
    {
        Assert.Null(ModelFactory.ForModelNumber(number));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(-4)]
    public void UnknownObstacleNumbersFallBackToTheFirst(int type)
    {
        // Triangle counts are compared, not references, so the fallback may be a separately built
        // set.
        Assert.Equal(ModelGeometry.TriangleCount(ModelFactory.Get(ModelKind.Obstacle, variant: 1)),
            ModelGeometry.TriangleCount(ModelFactory.Get(ModelKind.Obstacle, variant: type)));
    }
}
