using Brookhaul.Core;
using Brookhaul.Core.Rules.Actions;

namespace Brookhaul.Core.Rules.Drive;

/// <summary>
/// The drive: the truck follows the road cell by cell from the start until it cannot go on, serving the objects
/// it passes. Without records it touches only the two tables, the truck, the objects and its own results, and
/// reuses every buffer, so the editor and the search can run it as often as they like.
/// </summary>
public sealed class GameLogic : IDrive
{
    /// <summary>A drive has at most this many movement steps.</summary>
    public const int MaxMoveCount = 1000;

    public TruckState currentState;
    public TruckState nextState;
    public Truck truck = null!;
    public Dictionary<GridPos, TileObject> TileObjectDic = null!;
    public Dictionary<GridPos, RoadTile> RoadDic = null!;
    public GridPos endPos;
    public GridPos startPos;
    private readonly List<RoadTile> roadPathList = new();
    // Whether this run keeps its records; a silent run makes none, so it allocates nothing a step.
    private bool recording;
    public bool gameClear;
    public readonly Dictionary<GridPos, TileIndicatorData> IndicatorDataDic = new();
    public int count;
    private readonly List<GameAction> currTruckActions = new();

    /// <summary>Where recorded drives hand their records; an ordered collector unless the owner sets its own.</summary>
    public IActionSink ActionSink;

    private readonly List<TileObject> adjoinBuffer = new(4);
    // The four neighbours of the truck's cell in serving order, looked up once per cell and heading.
    private readonly TileObject?[] around = new TileObject?[4];
    private readonly RoadDirection[] aroundSide = new RoadDirection[4];
    private GridPos aroundPos;
    private RoadDirection aroundHeading;
    private bool aroundValid;
    private readonly List<TileIndicatorData> indicatorPool = new();

    public GameLogic(IActionSink? sink = null) => ActionSink = sink ?? new GameActionCollector();

    public bool TruckWrongPos { get; private set; }
    public bool DestNotFull { get; private set; }
    public IReadOnlyList<RoadTile> RoadPathList => roadPathList;

    /// <summary>
    /// Drives the truck over the tables. The truck and the objects must have been reset. With
    /// <paramref name="withRecords"/> every step and service is handed to <see cref="ActionSink"/> as a record and
    /// the movement records are returned (the same list is reused by the next run); whoever shows the drive
    /// decides what to make of them. Objects that act on the drive (switches, moving road) are handed this drive
    /// when they serve the truck.
    /// </summary>
    public List<GameAction> Rungame(Truck truck, Dictionary<GridPos, TileObject> tileObjects,
        Dictionary<GridPos, RoadTile> roadList, GridPos endPos, bool withRecords)
    {
        this.truck = truck;
        TileObjectDic = tileObjects;
        RoadDic = roadList;
        this.endPos = endPos;
        startPos = truck.Pos;
        ClearIndicators();
        recording = withRecords;
        TruckWrongPos = DestNotFull = false;
        currTruckActions.Clear();
        count = 0;
        aroundValid = false;
        RunStateMachine();
        return currTruckActions;
    }

    private void RunStateMachine()
    {
        currentState = TruckState.TruckTileInteract;
        gameClear = false;
        roadPathList.Clear();
        while (currentState != TruckState.GameStop && currentState != TruckState.None)
        {
            nextState = TruckState.None;
            switch (currentState)
            {
                case TruckState.TruckTileInteract: TruckTileInteract(); break;
                case TruckState.SourceInteract: SourceInteract(); break;
                case TruckState.EtcBfDestInteract: NeighbourInteract(InteractType.EtcBfDest); break;
                case TruckState.DestInteract: NeighbourInteract(InteractType.Destination); break;
                case TruckState.EtcInteract: NeighbourInteract(InteractType.Etc); break;
                case TruckState.Move: Move(); break;
                case TruckState.GameEndCheck: GameEndCheck(); break;
                case TruckState.PrevTruckTileInteract: PrevTruckTileInteract(); break;
            }
            ChangeState(nextState);
        }
    }

    private void ChangeState(TruckState state)
    {
        if (state == TruckState.None) Log.Error("nextState not changed");
        currentState = state;
    }

    public bool ActuateTileObject(GridPos pos)
    {
        if (!TileObjectDic.TryGetValue(pos, out var obj)) return false;
        // Only a road piece turns when switched; the record is built only when recording, so a silent drive makes no garbage.
        if (obj.Actuate() && recording && obj is RoadTile turned)
            ActionSink.AddAction(new GameAction_RotateHarryPotter(turned, turned.FixedDirFrom, turned.FixedDirTo));
        return true;
    }

    public bool IsEmpty(GridPos pos) =>
        truck.Pos != pos && !TileObjectDic.ContainsKey(pos) && !RoadDic.ContainsKey(pos);

    public void ChangeObjectPos(TileObject obj, GridPos oldPos, GridPos newPos)
    {
        aroundValid = false;
        TileObjectDic.Remove(oldPos);
        if (!TileObjectDic.TryAdd(newPos, obj)) Log.Error("Object moved onto an occupied cell");
    }

    private void TruckTileInteract()
    {
        if (!TileObjectDic.TryGetValue(truck.Pos, out var obj))
        {
            nextState = TruckState.SourceInteract;
            return;
        }
        if (obj.InteractType == InteractType.OverTruck && obj.Interactable(truck))
        {
            var before = truck.Pos;
            InteractTile(obj, RoadDirection.None);
            if (truck.Pos != before)
            {
                nextState = TruckState.TruckTileInteract;
                return;
            }
        }
        nextState = obj.AllowInteractOtherOn ? TruckState.SourceInteract : TruckState.Move;
    }

    // Behind, then the left-hand side, ahead and the right-hand side, turning clockwise.
    private List<TileObject> GetTruckAdjoinTileObjects(InteractType interactType)
    {
        if (!aroundValid || aroundPos != truck.Pos || aroundHeading != truck.PrevDir) LookAround();
        adjoinBuffer.Clear();
        for (int i = 0; i < 4; i++)
        {
            var obj = around[i];
            if (obj == null || obj.InteractType != interactType) continue;
            adjoinBuffer.Add(obj);
            AddFail(obj.GetPos(), aroundSide[i]);
        }
        return adjoinBuffer;
    }

    private void LookAround()
    {
        var d = truck.PrevDir.Opposite();
        for (int i = 0; i < 4; i++)
        {
            around[i] = TileObjectDic.TryGetValue(truck.Pos + d.Step(), out var obj) ? obj : null;
            aroundSide[i] = d.Opposite();
            d = d.GetRight();
        }
        aroundPos = truck.Pos;
        aroundHeading = truck.PrevDir;
        aroundValid = true;
    }

    private void SourceInteract()
    {
        var sources = GetTruckAdjoinTileObjects(InteractType.Source);
        TileObject? only = null;
        int usable = 0;
        for (int i = 0; i < sources.Count; i++)
        {
            if (!sources[i].Interactable(truck)) continue;
            usable++;
            only = sources[i];
        }
        // Two usable sources at once serve none: the truck cannot choose.
        if (usable == 1 && only != null)
        {
            var d = only.GetPos().GetDirectionPosTo(truck.Pos);
            AddSuccess(only.GetPos(), d);
            InteractTile(only, d);
        }
        nextState = TruckState.EtcBfDestInteract;
    }

    private void NeighbourInteract(InteractType type)
    {
        var list = GetTruckAdjoinTileObjects(type);
        for (int i = 0; i < list.Count; i++)
        {
            var obj = list[i];
            // Earlier services in this loop have already changed the truck's water.
            if (!obj.Interactable(truck)) continue;
            var d = obj.GetPos().GetDirectionPosTo(truck.Pos);
            AddSuccess(obj.GetPos(), d);
            InteractTile(obj, d);
        }
        switch (type)
        {
            case InteractType.EtcBfDest: nextState = TruckState.DestInteract; break;
            case InteractType.Destination: nextState = TruckState.EtcInteract; break;
            case InteractType.Etc: nextState = TruckState.Move; break;
            default:
                Log.Error("You should not come here");
                nextState = TruckState.GameStop;
                break;
        }
    }

    private void InteractTile(TileObject tile, RoadDirection indicatorDir)
    {
        tile.Interact(truck, this);
        if (!recording) return;
        var tank = truck.WaterHolder;
        var record = GameAction.MakeTileInteractAction(tile.ObjectType, truck, new ActionInfo(tank.WaterType, tank.Amount),
            tile, new ActionInfo(tile.WaterType, tile.Amount), indicatorDir);
        if (record != null) ActionSink.AddAction(record);
    }

    private void PrevTruckTileInteract()
    {
        if (TileObjectDic.TryGetValue(truck.PrevPos, out var obj)
            && obj.InteractType == InteractType.PassTruck && obj.Interactable(truck))
            InteractTile(obj, RoadDirection.None);
        nextState = TruckState.TruckTileInteract;
    }

    private void Move()
    {
        count++;
        if (count > MaxMoveCount)
        {
            nextState = TruckState.GameEndCheck;
            return;
        }
        var p = truck.Pos;
        if (p == endPos)
        {
            nextState = TruckState.GameEndCheck;
            return;
        }

        TileObject current;
        if (RoadDic.TryGetValue(p, out var road))
        {
            current = road;
            if (p != startPos) roadPathList.Add(road);
        }
        else if (TileObjectDic.TryGetValue(p, out var obj)) current = obj;
        else
        {
            nextState = TruckState.GameEndCheck;
            return;
        }

        TileObject? previous = TileObjectDic.TryGetValue(truck.PrevPos, out var prevObj) ? prevObj
            : RoadDic.TryGetValue(truck.PrevPos, out var prevRoad) ? prevRoad : null;
        if (previous != null && !current.CanGoFrom(previous))
        {
            nextState = TruckState.GameEndCheck;
            return;
        }

        var back = truck.PrevDir.Opposite();
        var exit = current.GetNextDirectionComeFrom(back);
        var next = current.GetNextPosComeFrom(back);
        TileObject? nextPiece = RoadDic.TryGetValue(next, out var nextRoad) ? nextRoad
            : TileObjectDic.TryGetValue(next, out var nextObj) ? nextObj : null;

        // A landing is reached only by being thrown.
        if (nextPiece != null && nextPiece.Kind.Passage == RoadPassage.Landing && current.Kind.Exit != TruckExit.Throw)
        {
            nextState = TruckState.GameEndCheck;
            return;
        }
        if (nextPiece != null) current.TruckHeadsFor(nextPiece);
        if (exit == RoadDirection.None)
        {
            nextState = TruckState.GameEndCheck;
            return;
        }

        truck.PrevPos = p;
        truck.Pos = next;
        truck.PrevDir = exit;
        nextState = TruckState.TruckTileInteract;

        if (recording && nextPiece != null) RecordMove(current, nextPiece, exit, next);
    }

    private void RecordMove(TileObject current, TileObject nextPiece, RoadDirection exit, GridPos next)
    {
        if (current.Kind.Exit == TruckExit.Tunnel && nextPiece.Kind.Exit == TruckExit.Tunnel)
        {
            ActionSink.AddAction(new GameAction_TruckTunnel(truck, false));
            AddMovement(new GameAction_TruckTeleport(truck, next));
            return;
        }
        if (current.Kind.Exit == TruckExit.Throw)
        {
            ActionSink.AddAction(new GameAction_TruckTrampoline(truck, next));
            return;
        }
        if (nextPiece.Kind.Exit == TruckExit.Tunnel) ActionSink.AddAction(new GameAction_TruckTunnel(truck, true));
        AddMovement(new GameAction_TruckMove(truck, exit));
        var then = nextPiece.GetNextDirectionComeFrom(exit.Opposite());
        if (then != RoadDirection.None) AddMovement(new GameAction_TruckMove(truck, then));
    }

    private void AddMovement(GameAction action)
    {
        ActionSink.AddAction(action);
        currTruckActions.Add(action);
    }

    private void GameEndCheck()
    {
        DestNotFull = false;
        foreach (var entry in TileObjectDic)
        {
            if (entry.Value.IsShortOfWater)
            {
                DestNotFull = true;
                break;
            }
        }
        TruckWrongPos = truck.Pos != endPos;
        gameClear = !TruckWrongPos && !DestNotFull;
        nextState = TruckState.GameStop;
    }

    /// <summary>The indicator entry of an object, made with empty lists when it has none yet.</summary>
    public TileIndicatorData GetIndicatorData(GridPos pos)
    {
        if (IndicatorDataDic.TryGetValue(pos, out var data)) return data;
        if (indicatorPool.Count > 0)
        {
            data = indicatorPool[^1];
            indicatorPool.RemoveAt(indicatorPool.Count - 1);
            data.Recycle(pos);
        }
        else data = new TileIndicatorData(pos);
        IndicatorDataDic.Add(pos, data);
        return data;
    }

    private void AddFail(GridPos pos, RoadDirection d)
    {
        var data = GetIndicatorData(pos);
        if (!data.FailList.Contains(d)) data.FailList.Add(d);
    }

    private void AddSuccess(GridPos pos, RoadDirection d)
    {
        var data = GetIndicatorData(pos);
        data.FailList.Remove(d);
        if (!data.SuccessList.Contains(d)) data.SuccessList.Add(d);
    }

    // Entries of the last run go back to the pool; callers read the table only until the next run.
    private void ClearIndicators()
    {
        foreach (var entry in IndicatorDataDic) indicatorPool.Add(entry.Value);
        IndicatorDataDic.Clear();
    }
}
