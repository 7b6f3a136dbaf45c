/*
 * Turns a stage record into text for content tables and names the kinds of object on it. The short
 * `Line` overload builds the common columns, with `Objects` filling the object column; the longer
 * one appends the audit's figures to that result, just as `ReportHeader` extends `Header`.
 * `Objects` and `Kinds` classify the same tile objects separately, the first through `Short` for
 * compact counts and the second for the full names, so a new object type has to be handled in
 * both. Nothing here changes the stage or keeps state between calls.
 */
using Brookhaul.Core.Rules.Drive;
using System.Globalization;
using System.Text;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>One stage as a line of a content table: size, objects, stored road and grade.</summary>
public static class StageSummary
{
    /// <summary>
    /// The spacing matches the column widths in the format string of the short `Line`, so change
    /// both together.
    /// </summary>
    public const string Header = "stage                  size  objects                                     road  roads  difficulty  grade";

    /// <summary>The content report's header: the line of <see cref="Line(MapInfoBase, StageGrade)"/> and the audit's columns.</summary>
    public const string ReportHeader = Header
        + "  rounds  guesses  dry  one-road  water-idle  idle-objects  flat-jumps  idle-decoys  obst%  off%  same-as";

    /// <summary>A content-report line: the stage, its grade, what its audit found, and the shipped stage it repeats ("-" for none).</summary>
    public static string Line(MapInfoBase info, StageGrade grade, StageAudit audit, string sameAs) => Line(info, grade)
        + string.Format(CultureInfo.InvariantCulture, "  {0,6}  {1,7}  {2,3}  {3,8}  {4,10}  {5,12}  {6,10}  {7,11}  {8,5}  {9,4}  {10}",
            grade.Rounds, grade.Guesses, audit.DryComplete ? audit.DryRoads.ToString(CultureInfo.InvariantCulture) : audit.DryRoads + "+",
            audit.Corridor ? "yes" : "no", audit.WaterIdle ? "yes" : "no",
            $"{audit.IdlePieces.Count}/{audit.Pieces}", $"{audit.FlatJumps.Count}/{audit.Jumps}", $"{audit.IdleDecoys.Count}/{audit.Decoys}",
            audit.ObstaclePercent, audit.OffRoadPercent, sameAs);

    /// <summary>
    /// The object kinds a full set of content shows, by the names <see cref="Kinds"/> gives. The moving road is
    /// not among them: under the rules it never moves during a drive, so no stage presents it.
    /// </summary>
    public static readonly string[] AllKinds =
    {
        "source purple", "source yellow", "source red", "source pure", "source 1", "source 2", "source 3",
        "soiled source", "oasis", "destination 1", "destination 2", "destination 3", "boiler", "washer",
        "tunnel", "trampoline", "landing", "ice", "curve", "switch", "obstacle",
    };

    /// <summary>
    /// Widths only pad and never cut: an object text longer than 43 characters pushes the later
    /// columns right. A stage without a stored road shows 0, and an incomplete grade marks its road
    /// count with a plus, as in "12+".
    /// </summary>
    public static string Line(MapInfoBase info, StageGrade grade) => string.Format(CultureInfo.InvariantCulture,
        "{0,-22} {1,-5} {2,-43} {3,4}  {4,5}  {5,10:0.0}  {6,5}",
        info.StageName, $"{info.MapWidth}x{info.MapHeight}", Objects(info), info.SolutionList?.Count ?? 0,
        grade.Complete ? grade.Roads.ToString(CultureInfo.InvariantCulture) : grade.Roads + "+", grade.Difficulty, grade.Grade);

    /// <summary>Objects by kind with their counts, for example "src 2, dst 1, ice 2, obs 3".</summary>
    public static string Objects(MapInfoBase info)
    {
        // Keyed by the order number from `Short`, so kinds come out in a fixed sequence wherever
        // their objects stand in the list.
        var counts = new SortedDictionary<int, (string Name, int Count)>();
        foreach (var o in info.TileObjects)
        {
            var (order, name) = Short(o);
            // The first object of a kind stores 1 and later ones add to it, so three plain sources
            // end as ("src", 3).
            counts[order] = (name, counts.TryGetValue(order, out var c) ? c.Count + 1 : 1);
        }
        var text = new StringBuilder();
        foreach (var entry in counts.Values)
        {
            if (text.Length > 0) text.Append(' ');
            // The count follows the name directly: two sources and one destination give "src2
            // dst1".
            text.Append(entry.Name).Append(entry.Count);
        }
        return text.ToString();
    }

    /// <summary>The kinds the stage shows, by the names of <see cref="AllKinds"/>.</summary>
    public static IEnumerable<string> Kinds(MapInfoBase info)
    {
        // Names are yielded lazily, once per object and not once per kind, so a caller that wants
        // a set has to remove repeats.
        foreach (var o in info.TileObjects)
        {
            switch (o.ObjectType)
            {
                // Has to stay ahead of the plain source case, which would also match; an oasis
                // yields neither a size nor a colour.
                case TileObjectType.WaterSource when o.GetParam("max") > TileObjectFactory.MaxPlainSource:
                    yield return "oasis";
                    break;
                case TileObjectType.WaterSource:
                    // A source yields two names: a yellow one with max 2 gives "source 2" and
                    // "source yellow", while soiled it gives "soiled source" and "source yellow".
                    yield return o.GetParam("soiled") == 1 ? "soiled source" : "source " + o.GetParam("max");
                    yield return "source " + ColourName((WaterType)o.GetParam("waterType"));
                    break;
                case TileObjectType.WaterDestination: yield return "destination " + o.GetParam("max"); break;
                case TileObjectType.Boiler: yield return "boiler"; break;
                case TileObjectType.Washer: yield return "washer"; break;
                case TileObjectType.UnderpassTile: yield return "tunnel"; break;
                case TileObjectType.Trampoline: yield return "trampoline"; break;
                case TileObjectType.TrampolineLanding: yield return "landing"; break;
                case TileObjectType.IceRoad: yield return "ice"; break;
                case TileObjectType.HarryPotterCurve: yield return "curve"; break;
                case TileObjectType.SwitchTile: yield return "switch"; break;
                case TileObjectType.MoveRoadTile: yield return "moving road"; break;
                // A type without a case yields nothing here, whereas `Short` counts it as "obs".
                case TileObjectType.Obstacle or TileObjectType.None: yield return "obstacle"; break;
            }
        }
    }

    /// <summary>
    /// Any other water type becomes "mixed", and the resulting "source mixed" is not in `AllKinds`.
    /// </summary>
    private static string ColourName(WaterType type) => type switch
    {
        WaterType.Purple => "purple",
        WaterType.Yellow => "yellow",
        WaterType.Red => "red",
        WaterType.Pure => "pure",
        _ => "mixed",
    };

    /// <summary>
    /// Each name needs its own order number, because `Objects` would merge two kinds sharing one
    /// under the later name. The arms are tested top down, so a soiled source above the plain
    /// maximum counts as an oasis.
    /// </summary>
    private static (int Order, string Name) Short(TileObjectInfo o) => o.ObjectType switch
    {
        TileObjectType.WaterSource when o.GetParam("max") > TileObjectFactory.MaxPlainSource => (1, "oasis"),
        TileObjectType.WaterSource when o.GetParam("soiled") == 1 => (2, "soiled"),
        TileObjectType.WaterSource => (0, "src"),
        TileObjectType.WaterDestination => (3, "dst"),
        TileObjectType.Boiler => (4, "boil"),
        TileObjectType.Washer => (5, "wash"),
        TileObjectType.UnderpassTile => (6, "tun"),
        TileObjectType.Trampoline => (7, "jump"),
        TileObjectType.TrampolineLanding => (8, "land"),
        TileObjectType.IceRoad => (9, "ice"),
        TileObjectType.HarryPotterCurve => (10, "curve"),
        TileObjectType.SwitchTile => (11, "switch"),
        TileObjectType.MoveRoadTile => (12, "move"),
        _ => (13, "obs"),
    };
}
