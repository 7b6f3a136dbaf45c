/*
 * Pins down how a WaterStateHolder decides on and carries out a transfer. Two tables feed the
 * theories for IsMixable and IsAcceptable, which are asked of the receiver with the giver as
 * argument. The facts run AddWater, SubWater and Reset in sequence and read amount, colour and
 * boiling afterwards. The order of calls matters there, since each step starts from the state the
 * last one left.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Tests.Rules;

public class WaterStateHolderTests
{
    private static WaterStateHolder H(int max, int amount, WaterType type, bool boiled = false) => new(max, amount, type, boiled);

    /// <summary>
    /// A row holds the receiver, the giver and the expected answer. The bare 0 given as a colour
    /// compiles because C# converts the literal 0 to any enum type.
    /// </summary>
    public static TheoryData<WaterStateHolder, WaterStateHolder, bool> MixCases => new()
    {
        { H(2, 0, 0), H(1, 1, WaterType.Yellow), true },                 // empty takes anything
        { H(2, 0, WaterType.Red), H(1, 1, WaterType.Yellow), true },
        { H(2, 1, WaterType.Red), H(1, 1, WaterType.Yellow), false },     // two colours do not mix
        { H(2, 1, WaterType.Red), H(1, 1, WaterType.Pure), true },        // pure fits every colour
        { H(2, 1, WaterType.Pure), H(1, 1, WaterType.Red), true },
        { H(1, 1, WaterType.Red), H(1, 1, WaterType.Red), false },        // full
        { H(2, 0, 0), H(1, 0, WaterType.Red), false },                    // giver is empty
        { H(2, 1, WaterType.Red, true), H(1, 1, WaterType.Red), true },   // boiling plays no part
    };

    [Theory, MemberData(nameof(MixCases))]
    public void TruckTakesWaterOnlyWhenColoursContainEachOtherOrItIsEmpty(WaterStateHolder truck, WaterStateHolder source, bool expected) =>
        Assert.Equal(expected, truck.IsMixable(source));

    public static TheoryData<WaterStateHolder, WaterStateHolder, bool> AcceptCases => new()
    {
        { H(2, 0, WaterType.Red), H(1, 1, WaterType.Red), true },
        { H(2, 0, WaterType.Red), H(1, 1, WaterType.Pure), false },       // destinations never mix
        { H(2, 0, WaterType.Red), H(1, 1, WaterType.Red, true), false },  // boiled water is refused
        { H(1, 1, WaterType.Red), H(1, 1, WaterType.Red), false },
        { H(2, 0, WaterType.Red), H(1, 0, WaterType.Red), false },
    };

    [Theory, MemberData(nameof(AcceptCases))]
    public void DestinationAcceptsOnlyTheSameUnboiledColour(WaterStateHolder dest, WaterStateHolder truck, bool expected) =>
        Assert.Equal(expected, dest.IsAcceptable(truck));

    [Fact]
    public void EmptyingClearsBoilingButKeepsColourAndTheNextLoadTakesTheIncomingColour()
    {
        var truck = H(2, 2, WaterType.Red, true);
        // Asking for 5 when 2 are held returns 2: the result is the amount really taken, so a
        // caller must use it and not its own request.
        Assert.Equal(2, truck.SubWater(5));
        Assert.False(truck.IsBoiled);
        Assert.Equal(WaterType.Red, truck.WaterType);
        // The truck still reads Red here, but being empty it takes the giver's yellow. With room
        // for 2, the 1 asked for goes in whole.
        Assert.Equal(1, truck.AddWater(1, H(3, 3, WaterType.Yellow)));
        Assert.Equal(WaterType.Yellow, truck.WaterType);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void AnyRealTransferOfBoiledWaterLeavesTheReceiverBoiled(bool receiver, bool giver, bool expected)
    {
        // Starting at 1 of 3 leaves room, so the unit added below really moves and the boiling
        // rule applies.
        var into = H(3, 1, WaterType.Red, receiver);
        into.AddWater(1, H(3, 3, WaterType.Red, giver));
        Assert.Equal(expected, into.IsBoiled);
    }

    [Fact]
    public void AddingStopsAtCapacity()
    {
        var into = H(3, 2, WaterType.Pure);
        // Room is 3 - 2 = 1, so 1 of the 5 asked for goes in. Pure water then takes on the red of
        // what joined it.
        Assert.Equal(1, into.AddWater(5, H(9, 9, WaterType.Red)));
        Assert.Equal(3, into.Amount);
        Assert.Equal(WaterType.Red, into.WaterType);
    }

    [Fact]
    public void TwoEmptyHoldersAreInTheSameStateWhateverTheirColour()
    {
        // Colour, boiling and capacity all differ, yet two amounts of 0 compare as equal.
        Assert.True(H(1, 0, WaterType.Red, true).IsSameState(H(3, 0, WaterType.Yellow)));
        Assert.False(H(1, 1, WaterType.Red, true).IsSameState(H(3, 1, WaterType.Red)));
    }

    [Fact]
    public void ResetRestoresTheStartingWaterAndInfoRoundTrips()
    {
        var h = H(3, 2, WaterType.Yellow, true);
        // Draining to 0 also clears boiling, so Reset has both the amount and the flag to bring
        // back.
        h.SubWater(2);
        h.Reset();
        Assert.Equal((2, WaterType.Yellow, true, 3), (h.Amount, h.WaterType, h.IsBoiled, h.Max));
        var copy = new WaterStateHolder(h.GenerateInfo());
        Assert.True(copy.IsSameState(h));
        Assert.Equal(3, copy.Max);
        // The cast gives the null a type for choosing the constructor; null info must yield an
        // all-zero holder and not throw.
        var none = new WaterStateHolder((WaterStateInfo?)null);
        Assert.Equal((0, 0, (WaterType)0, false), (none.Max, none.Amount, none.WaterType, none.IsBoiled));
    }
}
