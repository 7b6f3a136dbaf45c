using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Editor;

/// <summary>Size, turning, saving and loading, and handing the board to test play and taking it back.</summary>
public sealed partial class StageEditor
{
    public void UpWidth() => Resize(1, 0);
    public void DownWidth() => Resize(-1, 0);
    public void UpHeight() => Resize(0, 1);
    public void DownHeight() => Resize(0, -1);

    private void Resize(int dx, int dy)
    {
        if (touchBlock) { Refuse("Answer the question first"); return; }
        int w = tileMap.Width, h = tileMap.Height;
        if (dx != 0) tileMap.ScaleWidth(dx, MaxMapSize);
        if (dy != 0) tileMap.ScaleHeight(dy, MaxMapSize);
        if (tileMap.Width == w && tileMap.Height == h)
        {
            Refuse($"The board stays {w} × {h}: sides go from 1 to {MaxMapSize - 1}");
            return;
        }
        if (tileMap.StartPos == tileMap.GetEndPos())
        {
            Show(record);
            Refuse("The board cannot shrink further: the start and the end would share a cell");
            return;
        }
        LeaveChoosing();
        Commit($"Board {tileMap.Width} × {tileMap.Height}");
    }

    /// <summary>Turns the whole stage a quarter to the right.</summary>
    public void TurnRight()
    {
        if (touchBlock) { Refuse("Answer the question first"); return; }
        var s = new MapSerializer(stages);
        s.SetMapInfo(Record);
        try
        {
            s.TurnRightInfoData();
        }
        catch (Exception e) when (e is StageFormatException or InvalidOperationException or ArgumentException)
        {
            Refuse("The stage cannot be turned: " + e.Message);
            return;
        }
        LeaveChoosing();
        tileMap.Load((MapInfoVerB)s.Info);
        Commit("Turned a quarter to the right");
    }

    /// <summary>Removes every object of the board.</summary>
    public void InvokeRemoveAll()
    {
        if (touchBlock) { Refuse("Answer the question first"); return; }
        if (tileMap.TileObjects.Count == 0) { Refuse("The board has no objects"); return; }
        LeaveChoosing();
        tileMap.RemoveAllTileObjects();
        Commit("Removed every object");
    }

    /// <summary>Makes a road the stage's stored solution (a cleared test play, a road the search found).</summary>
    public void SetSolution(IReadOnlyList<SolutionRoad> road, string status)
    {
        tileMap.SetSolutionRoads(road.Select(r => new SolutionRoad(r.pos, r.dirFrom, r.dirTo)).ToList());
        Commit(status);
    }

    // ---- saving ----

    /// <summary>
    /// Saves under <see cref="FileName"/>, or first asks (<see cref="PendingSave"/>) when that name is taken
    /// or the stored road does not clear the board.
    /// </summary>
    public void SaveStage()
    {
        if (touchBlock) return;
        if (StageNames.Problem(FileName) is { } problem) { Refuse("Not saved: " + problem); return; }
        bool exists = serializer.IsStageExist(FileName);
        bool shipped = IsShipped(FileName);
        string? solution = SolutionCheck switch
        {
            StageValidChecker.Outcome.Passed => null,
            StageValidChecker.Outcome.NoSolution => "It has no stored road yet (test-play it to make one).",
            _ => "Its stored road does not clear the board any more.",
        };
        if (!exists && solution == null)
        {
            RealSaveStage();
            return;
        }
        PendingSave = new SaveQuestion(FileName, exists, shipped, solution);
        touchBlock = true;
        Status = "Save \"" + FileName + "\"? Enter saves, Esc does not";
    }

    /// <summary>Writes the board to the data folder under <see cref="FileName"/> (a shipped stage's file is never touched).</summary>
    public bool RealSaveStage()
    {
        PendingSave = null;
        touchBlock = false;
        if (StageNames.Problem(FileName) is { } problem) { Refuse("Not saved: " + problem); return false; }
        var s = new MapSerializer(stages);
        var rec = Record;
        rec.StageName = FileName.ToLowerInvariant();
        s.SetMapInfo(rec);
        try
        {
            s.Serialize(FileName);
        }
        catch (Exception e) when (e is StageFormatException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Refuse("Not saved: " + (e is StageFormatException f ? f.Problem : e.Message));
            return false;
        }
        record.StageName = rec.StageName;
        Status = $"Saved \"{FileName}\"" + (HasSolution ? " with its solution" : " (no solution yet)");
        Saved?.Invoke(FileName);
        return true;
    }

    public void ClosePopup()
    {
        PendingSave = null;
        touchBlock = false;
    }

    // ---- loading ----

    /// <summary>Loads a stage by name onto the board; a name that does not load changes nothing but the name field.</summary>
    public bool LoadStage(string name)
    {
        FileName = name;
        if (StageNames.Problem(name) is { } problem) { Refuse($"Cannot load \"{name}\": {problem}"); return false; }
        MapInfoVerB? loaded;
        try
        {
            loaded = new MapSerializer(stages).LoadMapInfo(name);
        }
        catch (Exception e) when (e is StageFormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Refuse($"Cannot load \"{name}\": " + (e is StageFormatException f ? f.Problem : e.Message));
            return false;
        }
        if (loaded == null) { Refuse($"There is no stage named \"{name}\""); return false; }
        if (loaded.MapWidth is < 1 or >= MaxMapSize || loaded.MapHeight is < 1 or >= MaxMapSize)
        {
            Refuse($"\"{name}\" is {loaded.MapWidth} × {loaded.MapHeight}; the editor takes up to {MaxMapSize - 1} a side");
            return false;
        }
        GenerateStage(loaded);
        Status = $"Loaded \"{name}\"" + (HasSolution ? " with its solution" : " (it has no solution)");
        return true;
    }

    /// <summary>Builds a record on the board as a fresh start of the history.</summary>
    public void GenerateStage(MapInfoVerB info)
    {
        if (!string.IsNullOrEmpty(info.StageName) && FileName.Length == 0) FileName = info.StageName.ToLowerInvariant();
        LeaveChoosing();
        touchBlock = false;
        PendingSave = null;
        Show(info);
        history.Reset(Text(record));
    }

    // ---- test play ----

    /// <summary>The board as a test play request: its record under the stage's name, and the undo list to come back to.</summary>
    public TestPlayRequest StartGame()
    {
        var rec = Record;
        rec.StageName = FileName.ToLowerInvariant();
        return new TestPlayRequest(rec, history);
    }

    /// <summary>The test play the board came back from was cleared.</summary>
    public bool LastTestPlayCleared { get; private set; }

    /// <summary>
    /// Scene start: takes back a board handed to test play, and the road that cleared it (the result, when
    /// it was cleared) as its solution. False when no board was handed over.
    /// </summary>
    public bool TakeBackFromTestPlay(TestPlayRequest? request, TestPlayResult? result)
    {
        LastTestPlayCleared = false;
        if (request == null) return false;
        var info = request.Board;
        FileName = info.StageName;
        GenerateStage(info);
        history = request.History;
        // The stored form keeps the board's own cells: the outer cells are laid by the stage itself.
        var road = result?.ClearingRoad.Where(c => StageFormatRules.IsInside(info, c.pos)).ToList();
        if (road is { Count: > 0 })
        {
            LastTestPlayCleared = true;
            SetSolution(road, $"Test play cleared: its road of {road.Count} cells is the solution");
        }
        else Status = "Back from test play (not cleared; the solution is unchanged)";
        return true;
    }

    // A board being made may break the stage rules for a while (a solution cell a resize cut off): copies
    // are read without the rules, which saving and test play apply.
    private static MapInfoVerB Clone(MapInfoVerB info) => FromText(Text(info));
    private static MapInfoVerB FromText(string text)
    {
        var info = SafeXml.Deserialize<MapInfoVerB>(new StringReader(text), "editor board");
        info.StageName ??= "";
        return info;
    }
    private static string Text(MapInfoVerB info) => StageXml.ToText(info);
}
