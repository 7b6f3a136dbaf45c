/*
 * Builds stage documents as text and one sample record in memory for the other stage tests.
 * Object, Param and Cell return fragments that a caller wraps in their list element and passes to
 * Current as the body. Nothing is checked or escaped on the way, so tests can put in unknown names
 * and cells off the board.
 */
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Stage;

/// <summary>Small stage documents for tests, in the stored form.</summary>
public static class StageDocuments
{
    /// <summary>A current document with the given inner elements after the fixed head.</summary>
    public static string Current(string body, int width = 5, int height = 5, string start = "<x>0</x><y>2</y>", string end = "<x>4</x><y>2</y>") => $"""
        <?xml version="1.0" encoding="utf-8"?>
        <MapInfoVerB>
          <StageName>t</StageName>
          <MapWidth>{width}</MapWidth>
          <MapHeight>{height}</MapHeight>
          <StartPos>{start}</StartPos>
          <EndPos>{end}</EndPos>
          <TruckSize>1</TruckSize>
          <StarRoadCount>0</StarRoadCount>
          {body}
        </MapInfoVerB>
        """;

    /// <summary>
    /// The parameters are ready-made markup, usually several Param results joined together.
    /// </summary>
    public static string Object(int x, int y, string kind, string parameters = "") =>
        $"<TileObjectInfo><Pos><x>{x}</x><y>{y}</y></Pos><ObjectType>{kind}</ObjectType><InnerInfos>{parameters}</InnerInfos></TileObjectInfo>";

    public static string Param(string name, int value) => $"<InnerInfoData><paramName>{name}</paramName><value>{value}</value></InnerInfoData>";

    public static string Cell(int x, int y, string from, string to) =>
        $"<SolutionRoad dirFrom=\"{from}\" dirTo=\"{to}\"><pos><x>{x}</x><y>{y}</y></pos></SolutionRoad>";

    /// <summary>A 3 × 2 stage with a source, a destination, water and a two-cell solution, built in memory.</summary>
    public static MapInfoVerB Sample()
    {
        // The record must stay valid, since tests save it: on a board 3 wide, x = 0 and x = 2 are
        // both border columns. Other tests count on its size, its ends and its three solution
        // cells, which run along y = 0.
        var info = new MapInfoVerB
        {
            StageName = "sample", MapWidth = 3, MapHeight = 2, StartPos = new(0, 0), EndPos = new(2, 0), TruckSize = 2, StarRoadCount = 4,
            SolutionList =
            [
                new SolutionRoad(new(0, 0), RoadDirection.Left, RoadDirection.Right),
                new SolutionRoad(new(1, 0), RoadDirection.Left, RoadDirection.Right),
                new SolutionRoad(new(2, 0), RoadDirection.Left, RoadDirection.Right),
            ],
            ItemDropList = [new ItemDrop(PlayerItem.Clear, 1)],
        };
        // The source and the water lie on y = 1, clear of the solution cells.
        var source = new TileObjectInfo(new(1, 1), TileObjectType.WaterSource);
        source.SetParam("max", 1);
        source.SetParam("waterType", (int)WaterType.Red);
        source.SetParam("soiled", 0);
        info.TileObjects.Add(source);
        info.Tiles.Add(new TileInfo(new(0, 1), 1));
        return info;
    }
}
