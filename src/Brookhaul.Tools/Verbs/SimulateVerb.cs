/*
 * Replays a road over each stage and reports the outcome as JSON. Run checks the command line, and
 * Simulate then takes the files in order: it reads the stage, picks the given road or the stored
 * one, has Drive run it on a fresh map, and prints what ToJson makes of the finished logic and its
 * records. A stage that cannot be used costs an error line but does not stop the rest, and the
 * exit code is settled after the last file. ToJson must come after the drive, because it reads the
 * result, path and indicators left in the GameLogic.
 */
using Brookhaul.Core.Rules.Drive;
using System.CommandLine;
using System.Text.Json;
using Brookhaul.Core;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// simulate FILE... [--road ROAD.json]: drives each stage's stored solution (or the given road) the way the
/// clear check lays it, and prints one JSON line per file with the result, the path, every replay record
/// and the indicators. Exit 0 when every file clears, 1 when one does not, 2 when one is unreadable.
/// </summary>
internal static class SimulateVerb
{
    private const string Usage = "usage: brookhaul-tool simulate FILE... | simulate FILE --road ROAD.json";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var files = VerbLine.Named<string[]>("FILE", "the stage files", ArgumentArity.OneOrMore);
        var road = new Option<string>("--road") { Description = "drive this road (a JSON list of cells) instead of the stored one", HelpName = "ROAD.json" };
        var command = new Command("simulate", "Drives the truck over stages and prints one JSON line per stage.") { files, road };
        // The validator belongs to parsing, so a road given with several stages is turned down as
        // a command-line error before any file is opened. The pattern does not match a null file
        // list, which leaves a missing FILE to the argument's own arity rule.
        command.Validators.Add(result =>
        {
            if (result.GetValue(road) != null && result.GetValue(files) is { Length: not 1 })
                result.AddError("--road drives exactly one stage");
        });
        return VerbLine.Run(command, Usage, args, output, error,
            parsed => Simulate([.. parsed.GetValue(files)!], parsed.GetValue(road), output, error));
    }

    private static int Simulate(List<string> files, string? roadFile, TextWriter output, TextWriter error)
    {
        List<SolutionRoad>? road = null;
        if (roadFile != null)
        {
            // The road is read once, ahead of the stages. If it is bad, the verb ends with 2 and
            // no stage is driven.
            road = ReadRoad(roadFile, error);
            if (road == null) return 2;
        }

        // Two flags are kept rather than one code because the worse outcome must win whatever the
        // file order.
        bool unreadable = false, failed = false;
        foreach (var file in files)
        {
            MapInfoVerB info;
            try
            {
                info = StageXml.ReadFile(file);
            }
            catch (Exception e) when (e is StageFormatException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine(e is StageFormatException ? e.Message : $"{Path.GetFileName(file)}: {e.Message}");
                unreadable = true;
                continue;
            }
            // A given road replaces the stored one outright, so a stage with no stored solution
            // can still be driven with --road. An empty JSON list is a road of no cells, not null,
            // and does not fall back to the stored solution.
            var solution = road ?? info.SolutionList;
            if (solution == null)
            {
                error.WriteLine($"{Path.GetFileName(file)}: the stage has no stored solution");
                unreadable = true;
                continue;
            }
            var result = Drive(info, solution);
            if (result == null)
            {
                error.WriteLine($"{Path.GetFileName(file)}: the stage could not be laid out");
                unreadable = true;
                continue;
            }
            // The line is printed for a failed drive too; gameClear inside it tells the two apart.
            output.WriteLine(ToJson(file, result.Value.logic, result.Value.actions));
            if (!result.Value.logic.gameClear) failed = true;
        }
        // Unreadable outranks failed: with one stage that clears, one that does not and one that
        // cannot be read, the exit code is 2.
        return unreadable ? 2 : failed ? 1 : 0;
    }

    private static (GameLogic logic, List<GameAction> actions)? Drive(MapInfoVerB info, IReadOnlyList<SolutionRoad> road)
    {
        // The map, the collector and the logic are made anew for each stage, so records and
        // indicators from one file cannot show up in the next one's line.
        var map = new TileMap();
        map.Load(info);
        // The drive hands every record to its sink as it is made; its return value holds only the movements.
        var records = new GameActionCollector();
        var logic = new GameLogic(records);
        // The return value is tested only for null, which Simulate reports as a stage that could
        // not be laid out. The collector has to be the sink passed to this logic, or the actions
        // list would come out empty.
        return map.RunSolution(logic, road, withRecords: true) == null ? null : (logic, records.Actions);
    }

    // A road is a few hundred cells; anything far larger is not one.
    private const int MaxRoadBytes = 16 * 1024 * 1024;

    private static List<SolutionRoad>? ReadRoad(string path, TextWriter error)
    {
        try
        {
            // The document is disposed on return, so each cell is turned into a SolutionRoad
            // inside the loop and no JsonElement leaves the method.
            using var doc = JsonDocument.Parse(SafeFile.ReadAllText(path, MaxRoadBytes));
            var road = new List<SolutionRoad>();
            foreach (var cell in doc.RootElement.EnumerateArray())
            {
                // Every field is required. A missing one throws KeyNotFoundException, a coordinate
                // such as 1.5 throws FormatException and a quoted one InvalidOperationException;
                // all end in the "not a road" message below, and one bad cell rejects the whole
                // road.
                road.Add(new SolutionRoad(
                    new GridPos(cell.GetProperty("x").GetInt32(), cell.GetProperty("y").GetInt32()),
                    ReadDirection(cell.GetProperty("dirFrom")),
                    ReadDirection(cell.GetProperty("dirTo"))));
            }
            return road;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{Path.GetFileName(path)}: cannot be read: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            error.WriteLine($"{Path.GetFileName(path)}: not a road (a list of {{\"x\",\"y\",\"dirFrom\",\"dirTo\"}}): {e.Message}");
            return null;
        }
    }

    // Names as the stage format writes them; numbers are accepted too for hand-made files.
    private static RoadDirection ReadDirection(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            int n = value.GetInt32();
            // A number outside 0 to 4 falls through to the throw at the end, since a cast alone
            // would accept any int. The IsDefined test does the same job for text, because
            // Enum.TryParse also accepts digits in a string, such as "99".
            if (n is >= 0 and <= 4) return (RoadDirection)n;
        }
        else if (Enum.TryParse<RoadDirection>(value.GetString(), ignoreCase: false, out var dir) && Enum.IsDefined(dir))
        {
            return dir;
        }
        throw new FormatException($"unknown direction {value}");
    }

    /// <summary>
    /// Builds the whole line in memory, so the caller writes it in one piece. Property names and
    /// enum names go out as they stand, so renaming an enum member changes the output.
    /// </summary>
    internal static string ToJson(string file, GameLogic logic, IReadOnlyList<GameAction> actions)
    {
        using var buffer = new MemoryStream();
        // The writer has its own buffer and passes the last of it on when disposed, so this block
        // must close before the stream is read.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("file", file);
            w.WriteBoolean("gameClear", logic.gameClear);
            w.WriteBoolean("truckWrongPos", logic.TruckWrongPos);
            w.WriteBoolean("destNotFull", logic.DestNotFull);
            w.WriteStartArray("roadPath");
            foreach (var piece in logic.RoadPathList) WritePos(w, piece.Pos);
            w.WriteEndArray();
            w.WriteStartArray("actions");
            foreach (var action in actions) WriteAction(w, action);
            w.WriteEndArray();
            w.WriteStartArray("indicators");
            var indicators = new List<TileIndicatorData>(logic.IndicatorDataDic.Values);
            // Sorted by X, then Y, so that the order does not hang on how the dictionary
            // enumerates: (2,1), (2,5), (3,1).
            indicators.Sort((a, b) => a.Pos.X != b.Pos.X ? a.Pos.X.CompareTo(b.Pos.X) : a.Pos.Y.CompareTo(b.Pos.Y));
            foreach (var ind in indicators)
            {
                w.WriteStartObject();
                w.WritePropertyName("pos");
                WritePos(w, ind.Pos);
                WriteDirections(w, "success", ind.SuccessList);
                WriteDirections(w, "fail", ind.FailList);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The braces are written here and the visitor adds only the properties between them, so a
    /// Visit method must not open or close the action's object itself.
    /// </summary>
    private static void WriteAction(Utf8JsonWriter w, GameAction action)
    {
        w.WriteStartObject();
        action.Accept(new ActionWriter(w));
        w.WriteEndObject();
    }

    // The kind first, then its fields.
    private sealed class ActionWriter(Utf8JsonWriter w) : IGameActionVisitor<bool>
    {
        /// <summary>
        /// The bool is there only to fill the visitor's type parameter; WriteAction ignores it.
        /// </summary>
        public bool Visit(GameAction_TruckMove move)
        {
            w.WriteString("kind", "TruckMove");
            w.WriteString("dir", move.dir.ToString());
            return true;
        }

        public bool Visit(GameAction_TruckTeleport teleport)
        {
            w.WriteString("kind", "TruckTeleport");
            w.WritePropertyName("pos");
            WritePos(w, teleport.pos);
            return true;
        }

        public bool Visit(GameAction_TruckTrampoline jump)
        {
            w.WriteString("kind", "TruckTrampoline");
            w.WritePropertyName("pos");
            WritePos(w, jump.pos);
            return true;
        }

        public bool Visit(GameAction_TruckTunnel tunnel)
        {
            w.WriteString("kind", "TruckTunnel");
            w.WriteBoolean("flag", tunnel.flag);
            return true;
        }

        public bool Visit(GameAction_WaterSourceInteract source)
        {
            // The four water interactions share one shape, with the other party's info under
            // "object" whatever its kind; "kind" is what tells them apart.
            WriteInteract(w, "WaterSourceInteract", source.source?.Pos, source.truckInfo, source.sourceInfo, source.indDir);
            return true;
        }

        public bool Visit(GameAction_WaterDestinationInteract dest)
        {
            WriteInteract(w, "WaterDestinationInteract", dest.dest?.Pos, dest.truckInfo, dest.destInfo, dest.indDir);
            return true;
        }

        public bool Visit(GameAction_WaterBoilerInteract boiler)
        {
            WriteInteract(w, "WaterBoilerInteract", boiler.boiler?.Pos, boiler.truckInfo, boiler.sourceInfo, boiler.indDir);
            return true;
        }

        public bool Visit(GameAction_WaterWasherInteract washer)
        {
            WriteInteract(w, "WaterWasherInteract", washer.washer?.Pos, washer.truckInfo, washer.sourceInfo, washer.indDir);
            return true;
        }

        public bool Visit(GameAction_RotateHarryPotter rotate)
        {
            w.WriteString("kind", "RotateHarryPotter");
            w.WritePropertyName("pos");
            WritePos(w, rotate.road.Pos);
            w.WriteString("from", rotate.from.ToString());
            w.WriteString("to", rotate.to.ToString());
            return true;
        }
    }

    /// <summary>
    /// An action without its tile gets GridPos.None, which keeps "pos" a pair of numbers for every
    /// interaction instead of null.
    /// </summary>
    private static void WriteInteract(Utf8JsonWriter w, string kind, GridPos? pos, ActionInfo truck, ActionInfo obj, RoadDirection indDir)
    {
        w.WriteString("kind", kind);
        w.WritePropertyName("pos");
        WritePos(w, pos ?? GridPos.None);
        WriteInfo(w, "truck", truck);
        WriteInfo(w, "object", obj);
        w.WriteString("indDir", indDir.ToString());
    }

    private static void WriteInfo(Utf8JsonWriter w, string name, ActionInfo info)
    {
        w.WriteStartObject(name);
        // The water type goes out as its number, unlike directions, which go out as names.
        w.WriteNumber("waterType", (int)info.WaterType);
        w.WriteNumber("amount", info.Amount);
        w.WriteEndObject();
    }

    private static void WriteDirections(Utf8JsonWriter w, string name, List<RoadDirection> dirs)
    {
        w.WriteStartArray(name);
        foreach (var d in dirs) w.WriteStringValue(d.ToString());
        w.WriteEndArray();
    }

    /// <summary>
    /// Positions are written as [x,y] pairs, while ReadRoad wants objects with x, y and both
    /// directions, so a printed roadPath cannot be passed back through --road.
    /// </summary>
    private static void WritePos(Utf8JsonWriter w, GridPos pos)
    {
        w.WriteStartArray();
        w.WriteNumberValue(pos.X);
        w.WriteNumberValue(pos.Y);
        w.WriteEndArray();
    }
}
