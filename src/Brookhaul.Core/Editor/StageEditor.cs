using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Editor;

/// <summary>
/// The stage editor's rules, with no window: the board being edited, the current tool and what a click on a
/// cell does with it, resizing, turning, saving with its questions, loading, and undo and redo. Every action
/// ends with the board written back into a stage record; that record is what the view draws, what undo
/// returns to and what test play is handed.
/// </summary>
public sealed partial class StageEditor
{
    /// <summary>Side of a new board.</summary>
    public const int initSize = 5;
    /// <summary>Bound handed to the board's resize: sides stay within 1 to 11.</summary>
    public const int MaxMapSize = 12;
    /// <summary>Obstacle looks, after which the next click removes it.</summary>
    public const int ObstacleCount = 12;

    private readonly StageFolders stages;
    private EditorHistory history = new();
    private MapInfoVerB record = new();

    public readonly TileMap tileMap = new();
    public readonly MapSerializer serializer;

    /// <summary>The current tool.</summary>
    public EditorType type = EditorType.Source;
    /// <summary>True while a trampoline's landing or a switch's target is being chosen.</summary>
    public bool SetSwitchPosition;
    /// <summary>The trampoline or switch whose cell is being chosen.</summary>
    public GridPos selectChangeObj = GridPos.None;
    /// <summary>The cell the chosen object points at (the second marker).</summary>
    public GridPos chosenTarget = GridPos.None;
    /// <summary>True while a save question is open: clicks on cells are ignored.</summary>
    public bool touchBlock;

    public string FileName = "";
    public string Rating = "";
    public string CMSUserId = "";

    /// <summary>What the last action did, or why it was refused.</summary>
    public string Status { get; private set; } = "";
    /// <summary>The open save question, or null.</summary>
    public SaveQuestion? PendingSave { get; private set; }

    /// <summary>The board changed (its record is new); the view rebuilds from <see cref="Record"/>.</summary>
    public event Action? BoardChanged;
    /// <summary>A stage was written under a name.</summary>
    public event Action<string>? Saved;

    /// <param name="stages">Where stages are loaded from and saved to.</param>
    public StageEditor(StageFolders stages)
    {
        this.stages = stages;
        serializer = new MapSerializer(stages);
        ResetAll();
    }

    /// <summary>The board as a stage record (a copy of its own; the editor keeps no reference to it).</summary>
    public MapInfoVerB Record => Clone(record);

    /// <summary>Bumped on every change of the board, so a background look at an older board can be told apart.</summary>
    public int Version { get; private set; }

    public bool CanUndo => history.CanUndo;
    public bool CanRedo => history.CanRedo;

    /// <summary>The stage has a stored road (the solution mark).</summary>
    public bool HasSolution => record.SolutionList is { Count: > 0 };

    /// <summary>Whether the stored road still clears the board as it is now.</summary>
    public StageValidChecker.Outcome SolutionCheck { get; private set; } = StageValidChecker.Outcome.NoSolution;

    public bool IsShipped(string name) => StageNames.IsPlain(name) && File.Exists(Path.Combine(stages.Shipped, name + ".xml"));

    // ---- the board ----

    /// <summary>A fresh 5 × 5 board: start at (0, 0), end at (4, 4), a truck of one.</summary>
    public void ResetAll()
    {
        var fresh = new MapInfoVerB
        {
            MapWidth = initSize,
            MapHeight = initSize,
            StartPos = new GridPos(0, 0),
            EndPos = new GridPos(initSize - 1, initSize - 1),
            TruckSize = 1,
        };
        LeaveChoosing();
        Show(fresh);
        history.Reset(Text(record));
    }

    /// <summary>Builds a record on the board, as loading and undo do; the history is not touched.</summary>
    private void Show(MapInfoVerB info)
    {
        record = Clone(info);
        tileMap.Load(Clone(record));
        Version++;
        SolutionCheck = CheckSolution(Clone(record));
        BoardChanged?.Invoke();
    }

    /// <summary>Writes the board back into its record and keeps it as one step of the history.</summary>
    private void Commit(string status)
    {
        // A tunnel whose partner was removed or replaced looks for a partner again.
        foreach (var entry in tileMap.TileObjects)
            if (entry.Value.Kind.Link == CellLink.Partner && entry.Value.LinkedCell != GridPos.None
                && tileMap.GetTileObjectAt(entry.Value.LinkedCell)?.Kind.Link != CellLink.Partner)
            {
                PairTunnels();
                break;
            }
        var s = new MapSerializer(stages);
        tileMap.PutMapDataIntoMapSerializer(s, FileName.Length > 0 ? FileName : record.StageName);
        var next = (MapInfoVerB)s.Info;
        next.ItemDropList = record.ItemDropList;
        next.StarRoadCount = record.StarRoadCount;
        Show(next);
        history.Push(Text(record), status);
        Status = status;
    }

    private void Refuse(string why) => Status = why;

    /// <summary>Puts a line on the status (what a check or the server said).</summary>
    public void Say(string status) => Status = status;

    private static StageValidChecker.Outcome CheckSolution(MapInfoVerB info)
    {
        if (info.SolutionList is not { Count: > 0 }) return StageValidChecker.Outcome.NoSolution;
        // A resize can leave solution cells off the board; such a road does not lay.
        foreach (var cell in info.SolutionList)
            if (!StageFormatRules.IsInside(info, cell.pos)) return StageValidChecker.Outcome.SolutionError;
        try { return StageValidChecker.CheckStage(info); }
        catch (Exception e) when (e is not OutOfMemoryException) { return StageValidChecker.Outcome.SolutionError; }
    }

    public bool Undo()
    {
        if (history.Undo() is not { } text) { Refuse("Nothing to undo"); return false; }
        LeaveChoosing();
        Show(FromText(text));
        Status = history.LastStep.Length > 0 ? "Undone: " + history.LastStep : "Undone";
        return true;
    }

    public bool Redo()
    {
        if (history.Redo() is not { } text) { Refuse("Nothing to redo"); return false; }
        LeaveChoosing();
        Show(FromText(text));
        Status = history.LastStep.Length > 0 ? "Redone: " + history.LastStep : "Redone";
        return true;
    }

    // ---- tools ----

    public void SetTool(EditorType tool)
    {
        type = tool;
        LeaveChoosing();
        Status = EditorNames.Tool(tool) + ": " + EditorNames.ToolHint(tool);
    }

    public void SetToSource() => SetTool(EditorType.Source);
    public void SetToDest() => SetTool(EditorType.Destination);
    public void SetToStart() => SetTool(EditorType.Start);
    public void SetToEnd() => SetTool(EditorType.End);
    public void SetToRemove() => SetTool(EditorType.Remove);
    public void SetTunnel() => SetTool(EditorType.Tunnel);
    public void SetToTile() => SetTool(EditorType.Tile);
    public void SetIce() => SetTool(EditorType.Ice);
    public void SetTrampoline() => SetTool(EditorType.Trampoline);
    public void SetToBoiler() => SetTool(EditorType.Boiler);
    public void SetToBigHouse() => SetTool(EditorType.BigHouse);
    public void SetObstacle() => SetTool(EditorType.Obstacle);
    public void SetRotate() => SetTool(EditorType.Rotate);

    private void LeaveChoosing()
    {
        SetSwitchPosition = false;
        selectChangeObj = GridPos.None;
        chosenTarget = GridPos.None;
    }

    /// <summary>Escape: leaves the choosing mode first, then an open save question. False when neither was open.</summary>
    public bool Cancel()
    {
        if (PendingSave != null) { ClosePopup(); Status = "Not saved"; return true; }
        if (SetSwitchPosition) { LeaveChoosing(); Status = "Choosing ended"; return true; }
        return false;
    }

    private bool IsInside(GridPos p) => p.X >= 0 && p.Y >= 0 && p.X < tileMap.Width && p.Y < tileMap.Height;

    /// <summary>A primary click on a cell (inner or outer).</summary>
    public void ClickTile(GridPos pos)
    {
        if (touchBlock) { Refuse("Answer the question first"); return; }
        if (pos == tileMap.StartOuterTilePos)
        {
            tileMap.ChangeTruckSize();
            Commit($"The truck carries {tileMap.truck?.WaterHolder.Max ?? 1}");
            return;
        }
        if (!IsInside(pos)) return;
        var obj = tileMap.GetTileObjectAt(pos);
        if (SetSwitchPosition)
        {
            ChooseCell(pos, obj);
            return;
        }
        // A kind that names a cell of its choosing (where it throws, what it acts on) is clicked to choose it.
        if (type != EditorType.Remove && obj?.Kind.Link is CellLink.Landing or CellLink.Target)
        {
            SetSwitchPosition = true;
            selectChangeObj = pos;
            chosenTarget = obj.LinkedCell;
            Status = obj.Kind.Link == CellLink.Landing
                ? "Choose the cell this trampoline throws to (Esc ends)"
                : "Choose the object this switch acts on (Esc ends)";
            return;
        }
        ApplyTool(pos, obj);
    }

    private void ChooseCell(GridPos pos, TileObject? obj)
    {
        var chooser = tileMap.GetTileObjectAt(selectChangeObj);
        // A switch acts on an object; a trampoline throws onto any other cell.
        bool takes = chooser?.Kind.Link switch
        {
            CellLink.Target => obj != null && pos != selectChangeObj,
            CellLink.Landing => pos != selectChangeObj,
            _ => false,
        };
        if (!takes)
        {
            LeaveChoosing();
            Status = "Choosing ended";
            return;
        }
        var info = InfoOf(chooser!);
        info.SetParam("x", pos.X);
        info.SetParam("y", pos.Y);
        var keep = selectChangeObj;
        Place(keep, info);
        chosenTarget = pos;
        Commit(chooser!.Kind.Link == CellLink.Landing ? $"The trampoline throws to {pos}" : $"The switch acts on the {EditorNames.Object(InfoOf(obj!))} at {pos}");
        SetSwitchPosition = true;
        selectChangeObj = keep;
    }

    /// <summary>The secondary button over a cell: ends the choosing mode and removes the cell's object.</summary>
    public void RemovePositionObjects(GridPos pos)
    {
        if (touchBlock) { Refuse("Answer the question first"); return; }
        LeaveChoosing();
        if (tileMap.GetTileObjectAt(pos) is not { } obj) { Refuse("Nothing to remove there"); return; }
        string what = EditorNames.Object(InfoOf(obj));
        tileMap.RemoveTileObject(obj);
        Commit($"Removed the {what} at {pos}");
    }

    private static TileObjectInfo InfoOf(TileObject obj) => StageObjectParams.ToInfo(obj.GenerateInfo());

    /// <summary>Removes what stands on the cell and makes the object of the record there.</summary>
    private void Place(GridPos pos, TileObjectInfo info)
    {
        tileMap.RemoveTileObjectAtIfExists(pos);
        info.Pos = pos;
        tileMap.AddNewTileObject(info, pos, true);
    }

    private static TileObjectInfo New(GridPos pos, TileObjectType kind, params (string Name, int Value)[] values)
    {
        var info = new TileObjectInfo(pos, kind);
        foreach (var (name, value) in values) info.SetParam(name, value);
        return info;
    }

    private void Remove(GridPos pos, string what)
    {
        tileMap.RemoveTileObjectAtIfExists(pos);
        Commit($"Removed the {what} at {pos}");
    }

    private void Nothing(TileObject obj) =>
        Refuse($"{EditorNames.Tool(type)} does nothing on a {EditorNames.Object(InfoOf(obj))}");

    private static bool IsKindNone(TileObject? obj) => obj == null || obj.ObjectType == TileObjectType.None;
}
