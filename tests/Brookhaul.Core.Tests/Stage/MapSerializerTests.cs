/*
 * Checks how MapSerializer finds, holds, edits, saves and upgrades stages, using real files in two
 * temporary folders. Tests write documents into the shipped or saved folder, or build a record
 * through the setters, then load or serialize and compare both the held record and the files on
 * disk. A refused load must leave the held record alone, and a refused save must leave the old
 * file alone.
 */
using static Brookhaul.Core.Tests.Stage.StageDocuments;
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Core.Tests.Stage;

public sealed class MapSerializerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test starts with empty folders and
    /// Dispose removes them afterwards.
    /// </summary>
    private readonly StageFolderRun folders = new();
    private TempFolder data => folders.Data;
    private TempFolder shipped => folders.Shipped;
    private RunContext run => folders.Run;

    public void Dispose()
    {
        folders.Dispose();
    }

    [Fact]
    public void SavedStageOverridesShippedStage()
    {
        shipped.Write("s1.xml", Current("", width: 5));
        var serializer = new MapSerializer(folders.Run.Stages);
        Assert.Equal(5, serializer.LoadMapInfo("s1")!.MapWidth);

        // The end moves along with the width: on a board 6 wide the right border is x = 5, and the
        // default end (4, 2) would be refused as an inner cell. The same serializer must notice
        // the new file, so the folder lookup cannot be remembered from the first load.
        data.Write("s1.xml", Current("", width: 6, end: "<x>5</x><y>2</y>"));
        Assert.Equal(6, serializer.LoadMapInfo("s1")!.MapWidth);
        Assert.Equal(6, serializer.Info.MapWidth);
        Assert.True(serializer.IsStageExist("s1"));
    }

    [Fact]
    public void MissingStageIsNoneAndKeepsHeldRecord()
    {
        var serializer = new MapSerializer(folders.Run.Stages);
        var held = serializer.Info;
        // A missing stage is reported as null, unlike a broken one, which throws.
        Assert.Null(serializer.LoadMapInfo("nowhere"));
        Assert.False(serializer.IsStageExist("nowhere"));
        Assert.Same(held, serializer.Info);
    }

    [Fact]
    public void BrokenStageFailsAndKeepsHeldRecord()
    {
        // On the default 5 × 5 board (2, 2) is an inner cell, and a start must lie on the border.
        shipped.Write("broken.xml", Current("", start: "<x>2</x><y>2</y>"));
        var serializer = new MapSerializer(folders.Run.Stages);
        var held = serializer.Info;
        var e = Assert.Throws<StageFormatException>(() => serializer.LoadMapInfo("broken"));
        Assert.Equal("broken.xml", e.FileName);
        Assert.Same(held, serializer.Info);
    }

    /// <summary>
    /// Covers path separators, a parent folder, a drive prefix, a control character (the "\t" is a
    /// tab), a leading space and a wildcard.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("c:stage")]
    [InlineData("tab\there")]
    [InlineData(" padded")]
    [InlineData("what?")]
    public void NameThatIsNotPlainIsRefused(string name)
    {
        var serializer = new MapSerializer(folders.Run.Stages);
        var e = Assert.Throws<ArgumentException>(() => serializer.LoadMapInfo(name));
        Assert.Contains("cannot be used as a file name", e.Message);
        Assert.Throws<ArgumentException>(() => serializer.Serialize(name));
        // The name has to be refused before anything is created, so the saved folder stays empty
        // even after Serialize.
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }

    [Fact]
    public void BoardSavedThroughSettersLoadsBack()
    {
        var serializer = new MapSerializer(folders.Run.Stages);
        // The tunnel and the water are placed before the board has its final size. The setters
        // accept this because the record as a whole is checked when it is saved, so only the end
        // state must be valid: here 4 × 2 with both ends in corners.
        serializer.RemoveAllObject();
        var tunnel = new TileObjectInfo(new(1, 0), TileObjectType.UnderpassTile);
        tunnel.SetParam("dirFrom", (int)RoadDirection.Left);
        serializer.AddTileObject(tunnel);
        serializer.SetWater(new(2, 1));
        serializer.SetWidth(4);
        serializer.SetHeight(2);
        serializer.SetStartPos(new(0, 0));
        serializer.SetEndPos(new(3, 1));
        serializer.SetName("Mixed_Case");
        serializer.SetTruckSize(2);
        var solution = new List<SolutionRoad> { new(new(0, 0), RoadDirection.Left, RoadDirection.Right) };
        serializer.SetSolution(solution);
        // The record keeps the caller's list itself, not a copy, so later changes to that list
        // reach the record.
        Assert.Same(solution, serializer.Info.SolutionList);
        serializer.Serialize("mixed_case");

        var loaded = new MapSerializer(folders.Run.Stages).LoadMapInfo("mixed_case")!;
        Assert.Equal("mixed_case", loaded.StageName);
        // Compares the whole written form, so the held record must also write the lower-case name
        // after saving, although it was set as "Mixed_Case".
        Assert.Equal(StageXml.ToText(serializer.Info), StageXml.ToText(loaded));
    }

    [Fact]
    public void FailedWriteLeavesOldFileIntact()
    {
        var serializer = new MapSerializer(folders.Run.Stages);
        serializer.SetMapInfo(Sample());
        serializer.Serialize("keep");
        var before = File.ReadAllText(serializer.Filename("keep"));

        // Width 4 puts the right border at x = 3, so the end moves to (3, 0). The record stays
        // valid, and the failure can only come from the write callback.
        serializer.SetWidth(4);
        serializer.SetEndPos(new(3, 0));
        Assert.Throws<IOException>(() => serializer.SerializeTo(serializer.Filename("keep"), _ => throw new IOException("disk full")));

        Assert.Equal(before, File.ReadAllText(serializer.Filename("keep")));
        // Also shows that the failed write leaves no temporary file behind.
        Assert.Equal(["keep.xml"], Directory.GetFiles(data.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void UnwritableRecordLeavesOldFileIntact()
    {
        var serializer = new MapSerializer(folders.Run.Stages);
        serializer.SetMapInfo(Sample());
        serializer.Serialize("keep");
        var before = File.ReadAllText(serializer.Filename("keep"));

        // XML 1.0 does not allow the character U+0001, so this record cannot be written at all.
        serializer.Info.StageName = "bad\u0001name";
        Assert.Throws<StageFormatException>(() => serializer.Serialize("keep"));
        // The good name is restored first, so that the second refusal comes from the cells alone.
        serializer.Info.StageName = "keep";
        serializer.SetStartPos(new(2, 0)); // start equal to end: would not load again
        Assert.Throws<StageFormatException>(() => serializer.Serialize("keep"));

        Assert.Equal(before, File.ReadAllText(serializer.Filename("keep")));
        Assert.Single(Directory.GetFiles(data.Path));
    }

    [Fact]
    public void LegacyRecordCannotBeSaved()
    {
        var serializer = new MapSerializer(folders.Run.Stages);
        // Size, start and end are in order here, and the exception is not the StageFormatException
        // of a bad record: a legacy record has to be converted before it can be saved.
        serializer.SetMapInfo(new MapInfo { MapWidth = 3, MapHeight = 3, StartPos = new(0, 0), EndPos = new(2, 2) });
        Assert.Throws<InvalidOperationException>(() => serializer.Serialize("old"));
    }

    [Fact]
    public void RemoveAllObjectKeepsEverythingElse()
    {
        var serializer = new MapSerializer(folders.Run.Stages);
        serializer.SetMapInfo(Sample());
        serializer.RemoveAllObject();
        Assert.Empty(serializer.Info.TileObjects);
        Assert.Empty(serializer.Info.Tiles);
        Assert.Equal(3, serializer.Info.SolutionList!.Count);
        Assert.Equal((3, 2, new GridPos(0, 0), new GridPos(2, 0)), (serializer.Info.MapWidth, serializer.Info.MapHeight, serializer.Info.StartPos, serializer.Info.EndPos));
    }

    [Fact]
    public void UpgradeBringsWholeFolderToCurrentRecords()
    {
        data.Write("Old_Stage.xml", """
            <MapInfo><StageName>OLD</StageName><MapWidth>3</MapWidth><MapHeight>3</MapHeight>
            <StartPos><x>0</x><y>0</y></StartPos><EndPos><x>2</x><y>2</y></EndPos><TruckSize>1</TruckSize>
            <SolutionList><SolutionRoad dirFrom="Left" dirTo="Right"><pos><x>0</x><y>0</y></pos></SolutionRoad></SolutionList>
            <TileObjectInfo><int>12310</int></TileObjectInfo><TileObjectPos><GridPos><x>1</x><y>1</y></GridPos></TileObjectPos><WaterPos />
            </MapInfo>
            """);
        // The stored name is "t", which differs from the file name, so the upgrade renames the
        // stage to "new_stage" and keeps its solution.
        data.Write("New_Stage.xml", Current($"<SolutionList>{Cell(0, 2, "Left", "Right")}</SolutionList>"));
        data.Write("notes.xml", "<Notes>keep me</Notes>");
        data.Write("broken.xml", Current("", start: "<x>2</x><y>2</y>"));
        data.Write("readme.txt", "not xml");

        var results = new MapSerializer(folders.Run.Stages).UpdateAllXml();

        // The expected order is ordinal, with capitals before small letters. The text file gets no
        // entry, and the broken stage does not stop the files after it.
        Assert.Equal(
            [("New_Stage.xml", StageUpgrade.Outcome.Renamed), ("Old_Stage.xml", StageUpgrade.Outcome.Converted),
             ("broken.xml", StageUpgrade.Outcome.Failed), ("notes.xml", StageUpgrade.Outcome.Skipped)],
            results.Select(r => (r.FileName, r.Result)));
        var converted = StageXml.ReadFile(data.File("Old_Stage.xml"));
        Assert.Equal("old", converted.StageName);
        // Conversion drops the legacy solution, while the packed object 12310 becomes a water
        // source.
        Assert.Null(converted.SolutionList);
        Assert.Equal(TileObjectType.WaterSource, Assert.Single(converted.TileObjects).ObjectType);
        var renamed = StageXml.ReadFile(data.File("New_Stage.xml"));
        Assert.Equal("new_stage", renamed.StageName);
        Assert.Single(renamed.SolutionList!);
        Assert.Equal("<Notes>keep me</Notes>", File.ReadAllText(data.File("notes.xml")));
    }
}
