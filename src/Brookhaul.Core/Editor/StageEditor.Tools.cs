/*
 * Turns a click on a board cell into an edit of the object there, according to the current tool.
 * ClickTile passes the cell and its object to ApplyTool, which either handles the tool in place or
 * calls that tool's click method. Repeated clicks with one tool often step an object through a
 * fixed cycle, and the last step removes it. An existing object is not altered directly: its
 * record is read, changed and given to Place, which swaps the object for one built from that
 * record. An accepted edit ends in Commit, which rewrites the record and adds one undo step, while
 * a refused click only sets the status.
 */
using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Editor;

/// <summary>What a click does with each tool.</summary>
public sealed partial class StageEditor
{
    /// <summary>Capacity of a new oasis record; any capacity above a plain source's makes one.</summary>
    public const int OasisMax = 6;

    // A turntable curve's shapes in click order: the four corners, turning right, then the two straights.
    private static readonly (RoadDirection From, RoadDirection To)[] CurveShapes =
    [
        (RoadDirection.Left, RoadDirection.Down), (RoadDirection.Up, RoadDirection.Left),
        (RoadDirection.Right, RoadDirection.Up), (RoadDirection.Down, RoadDirection.Right),
        (RoadDirection.Up, RoadDirection.Down), (RoadDirection.Left, RoadDirection.Right),
    ];

    /// <summary>
    /// Expects a cell inside the board, with no save question open and no target being chosen,
    /// because ClickTile deals with those cases first. A null obj means the cell holds no object.
    /// </summary>
    private void ApplyTool(GridPos pos, TileObject? obj)
    {
        switch (type)
        {
            case EditorType.Source: SourceClick(pos, obj); break;
            case EditorType.Destination: DestinationClick(pos, obj); break;
            case EditorType.Start or EditorType.End: EndClick(pos); break;
            case EditorType.Remove:
                // Refusing here keeps an empty click out of the undo history, since Remove would
                // commit even with nothing to take away.
                if (obj == null) Refuse("Nothing to remove there");
                else Remove(pos, EditorNames.Object(InfoOf(obj)));
                break;
            case EditorType.Tunnel: TunnelClick(pos, obj); break;
            case EditorType.Tile:
                // Both calls do nothing when their condition is not met, yet the commit follows
                // either way, so a click on plain ground is still accepted.
                tileMap.ReplaceTileIfIsTileWater(pos, out _);
                tileMap.RemoveTileObjectAtIfExists(pos);
                Commit($"Fresh ground at {pos}");
                break;
            case EditorType.Ice:
                // Acts as a toggle: ice goes, an empty cell gets ice, and other objects are left
                // alone. IsKindNone is true for null, so the last branch has an object to name.
                if (obj is IceRoad) Remove(pos, "ice");
                else if (IsKindNone(obj)) { Place(pos, New(pos, TileObjectType.IceRoad)); Commit($"Ice at {pos}"); }
                else Nothing(obj!);
                break;
            case EditorType.Trampoline: TrampolineClick(pos, obj); break;
            case EditorType.Boiler:
                // This tool places a Washer, while the Boiler object belongs to the HeatBoiler
                // tool. The cell's contents are not checked, so Place replaces whatever stood
                // there.
                Place(pos, New(pos, TileObjectType.Washer));
                Commit($"Washer at {pos}");
                break;
            case EditorType.BigHouse:
                if (obj is WaterSource and not WaterOasis)
                {
                    var info = InfoOf(obj);
                    // Only the value 1 counts as soiled. Any other value turns into 1 on this
                    // click, and 1 turns into 0.
                    bool soiled = info.GetParam("soiled") != 1;
                    info.SetParam("soiled", soiled ? 1 : 0);
                    Place(pos, info);
                    Commit(soiled ? $"The source at {pos} gives soiled water" : $"The source at {pos} gives clean water");
                }
                else Refuse("Soiled water needs a water source (not an oasis)");
                break;
            case EditorType.Obstacle: ObstacleClick(pos, obj); break;
            case EditorType.Rotate:
                if (obj is ObstacleObject)
                {
                    var info = InfoOf(obj);
                    int angle = info.GetParam("angle") + 90;
                    // From a new obstacle's 0, clicks give 90, 180, 270 and 360, then 450 - 360 =
                    // 90.
                    if (angle > 360) angle -= 360;
                    info.SetParam("angle", angle);
                    Place(pos, info);
                    Commit($"The obstacle at {pos} turned to {angle}°");
                }
                else Refuse("Turning needs an obstacle");
                break;
            case EditorType.HeatBoiler:
                // Clicking an existing boiler removes it; any other object on the cell is replaced
                // by one.
                if (obj is WaterBoiler) Remove(pos, "boiler");
                else { Place(pos, New(pos, TileObjectType.Boiler)); Commit($"Boiler at {pos}"); }
                break;
            case EditorType.Switch:
                if (IsKindNone(obj))
                {
                    // With no curve on the board the switch points at its own cell, which stands
                    // for "nothing chosen yet". The status below tells the two cases apart by
                    // comparing target with pos.
                    var target = FirstCurve() ?? pos;
                    Place(pos, New(pos, TileObjectType.SwitchTile, ("x", target.X), ("y", target.Y)));
                    Commit(target == pos ? $"Switch at {pos}: click it to choose what it acts on" : $"Switch at {pos}, acting on the curve at {target}");
                }
                else Nothing(obj!);
                break;
            case EditorType.Curve: CurveClick(pos, obj); break;
            case EditorType.MovingRoad: MovingRoadClick(pos, obj); break;
            default: Refuse("This tool does nothing"); break;
        }
    }

    /// <summary>
    /// The cycle starts at 1 purple and runs through the colours to Pure, then raises the capacity
    /// by one and starts again at purple. After Pure at MaxPlainSource comes an oasis, which runs
    /// through the colours once and is removed after Pure.
    /// </summary>
    private void SourceClick(GridPos pos, TileObject? obj)
    {
        if (obj is WaterSource)
        {
            var info = InfoOf(obj);
            int max = info.GetParam("max");
            var colour = (WaterType)info.GetParam("waterType");
            if (obj is WaterOasis)
            {
                if (colour == WaterType.Pure) { Remove(pos, "oasis"); return; }
                // Every colour step sets the oasis back to OasisMax, whatever capacity its record
                // held before.
                info.SetParam("max", OasisMax);
                info.SetParam("waterType", (int)colour.Next());
                Place(pos, info);
                Commit($"Oasis of {EditorNames.Colour(colour.Next())} water at {pos}");
                return;
            }
            // Colour moves first and capacity only once the colours are used up: 1 Pure becomes 2
            // purple while 1 is below MaxPlainSource.
            if (colour != WaterType.Pure) colour = colour.Next();
            else if (max < TileObjectFactory.MaxPlainSource) { max++; colour = WaterType.Purple; }
            else
            {
                // Built from a new record, so other values of the old source, such as its soiled
                // mark, are not copied. The plain steps below reuse the old record and keep them.
                Place(pos, New(pos, TileObjectType.WaterSource, ("max", OasisMax), ("waterType", (int)WaterType.Purple)));
                Commit($"Oasis of purple water at {pos}");
                return;
            }
            info.SetParam("max", max);
            info.SetParam("waterType", (int)colour);
            Place(pos, info);
            Commit($"Source of {max} {EditorNames.Colour(colour)} at {pos}");
            return;
        }
        // These kinds are overwritten without a removal first; anything else has to be cleared
        // before a source fits.
        if (obj == null || obj.InteractType is InteractType.None or InteractType.Destination or InteractType.UnderPass)
        {
            Place(pos, New(pos, TileObjectType.WaterSource, ("max", 1), ("waterType", (int)WaterType.Purple)));
            Commit($"Source of 1 purple at {pos}");
            return;
        }
        Nothing(obj);
    }

    private void DestinationClick(GridPos pos, TileObject? obj)
    {
        if (obj is WaterDestination)
        {
            var info = InfoOf(obj);
            int max = info.GetParam("max");
            var colour = (WaterType)info.GetParam("waterType");
            // Three is the largest amount wanted: 2 Pure becomes 3 purple, and a click on 3 Pure
            // removes the destination.
            if (colour != WaterType.Pure) colour = colour.Next();
            else if (max < 3) { max++; colour = WaterType.Purple; }
            else { Remove(pos, "destination"); return; }
            info.SetParam("max", max);
            info.SetParam("waterType", (int)colour);
            Place(pos, info);
            Commit($"Destination wanting {max} {EditorNames.Colour(colour)} at {pos}");
            return;
        }
        // A water source, oasis included, gives way to a destination directly.
        if (obj == null || obj is WaterSource || obj.InteractType is InteractType.None or InteractType.UnderPass)
        {
            Place(pos, New(pos, TileObjectType.WaterDestination, ("max", 1), ("waterType", (int)WaterType.Purple)));
            Commit($"Destination wanting 1 purple at {pos}");
            return;
        }
        Nothing(obj);
    }

    private void EndClick(GridPos pos)
    {
        // Read once here because type is set back to Source before the final status is built.
        bool start = type == EditorType.Start;
        var other = start ? tileMap.GetEndPos() : record.StartPos;
        // Checked before anything moves, so this refusal leaves the board as it was.
        if (pos == other) { Refuse("The start and the end cannot share a cell"); return; }
        if (start) tileMap.SetStartPos(pos);
        else tileMap.SetEndPos(pos);
        tileMap.RepositionAllObjects();
        // Repositioning can shift the moved end away from the clicked cell, so its real position
        // is read back and compared a second time.
        var placed = start ? tileMap.StartPos : tileMap.GetEndPos();
        // Show rebuilds the board from the last committed record and adds no history step, so undo
        // never meets the failed move.
        if (placed == other)
        {
            // The move to the border landed on the other end: put it back.
            Show(record);
            Refuse("The start and the end cannot share a cell");
            return;
        }
        // A successful move uses the tool up, so the next click does not drag the same end along.
        // After a refusal the tool stays selected for another try.
        type = EditorType.Source;
        Commit((start ? "The road starts at " : "The road ends at ") + placed + "; tool back to Water source");
    }

    /// <summary>
    /// A new tunnel opens Up and each click turns it with GetRight. The click on one that opens
    /// Left, or has no valid direction, removes it.
    /// </summary>
    private void TunnelClick(GridPos pos, TileObject? obj)
    {
        string status;
        if (obj is UnderpassTile tunnel)
        {
            var next = tunnel.DirFrom.GetRight();
            if (tunnel.DirFrom == RoadDirection.Left || !tunnel.DirFrom.IsValid())
            {
                // Taken off the board directly, because Remove would commit at once, before the
                // remaining tunnels are paired again.
                tileMap.RemoveTileObject(tunnel);
                status = $"Removed the tunnel at {pos}";
            }
            else
            {
                var info = InfoOf(tunnel);
                info.SetParam("dirFrom", (int)next);
                Place(pos, info);
                status = $"The tunnel at {pos} opens {next}";
            }
        }
        else if (IsKindNone(obj))
        {
            Place(pos, New(pos, TileObjectType.UnderpassTile, ("dirFrom", (int)RoadDirection.Up), ("x", 0), ("y", 0)));
            // The new end starts with (0, 0) in x and y, so a tunnel standing on that cell is
            // pointed back at it. The position test stops a tunnel placed on (0, 0) from being
            // linked to itself.
            if (pos != new GridPos(0, 0) && tileMap.GetTileObjectAt(new GridPos(0, 0)) is UnderpassTile atExit) atExit.SetNextPos(pos);
            status = $"Tunnel at {pos} opening Up";
        }
        else { Nothing(obj!); return; }
        // Has to come before the status, which reads NextPos, and before Commit, which writes the
        // board with its links into the record.
        PairTunnels();
        if (tileMap.GetTileObjectAt(pos) is UnderpassTile placed && placed.NextPos != GridPos.None)
            status += $", paired with {placed.NextPos}";
        Commit(status);
    }

    /// <summary>Every tunnel end looks for its partner again.</summary>
    private void PairTunnels()
    {
        // The ends are gathered first because TryPair is handed the board, and the collection
        // should not be under enumeration while pairing works on it.
        var tunnels = new List<UnderpassTile>();
        foreach (var entry in tileMap.TileObjects)
            if (entry.Value is UnderpassTile u) tunnels.Add(u);
        foreach (var u in tunnels) u.TryPair(tileMap);
    }

    private void TrampolineClick(GridPos pos, TileObject? obj)
    {
        if (obj is TrampolineLanding)
        {
            // Its own cell serves as the target until one is chosen. ChooseCell does not accept
            // that cell, so a chosen target differs from it.
            Place(pos, New(pos, TileObjectType.Trampoline, ("x", pos.X), ("y", pos.Y)));
            Commit($"Trampoline at {pos}: click it to choose where it throws");
        }
        else if (obj is TrampolineTile)
        {
            Place(pos, New(pos, TileObjectType.TrampolineLanding));
            Commit($"Landing at {pos}");
        }
        else if (IsKindNone(obj))
        {
            Place(pos, New(pos, TileObjectType.TrampolineLanding));
            Commit($"Landing at {pos}; click it again for a trampoline");
        }
        else Nothing(obj!);
    }

    private void ObstacleClick(GridPos pos, TileObject? obj)
    {
        if (obj is ObstacleObject)
        {
            var info = InfoOf(obj);
            int next = info.GetParam("type") + 1;
            // Looks run from 1 to ObstacleCount: look 12 gives 13, which is above 12, so the
            // obstacle goes. On the other steps the reused record keeps the angle.
            if (next > ObstacleCount) { Remove(pos, "obstacle"); return; }
            info.SetParam("type", next);
            Place(pos, info);
            Commit($"Obstacle look {next} at {pos}");
            return;
        }
        // There is no test of what the cell holds, so an object of another kind is replaced.
        Place(pos, New(pos, TileObjectType.Obstacle, ("type", 1), ("angle", 0)));
        Commit($"Obstacle at {pos}");
    }

    private void CurveClick(GridPos pos, TileObject? obj)
    {
        if (obj is HarryPotterCurve curve)
        {
            // The pair must match in order. Left to Down is index 0 and becomes Up to Left; the
            // last pair, index 5, has no successor. A pair missing from the table gives -1, and
            // both of these cases remove the curve.
            int at = Array.IndexOf(CurveShapes, (curve.InitDirFrom, curve.InitDirTo));
            if (at < 0 || at + 1 >= CurveShapes.Length) { Remove(pos, "turntable curve"); return; }
            var (from, to) = CurveShapes[at + 1];
            Place(pos, New(pos, TileObjectType.HarryPotterCurve, ("dirFrom", (int)from), ("dirTo", (int)to)));
            Commit($"Turntable curve at {pos}: {from}–{to}");
            return;
        }
        if (!IsKindNone(obj)) { Nothing(obj!); return; }
        var (f, t) = CurveShapes[0];
        Place(pos, New(pos, TileObjectType.HarryPotterCurve, ("dirFrom", (int)f), ("dirTo", (int)t)));
        Commit($"Turntable curve at {pos}: {f}–{t}");
    }

    private void MovingRoadClick(GridPos pos, TileObject? obj)
    {
        if (obj is MoveRoadTile move)
        {
            // Left ends the cycle that began at Up. An invalid direction is removed too, since
            // there is nothing to turn from.
            if (move.MoveDir == RoadDirection.Left || !move.MoveDir.IsValid()) { Remove(pos, "moving road"); return; }
            var next = move.MoveDir.GetRight();
            Place(pos, New(pos, TileObjectType.MoveRoadTile, ("moveDir", (int)next)));
            Commit($"Moving road at {pos} moves {next}");
            return;
        }
        if (!IsKindNone(obj)) { Nothing(obj!); return; }
        Place(pos, New(pos, TileObjectType.MoveRoadTile, ("moveDir", (int)RoadDirection.Up)));
        Commit($"Moving road at {pos} moves Up");
    }

    /// <summary>
    /// Scans row by row from y = 0, so with candidates at (3, 0) and (0, 1) it returns (3, 0). Null
    /// means none was found, which keeps (0, 0) usable as a real answer.
    /// </summary>
    private GridPos? FirstCurve()
    {
        for (int y = 0; y < tileMap.Height; y++)
            for (int x = 0; x < tileMap.Width; x++)
                if (tileMap.GetTileObjectAt(new GridPos(x, y)) is { Kind.TurnsBySwitch: true }) return new GridPos(x, y);
        return null;
    }
}
