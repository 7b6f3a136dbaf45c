/*
 * Pins how a stage record travels between memory and XML text. Most tests build a record, write it
 * with StageXml.ToText, read it back with StageXml.Read and compare the two, while others start
 * from a document typed by hand. The older MapInfo form takes a longer path: ReadLegacy parses it,
 * DecodeObject shows how its packed numbers unfold, and ConvertToVerB yields the current record.
 * The small document builders such as Sample, Current and Cell come in through the static using,
 * and RandomStage supplies records for the property test.
 */
using CsCheck;
using static Brookhaul.Core.Tests.Stage.StageDocuments;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Stage;

public class StageRecordTests
{
    [Fact]
    public void WrittenStageReadsBackEqual()
    {
        var info = Sample();
        var text = StageXml.ToText(info);
        var back = StageXml.Read(text, "sample.xml");

        Assert.Equal(info.StageName, back.StageName);
        Assert.Equal((info.MapWidth, info.MapHeight, info.StartPos, info.EndPos), (back.MapWidth, back.MapHeight, back.StartPos, back.EndPos));
        Assert.Equal((info.TruckSize, info.StarRoadCount), (back.TruckSize, back.StarRoadCount));
        Assert.Equal(info.SolutionList!, back.SolutionList!);
        Assert.Equal(info.ItemDropList!, back.ItemDropList!);
        Assert.Equal(info.TileObjects, back.TileObjects);
        Assert.Equal(info.Tiles, back.Tiles);
        // Writing the reread record again also covers whatever reaches the text but has no
        // assertion of its own above.
        Assert.Equal(text, StageXml.ToText(back));
    }

    [Fact]
    public void AnyValidStageSurvivesWriteAndRead()
    {
        // CsCheck draws the seeds and the stage depends on nothing else, so a seed it reports as
        // failing rebuilds the same stage. Returning false fails the sample.
        Gen.Int.Sample(seed =>
        {
            var info = RandomStage(new Random(seed));
            var text = StageXml.ToText(info);
            var back = StageXml.Read(text, "random.xml");
            return text == StageXml.ToText(back) && info.TileObjects.SequenceEqual(back.TileObjects)
                && (info.SolutionList == null) == (back.SolutionList == null);
        }, iter: 300);
    }

    [Fact]
    public void HandWrittenDocumentReads()
    {
        // The closing quotes set the indentation that is stripped, which puts the XML declaration
        // at the very first character, where XML demands it. The unknown attribute, the spread-out
        // EndPos and the lack of a version element are part of what the reader must accept.
        const string text = """
            <?xml version="1.0" encoding="utf-8"?>
            <MapInfoVerB xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema" extra="ignored">
              <StageName>begin_9</StageName>
              <MapWidth>4</MapWidth>
              <MapHeight>3</MapHeight>
              <StartPos><x>0</x><y>1</y></StartPos>
              <EndPos>
                 <x>3</x>
                 <y>1</y>
              </EndPos>
              <TruckSize>2</TruckSize>
              <StarRoadCount>7</StarRoadCount>
              <SolutionList>
                <SolutionRoad dirFrom="Left" dirTo="Right"><pos><x>0</x><y>1</y></pos></SolutionRoad>
                <SolutionRoad dirFrom="Left" dirTo="Up"><pos><x>1</x><y>1</y></pos></SolutionRoad>
              </SolutionList>
              <ItemDropList><ItemDrop item="Hint" count="3" /></ItemDropList>
              <TileObjects>
                <TileObjectInfo>
                  <Pos><x>2</x><y>0</y></Pos>
                  <ObjectType>UnderpassTile</ObjectType>
                  <InnerInfos>
                    <InnerInfoData><paramName>dirFrom</paramName><value>0</value></InnerInfoData>
                    <InnerInfoData><paramName>x</paramName><value>2</value></InnerInfoData>
                    <InnerInfoData><paramName>y</paramName><value>2</value></InnerInfoData>
                  </InnerInfos>
                </TileObjectInfo>
                <TileObjectInfo>
                  <Pos><x>1</x><y>2</y></Pos>
                  <ObjectType>IceRoad</ObjectType>
                </TileObjectInfo>
              </TileObjects>
              <Tiles><TileInfo><Pos><x>3</x><y>0</y></Pos><WaterNumber>1</WaterNumber></TileInfo></Tiles>
            </MapInfoVerB>
            """;
        var info = StageXml.Read(text, "begin_9.xml");

        Assert.Equal(("begin_9", 4, 3), (info.StageName, info.MapWidth, info.MapHeight));
        Assert.Equal((new GridPos(0, 1), new GridPos(3, 1)), (info.StartPos, info.EndPos));
        // The document names no version, so the 2 comes from the record type and not from the
        // text.
        Assert.Equal((2, 7, 2), (info.TruckSize, info.StarRoadCount, info.Version));
        Assert.Equal(new SolutionRoad(new(1, 1), RoadDirection.Left, RoadDirection.Up), info.SolutionList![1]);
        Assert.Equal(new ItemDrop(PlayerItem.Hint, 3), Assert.Single(info.ItemDropList!));
        Assert.Equal(TileObjectType.UnderpassTile, info.TileObjects[0].ObjectType);
        Assert.Equal((0, 2, 2), (info.TileObjects[0].GetParam("dirFrom"), info.TileObjects[0].GetParam("x"), info.TileObjects[0].GetParam("y")));
        // The second object has no InnerInfos element, and its list must still be there and empty,
        // not null.
        Assert.Empty(info.TileObjects[1].InnerInfos);
        Assert.Equal(new TileInfo(new(3, 0), 1), Assert.Single(info.Tiles));
    }

    [Fact]
    public void MissingSolutionStaysAbsentAndEmptyOneStaysEmpty()
    {
        // For these two lists null and empty are different states: a missing element reads as
        // null, an empty element as a list without entries. The last assertion checks that writing
        // keeps the empty element, or the difference would be lost on the next save.
        Assert.Null(StageXml.Read(Current(""), "a.xml").SolutionList);
        Assert.Empty(StageXml.Read(Current("<SolutionList />"), "b.xml").SolutionList!);
        Assert.Null(StageXml.Read(Current(""), "a.xml").ItemDropList);
        Assert.Contains("<SolutionList />", StageXml.ToText(StageXml.Read(Current("<SolutionList />"), "b.xml")));
    }

    [Fact]
    public void ListsAreCreatedOnceAndKept()
    {
        // The getters must hand back one stored list. If each access made a new one, the Add below
        // would go into a list nobody sees again.
        var info = new MapInfoVerB();
        info.TileObjects.Add(new TileObjectInfo(new(0, 0), TileObjectType.Boiler));
        Assert.Same(info.TileObjects, info.TileObjects);
        Assert.Single(info.TileObjects);
        Assert.Same(info.Tiles, info.Tiles);
    }

    [Fact]
    public void ParametersKeepWriteOrderAndReadMissingAsZero()
    {
        // Setting a name that already exists moves it to the end instead of changing it in place:
        // max, waterType, then max again leaves waterType, max. The order matters because it is
        // the order of the written text.
        var o = new TileObjectInfo(new(1, 1), TileObjectType.WaterSource);
        o.SetParam("max", 2);
        o.SetParam("waterType", 4);
        o.SetParam("max", 3);
        Assert.Equal(["waterType", "max"], o.InnerInfos.Select(p => p.paramName));
        Assert.Equal(3, o.GetParam("max"));
        Assert.Equal(0, o.GetParam("soiled"));
        // Names are matched by exact case, so "Max" does not find "max".
        Assert.False(o.ExistParam("Max"));

        // Renaming carries the value 4 along but puts the new name last, so waterType, max becomes
        // max, colour. Renaming a name that is absent adds nothing, hence the count of 2.
        o.ReplaceParam("waterType", "colour");
        Assert.Equal(["max", "colour"], o.InnerInfos.Select(p => p.paramName));
        Assert.Equal(4, o.GetParam("colour"));
        o.ReplaceParam("absent", "other");
        Assert.Equal(2, o.InnerInfos.Count);
    }

    [Fact]
    public void LegacyCode12310IsATwoWaterSource()
    {
        // The code is read by decimal digits: in 12310 the leading 1 selects the water source,
        // then 2 is max, 3 is amount, 1 is waterType and 0 is etc. PackObjectCode takes the same
        // five digits in that order and gives the number back.
        var o = MapInfo.DecodeObject(12310, new GridPos(2, 1));
        Assert.Equal(TileObjectType.WaterSource, o.ObjectType);
        Assert.Equal([("max", 2), ("amount", 3), ("waterType", 1), ("etc", 0)], o.InnerInfos.Select(p => (p.paramName, p.value)));
        Assert.Equal(12310, MapInfo.PackObjectCode(1, 2, 3, 1, 0));
    }

    [Fact]
    public void LegacyStageConvertsWithoutItsSolution()
    {
        // Conversion changes more than the shape: Old_One comes out in lower case, the stored
        // solution is dropped to null, and the StarRoadCount of 2 in the document becomes 0. The
        // water position (3, 3) turns into a tile with WaterNumber 1.
        var legacy = StageXml.ReadLegacy(Legacy(alsoUnpacked: false), "old.xml");
        var current = legacy.ConvertToVerB();

        Assert.Equal(("old_one", 5, 4, 3), (current.StageName, current.MapWidth, current.MapHeight, current.TruckSize));
        Assert.Equal((new GridPos(0, 1), new GridPos(4, 2)), (current.StartPos, current.EndPos));
        Assert.Equal([TileObjectType.WaterSource, TileObjectType.WaterDestination], current.TileObjects.Select(o => o.ObjectType));
        Assert.Equal(new GridPos(2, 1), current.TileObjects[0].Pos);
        Assert.Equal(new TileInfo(new(3, 3), 1), Assert.Single(current.Tiles));
        Assert.Null(current.SolutionList);
        Assert.Equal(0, current.StarRoadCount);
        Assert.Equal(2, current.Version);
    }

    [Fact]
    public void LegacyStageCarryingUnpackedListsDoesNotDoubleItsObjects()
    {
        // This document describes the same two objects and one water tile twice, packed and
        // unpacked. Adding both forms together would give four objects, so the counts are checked
        // after reading and again after converting.
        var legacy = StageXml.ReadLegacy(Legacy(alsoUnpacked: true), "old.xml");
        Assert.Equal(2, legacy.TileObjects.Count);
        Assert.Single(legacy.Tiles);
        Assert.Equal(2, legacy.ConvertToVerB().TileObjects.Count);
    }

    /// <summary>
    /// Codes and positions are parallel lists matched by index: 12310 belongs to (2, 1) and 21010
    /// to (2, 2). With alsoUnpacked the same objects and water tile are appended in the current
    /// form, so the two parts must be kept in step when either is edited.
    /// </summary>
    private static string Legacy(bool alsoUnpacked) => $"""
        <?xml version="1.0" encoding="utf-8"?>
        <MapInfo>
          <StageName>Old_One</StageName>
          <MapWidth>5</MapWidth><MapHeight>4</MapHeight>
          <StartPos><x>0</x><y>1</y></StartPos><EndPos><x>4</x><y>2</y></EndPos>
          <TruckSize>3</TruckSize><StarRoadCount>2</StarRoadCount>
          <SolutionList>{Cell(0, 1, "Left", "Right")}</SolutionList>
          <TileObjectInfo><int>12310</int><int>21010</int></TileObjectInfo>
          <TileObjectPos><GridPos><x>2</x><y>1</y></GridPos><GridPos><x>2</x><y>2</y></GridPos></TileObjectPos>
          <WaterPos><GridPos><x>3</x><y>3</y></GridPos></WaterPos>
          {(alsoUnpacked ? "<TileObjects>" + Object(2, 1, "WaterSource", Param("max", 2)) + Object(2, 2, "WaterDestination") + "</TileObjects>"
              + "<Tiles><TileInfo><Pos><x>3</x><y>3</y></Pos><WaterNumber>1</WaterNumber></TileInfo></Tiles>" : "")}
        </MapInfo>
        """;

    /// <summary>
    /// Names are drawn with repeats, so one object may set the same name twice and exercise the
    /// replacing path of SetParam.
    /// </summary>
    private static readonly string[] ParamNames = ["max", "waterType", "soiled", "dirFrom", "x", "y", "moveDir", "type", "angle"];

    /// <summary>
    /// Takes all its chance from r, which keeps a stage repeatable from its seed. The order of the
    /// draws is part of that: adding or moving one changes what each seed produces.
    /// </summary>
    private static MapInfoVerB RandomStage(Random r)
    {
        // The width is at least 2 so that the start in column 0 and the end in column w - 1 are
        // different cells; the height may be 1.
        int w = r.Next(2, 9), h = r.Next(1, 9);
        var info = new MapInfoVerB
        {
            StageName = "s" + r.Next(1000), MapWidth = w, MapHeight = h,
            StartPos = new(0, r.Next(h)), EndPos = new(w - 1, r.Next(h)), TruckSize = r.Next(1, 4), StarRoadCount = r.Next(5),
        };
        // Lists each cell once, row by row (with w = 4, i = 6 is (2, 1)), then shuffles by random
        // keys. Taking cells from the front therefore gives distinct ones, and no two objects
        // share a cell.
        var cells = Enumerable.Range(0, w * h).Select(i => new GridPos(i % w, i / w)).OrderBy(_ => r.Next()).ToList();
        // The upper bound is exclusive, so there are at most five objects and at least one cell is
        // left over. That spare cell keeps cells[i + 1] below in range: on a 2 × 1 stage only i =
        // 0 can occur, and cells[1] exists.
        int objects = r.Next(Math.Min(6, cells.Count));
        for (int i = 0; i < objects; i++)
        {
            var o = new TileObjectInfo(cells[i], (TileObjectType)r.Next(15));
            for (int k = r.Next(4); k > 0; k--) o.SetParam(ParamNames[r.Next(ParamNames.Length)], r.Next(-3, 20));
            // A tunnel leading to its own cell is refused on load; this one leads to the next cell drawn.
            if (o.ObjectType == TileObjectType.UnderpassTile)
            {
                // Set after the random parameters, so these replace any x or y drawn above.
                o.SetParam("x", cells[i + 1].X);
                o.SetParam("y", cells[i + 1].Y);
            }
            info.TileObjects.Add(o);
        }
        for (int i = r.Next(3); i > 0; i--) info.Tiles.Add(new TileInfo(cells[r.Next(cells.Count)], 1));
        // One stage in three on average keeps a null solution. Take may also be given 0, so the
        // empty list is covered as well as the missing one.
        if (r.Next(3) > 0)
        {
            info.SolutionList = [];
            foreach (var c in cells.Take(r.Next(cells.Count)))
                info.SolutionList.Add(new SolutionRoad(c, (RoadDirection)r.Next(5), (RoadDirection)r.Next(5)));
        }
        if (r.Next(2) == 0) info.ItemDropList = [new ItemDrop((PlayerItem)r.Next(2), r.Next(9))];
        return info;
    }
}
