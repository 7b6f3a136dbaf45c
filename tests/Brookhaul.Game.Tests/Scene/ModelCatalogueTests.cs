/*
 * Checks the geometry of the models the game builds in code. EveryModel lists them under names,
 * Models keeps the built sets, and the theories take just a name and look the set up, applying the
 * same three rules to each: normals agree with winding, faces point outward, and the shape stays
 * in its cell. The other tests cover what animation and placement need, such as named parts,
 * pivots, parts hidden at start, and spacing. Built sets are shared between callers, so the tests
 * only read them.
 */
using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Game.Tests.Scene;

public class ModelCatalogueTests
{
    /// <summary>Every model the game can ask for: the whole numbered table and the kinds it does not list.</summary>
    private static IEnumerable<object[]> EveryModel()
    {
        // The last number is included. The null-forgiving mark only quiets the compiler; a number
        // without a model is caught by the NotNull check in NormalsMatchWinding.
        for (int n = 0; n <= ModelFactory.LastModelNumber; n++) yield return new object[] { $"#{n}", ModelFactory.ForModelNumber(n)! };
        foreach (var kind in new[] { ModelKind.Sea, ModelKind.ShoreFoam, ModelKind.Truck, ModelKind.TrampolineLanding, ModelKind.RotatingCurve, ModelKind.Switch, ModelKind.MoveRoad, ModelKind.HintBeacon, ModelKind.SteamPuff, ModelKind.MudFleck, ModelKind.Sparkle })
            yield return new object[] { kind.ToString(), ModelFactory.Get(kind) };
        // The variants asked for are 0, 101, 2 and 103, so numbers both below and above 100 are
        // built.
        for (int d = 0; d < 4; d++) yield return new object[] { $"grass {d}", ModelFactory.Get(ModelKind.GrassTile, variant: d + 100 * (d % 2)) };
        yield return new object[] { "border", ModelFactory.Get(ModelKind.BorderTile, variant: 2) };
        yield return new object[] { "road TurnLeft", ModelFactory.Road(RoadType.TurnLeft) };
        foreach (var w in WaterLook.Colors)
        {
            yield return new object[] { $"unit {w}", ModelFactory.Unit(w) };
            yield return new object[] { $"unit soiled {w}", ModelFactory.Unit(w, soiled: true) };
            yield return new object[] { $"unit mixed {w}", ModelFactory.MixedUnit(w) };
        }
        for (int t = 0; t < 4; t++) yield return new object[] { $"tree {t}", ModelFactory.Get(ModelKind.Tree, variant: t) };
        yield return new object[] { "rock", ModelFactory.Get(ModelKind.Rock, variant: 3) };
    }

    /// <summary>
    /// Names must be unique: ToDictionary throws on a duplicate, and as this is a static field,
    /// that would fail the whole class and not one case.
    /// </summary>
    private static readonly Dictionary<string, ModelSet> Models = EveryModel().ToDictionary(m => (string)m[0], m => (ModelSet)m[1]);

    public static TheoryData<string> AllModels() => new(Models.Keys);

    [Theory]
    [MemberData(nameof(AllModels))]
    public void EveryModelBuildsWithNormalsThatMatchItsWinding(string name) => NormalsMatchWinding(name, Models[name]);

    /// <summary>
    /// Kept apart from the theory so that the outer pieces can be put through it as well.
    /// FacesOutward is split off for the same reason.
    /// </summary>
    private static void NormalsMatchWinding(string name, ModelSet set)
    {
        Assert.NotNull(set);
        // Number 0 is the empty model: it must exist but have no triangles. Any other set without
        // triangles fails on the next line.
        if (name == "#0") { Assert.Equal(0, ModelGeometry.TriangleCount(set)); return; }
        Assert.True(ModelGeometry.TriangleCount(set) > 0, name);
        foreach (var (part, a, b, c, n, _) in ModelGeometry.Triangles(set))
        {
            // The order of the corners gives the side a triangle faces. For a = (0,0,0), b =
            // (0,0,1), c = (1,0,0) the cross product is (0,1,0), so it faces up.
            var wound = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // 0.999 allows about 2.5 degrees between the two, so normals must be flat per face. A
            // triangle without area gives NaN here and fails too.
            Assert.True(Vector3.Dot(wound, n) > 0.999f, $"{name}/{part.Name}: normal {n} against winding {wound}");
        }
    }

    [Theory]
    [MemberData(nameof(AllModels))]
    public void EveryModelFacesOutward(string name) => FacesOutward(name, Models[name]);

    private static void FacesOutward(string name, ModelSet set)
    {
        if (name == "#0") return;
        // Closed solids add up to their volume; open sheets (water, paint) face up and add to it too. An inside-out
        // solid or a sheet facing down takes volume away.
        double v = 0;
        // Each triangle forms a tetrahedron with this point. For a closed solid the choice of
        // point does not matter, but an open sheet needs a point below it to count as positive: an
        // upward sheet of area 2 at height 0 adds 2 * 100 / 3, about 66.7.
        var below = new Vector3(0, -100, 0);
        foreach (var (_, a, b, c, _, _) in ModelGeometry.Triangles(set))
            v += Vector3.Dot(a - below, Vector3.Cross(b - below, c - below)) / 6.0;
        Assert.True(v > 0, $"{name}: signed volume {v}");
        // Whatever is highest is seen from above: it must face up.
        float top = float.MinValue; Vector3 topNormal = default;
        foreach (var (_, a, b, c, n, _) in ModelGeometry.Triangles(set))
        {
            // Walls face neither up nor down, so nearly upright faces are left out of the search
            // for the highest one.
            if (MathF.Abs(n.Y) < 0.2f) continue;
            float y = (a.Y + b.Y + c.Y) / 3;
            // Heights are compared by the triangle's centre, and a tie keeps the first found. If
            // no face qualifies, topNormal stays zero and the check below fails.
            if (y > top) { top = y; topNormal = n; }
        }
        Assert.True(topNormal.Y > 0, $"{name}: highest face looks down");
    }

    [Theory]
    [MemberData(nameof(AllModels))]
    public void EveryModelStaysInsideItsCell(string name) => StaysInsideItsCell(name, Models[name]);

    private static void StaysInsideItsCell(string name, ModelSet set)
    {
        if (name == "#0") return;
        var (min, max) = ModelGeometry.Bounds(set);
        // The extra 0.01 allows for rounding in pieces that reach right to the edge of the cell.
        float half = GroundModels.Half + 0.01f;
        // The surf is the one piece that lies outside the tile it lines, in the sea, tucked a little under its edge.
        if (name == nameof(ModelKind.ShoreFoam))
        {
            // Measured from the tile's edge at -Half, the foam may reach 1.5 inward and 6 outward
            // and must stay below height 0. Its extent in x is not checked.
            Assert.True(max.Z <= -GroundModels.Half + 1.5f && min.Z >= -GroundModels.Half - 6f && max.Y < 0, $"{min} .. {max}");
            return;
        }
        Assert.True(min.X >= -half && max.X <= half && min.Z >= -half && max.Z <= half, $"{name}: {min} .. {max}");
        Assert.True(max.Y < 40, $"{name} is too tall to leave the row behind it visible: {max.Y}");
    }

    [Fact]
    public void TheTruckFitsItsCellWhicheverWayItFaces()
    {
        var (min, max) = ModelGeometry.Bounds(ModelFactory.Get(ModelKind.Truck));
        // Turning a quarter swaps x and z, so both extents must fit both ways.
        Assert.True(MathF.Max(-min.X, max.X) <= GroundModels.Half && MathF.Max(-min.Z, max.Z) <= GroundModels.Half);
        // The front is told from the back by reach alone: the truck extends further from its
        // origin toward +x than toward -x.
        Assert.True(max.X > -min.X, "the cab (front) points along +x");
    }

    [Fact]
    public void TruckWheelsStandOnTheRoadAtItsRideHeight()
    {
        var truck = ModelFactory.Get(ModelKind.Truck);
        for (int i = 0; i < 4; i++)
        {
            var wheel = truck.Find(TruckModels.WheelPrefix + i)!;
            float lowest = float.MaxValue;
            // Mesh positions are relative to the wheel's pivot, so the pivot's height is added to
            // get the height in the truck's own space.
            foreach (var p in wheel.Mesh!.Positions) lowest = MathF.Min(lowest, p.Y + wheel.Pivot.Y);
            // With the truck's origin raised by RideHeight, a wheel bottom at this height touches
            // the road surface. The last argument is a tolerance.
            Assert.Equal(RoadModels.Surface - TruckModels.RideHeight, lowest, 0.3f);
            // Spinning about the axle (z) must not move the wheel off its pivot: it is round about it.
            foreach (var p in wheel.Mesh.Positions) Assert.True(new Vector2(p.X, p.Y).Length() < 3.5f);
        }
    }

    [Fact]
    public void CargoSlotsSitOnTheBedBehindTheCab()
    {
        var truck = ModelFactory.Get(ModelKind.Truck);
        // Only the front extent is read. Its mirror, -max.X, serves below as the rear limit for a
        // barrel, with 0.5 to spare.
        var (_, max) = ModelGeometry.Bounds(truck);
        float previous = float.MaxValue;
        for (int i = 0; i < TruckModels.Slots; i++)
        {
            var slot = truck.Find(TruckModels.SlotPrefix + i)!;
            // A slot is a bare position without a mesh. Its pivot must equal SlotPosition, since
            // the spacing check after the loop uses that method instead of the parts.
            Assert.Null(slot.Mesh);
            Assert.Equal(TruckModels.SlotPosition(i), slot.Pivot);
            Assert.True(slot.Pivot.X < previous, "slot 0 is nearest the cab, the others behind it");
            previous = slot.Pivot.X;
            // A barrel in the slot stays on the truck.
            Assert.True(slot.Pivot.X - WaterUnitModels.Radius >= -max.X - 0.5f);
        }
        // Neighbouring barrels do not overlap.
        Assert.True(TruckModels.SlotPosition(0).X - TruckModels.SlotPosition(1).X >= 2 * WaterUnitModels.Radius);
    }

    /// <summary>
    /// Part names looked up by name, listed for sample models. The lists are minimums: the oasis
    /// names only Item0 and Item11, and further parts do not fail the test. Renaming a part listed
    /// here breaks the matching case.
    /// </summary>
    private static readonly (string Name, ModelSet Set, string[] Parts)[] Contracts =
    [
        ("truck", ModelFactory.Get(ModelKind.Truck), new[] { "Body", "Wheel0", "Wheel1", "Wheel2", "Wheel3", "Tank1", "Tank2", "Tank3", "Slot0", "Slot1", "Slot2", "Eye0", "Eye1", "Eye2", "Dirt" }),
        ("source 1", ModelFactory.Get(ModelKind.Source, WaterType.Red, 1), new[] { "Platform", "Item0" }),
        ("source 3", ModelFactory.Get(ModelKind.SoiledSource, WaterType.Pure, 3), new[] { "Platform", "Item0", "Item1", "Item2" }),
        ("oasis", ModelFactory.Get(ModelKind.Oasis, WaterType.Yellow), new[] { "Pond", "Item0", "Item11" }),
        ("house 1", ModelFactory.Get(ModelKind.House, WaterType.Purple, 1), new[] { "Base", "Storey0", "Roof", "Door", "Light0", "ResourceDestination", "Scaffold", "ConnectionLight" }),
        ("house 3", ModelFactory.Get(ModelKind.House, WaterType.Pure, 3), new[] { "Base", "Storey0", "Storey1", "Storey2", "Roof", "Door", "Light0", "Light1", "Light2", "ResourceDestination" }),
        ("boiler", ModelFactory.Get(ModelKind.Boiler), new[] { "Body", "Flame" }),
        ("washer", ModelFactory.Get(ModelKind.Washer), new[] { "Base", "Head" }),
        ("tunnel", ModelFactory.Get(ModelKind.Tunnel), new[] { "Portal", "DestMarker", "SourceMarker" }),
        ("trampoline", ModelFactory.Get(ModelKind.Trampoline), new[] { "Frame", "Pad" }),
        ("ice", ModelFactory.Get(ModelKind.IceRoad), new[] { "Body", "Horizontal", "Vertical" }),
        ("turntable", ModelFactory.Get(ModelKind.RotatingCurve), new[] { "Turntable", "Top" }),
        ("switch", ModelFactory.Get(ModelKind.Switch), new[] { "Body", "Lever" }),
        ("moving road", ModelFactory.Get(ModelKind.MoveRoad), new[] { "Rails", "Deck" }),
    ];

    /// <summary>
    /// Passes on the name and the parts but not the set, which the test finds again by name.
    /// </summary>
    public static TheoryData<string, string[]> PartContracts()
    {
        var t = new TheoryData<string, string[]>();
        foreach (var (name, _, parts) in Contracts) t.Add(name, parts);
        return t;
    }

    [Theory]
    [MemberData(nameof(PartContracts))]
    public void AnimatedPiecesAreSeparateNamedParts(string name, string[] parts)
    {
        // Single throws on a repeated name, so the names in Contracts must differ.
        var set = Contracts.Single(c => c.Name == name).Set;
        foreach (var p in parts) Assert.True(set.Find(p) != null, $"{name} lacks {p}");
        // Guards the list itself: a name entered twice would pass the loop and could hide one that
        // was left out.
        Assert.Equal(parts.Length, parts.Distinct().Count());
    }

    [Fact]
    public void PiecesThatAppearLaterAreHiddenAtStart()
    {
        Assert.False(ModelFactory.Get(ModelKind.Truck).Find(TruckModels.Dirt)!.VisibleAtStart);
        // One item stands for the oasis's others here; their starting state is not checked.
        Assert.False(ModelFactory.Get(ModelKind.Oasis, WaterType.Red).Find("Item5")!.VisibleAtStart);
        var tunnel = ModelFactory.Get(ModelKind.Tunnel);
        Assert.False(tunnel.Find(DeviceModels.DestMarker)!.VisibleAtStart);
        Assert.False(tunnel.Find(DeviceModels.SourceMarker)!.VisibleAtStart);
        var ice = ModelFactory.Get(ModelKind.IceRoad);
        Assert.False(ice.Find(DeviceModels.Horizontal)!.VisibleAtStart);
        // The ice body is visible from the start, in contrast to the hidden Horizontal part of the
        // same model.
        Assert.True(ice.Find(ModelSet.BodyPart)!.VisibleAtStart);
        Assert.False(ModelFactory.Get(ModelKind.House, WaterType.Red, 2).Find(StationModels.Scaffold)!.VisibleAtStart);
    }

    [Fact]
    public void HouseStoreysStackFromTheirFloors()
    {
        var house = ModelFactory.Get(ModelKind.House, WaterType.Red, 3);
        for (int s = 0; s < 3; s++)
        {
            var storey = house.Find(StationModels.StoreyPrefix + s)!;
            // Storey 0 starts on the foundation and storey 2 two storey heights above it, so the
            // pivots leave neither gap nor overlap.
            Assert.Equal(StationModels.FoundationTop + s * StationModels.StoreyHeight, storey.Pivot.Y, 3);
            // Pivoted at its floor, a storey grows upward when scaled from zero.
            float lowest = float.MaxValue;
            foreach (var p in storey.Mesh!.Positions) lowest = MathF.Min(lowest, p.Y);
            Assert.Equal(0f, lowest, 3);
        }
        // The roof's pivot is where a fourth storey would begin, directly on top of the third.
        Assert.Equal(StationModels.FoundationTop + 3 * StationModels.StoreyHeight, house.Find(StationModels.Roof)!.Pivot.Y, 3);
    }

    [Fact]
    public void TheWaterHatchSitsOnThePorchWhereItWorksBeforeTheHouseIsBuilt()
    {
        var house = ModelFactory.Get(ModelKind.House, WaterType.Yellow, 1);
        // The hatch is the part stored under the Door name. Positions of its mesh, tested below,
        // are relative to its pivot.
        var hatch = house.Find(StationModels.Door)!;
        // In front of the walls (which stand at z = -10), on the foundation.
        Assert.True(hatch.Pivot.Z <= -10f && hatch.Pivot.Y >= StationModels.FoundationTop);
        // Hinged on its back edge: the lid lies in front of its pivot, so turning about x lifts its front.
        foreach (var p in hatch.Mesh!.Positions) Assert.True(p.Z <= 0.001f && p.Y >= -0.001f);
        var target = house.Find(StationModels.ResourceDestination)!;
        Assert.True(MathF.Abs(target.Pivot.X - hatch.Pivot.X) < 0.01f && target.Pivot.Y > hatch.Pivot.Y, "water flies in over the hatch");
    }

    /// <summary>
    /// Levels outside 1 to 3 are brought to the nearest end: 0 shows one barrel and 7 shows three.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(7, 3)]
    public void SourcesShowOneBarrelPerUnitOfTheirLevel(int level, int barrels)
    {
        var set = StationModels.Source(WaterType.Yellow, level, soiled: false);
        int items = set.Parts.Count(p => p.Name.StartsWith(StationModels.ItemPrefix, StringComparison.Ordinal));
        Assert.Equal(barrels, items);
        // Barrels on one deck never stand inside each other.
        var spots = StationModels.ItemSpots(level);
        // Compares each pair once; a single barrel has no pair to check. Barrels may touch, since
        // a distance of exactly two radii passes. The spots are asked for with the raw level, so
        // ItemSpots must cope with 0 and 7 too.
        for (int i = 0; i < spots.Length; i++)
            for (int j = i + 1; j < spots.Length; j++)
                Assert.True(Vector3.Distance(spots[i], spots[j]) >= 2 * WaterUnitModels.Radius);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OuterPiecesFloatOnTheSea(int index)
    {
        var set = ModelFactory.Get(ModelKind.OuterPiece, variant: index);
        var (min, max) = set.Bounds();
        // The sea surface must cut through the piece: its bottom lies below the level and its top
        // above. The winding and facing rules follow, but the cell limit is not applied here.
        Assert.True(min.Y < GroundModels.SeaLevel && max.Y > GroundModels.SeaLevel, $"{min} .. {max}");
        NormalsMatchWinding($"outer {index}", set);
        FacesOutward($"outer {index}", set);
    }

    [Theory]
    [InlineData(RoadType.Straight)]
    [InlineData(RoadType.TurnLeft)]
    [InlineData(RoadType.End)]
    public void HintRoadIsTheSameShapeInGold(RoadType type)
    {
        // Merging joins the parts into one mesh, so the positions can be compared as one list, in
        // order.
        var plain = ModelFactory.Road(type).Merged();
        var hint = ModelFactory.HintRoad(type).Merged();
        Assert.Equal(plain.Positions, hint.Positions);
        // Mesh colours already contain the baked light, so the raw asphalt colour is first lit for
        // a face pointing up before it is searched for.
        var gold = BakedLight.Default.Apply(RoadModels.HintAsphalt, Vector3.UnitY);
        Assert.Contains(gold, hint.Colors);
        Assert.DoesNotContain(gold, plain.Colors);
    }

    [Fact]
    public void ATurnedTruckIsLitOnTheSidesTheWorldSunReaches()
    {
        // Collects the distinct colours of vertices whose normals point almost straight along z,
        // with side choosing +z or -z. A set is used because neither order nor number of vertices
        // matters to the comparison.
        static HashSet<Color32> SideColours(ModelSet truck, float side)
        {
            var mesh = truck.Find(ModelSet.BodyPart)!.Mesh!;
            var set = new HashSet<Color32>();
            for (int i = 0; i < mesh.Normals.Count; i++)
                if (mesh.Normals[i].Z * side > 0.99f) set.Add(mesh.Colors[i]);
            return set;
        }
        var plain = ModelFactory.Get(ModelKind.Truck);
        var turned = ModelFactory.GetTurned(ModelKind.Truck, 180);
        // Facing the other way, the truck's +z side faces the viewer and must look as its -z side did.
        Assert.Equal(SideColours(plain, -1), SideColours(turned, +1));
        // A full turn gives back the very same set as no turn, not an equal copy.
        Assert.Same(plain, ModelFactory.GetTurned(ModelKind.Truck, 360));
        // Turning by -170 is the same as turning by 190, which resolves to the set built for 180.
        // Nearby angles thus share one lit model.
        Assert.Same(turned, ModelFactory.GetTurned(ModelKind.Truck, -170));
    }

    [Fact]
    public void ModelsAreBuiltOnceAndShared()
    {
        // Both ways of asking reach the same instance, so a change made to a returned set would
        // show wherever that model is used.
        Assert.Same(ModelFactory.Get(ModelKind.House, WaterType.Red, 2), ModelFactory.ForModelNumber(35 + 1));
        // The merged mesh is kept as well, so asking twice does not build it again.
        Assert.Same(ModelFactory.Road(RoadType.Straight).Merged(), ModelFactory.Road(RoadType.Straight).Merged());
    }
}
