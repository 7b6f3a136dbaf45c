using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Board;

/// <summary>The stage editor's operations on the board: ends, cells, size, truck and writing the stage back.</summary>
public sealed partial class TileMap
{
    public void SetStartPos(GridPos pos) => startPos = pos;
    public void SetEndPos(GridPos pos) => endPos = pos;

    public TileScript AddNewTile(GridPos pos)
    {
        var tile = Builder.GenerateTile(pos, width, height);
        AddTile(tile);
        return tile;
    }

    /// <summary>Puts a cell made elsewhere (a water cell, for instance) on the board.</summary>
    public void AddTile(TileScript tile)
    {
        if (tiles.ContainsKey(tile.Pos))
        {
            Log.Error("A second cell for " + tile.Pos);
            return;
        }
        tiles.Add(tile.Pos, tile);
    }

    public void RemoveTileOnly(GridPos pos)
    {
        if (!tiles.Remove(pos, out var tile)) return;
        Builder.DestroyTile(tile);
    }

    /// <summary>Turns a cell back into land; an object on it is rebuilt on the new cell.</summary>
    public void ReplaceTileIfIsTileWater(GridPos pos, out bool tileObjRemoved)
    {
        RemoveTileOnly(pos);
        var tile = AddNewTile(pos);
        tileObjRemoved = false;
        if (!tileObjects.TryGetValue(pos, out var obj)) return;
        // One object a cell: the rebuilt object replaces the old one instead of doubling it.
        var record = StageObjectParams.ToInfo(obj.GenerateInfo());
        RemoveTileObject(obj);
        AddNewTileObject(record, pos, true);
        tile.TileObject = tileObjects.GetValueOrDefault(pos);
        tileObjRemoved = true;
    }

    public void ScaleWidth(int dx, int max)
    {
        int next = Math.Clamp(dx + width, 1, Math.Max(1, max - 1));
        bool outerListed = DetachOuterTiles();
        for (int x = width; x < next; x++)
            for (int y = 0; y < height; y++) AddNewTile(new GridPos(x, y));
        for (int x = next; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                RemoveTileObjectAtIfExists(new GridPos(x, y));
                RemoveTileOnly(new GridPos(x, y));
            }
        width = next;
        RepositionAllObjects();
        if (outerListed) AddOuterTileIntoTiles();
    }

    public void ScaleHeight(int dy, int max)
    {
        int next = Math.Clamp(dy + height, 1, Math.Max(1, max - 1));
        bool outerListed = DetachOuterTiles();
        for (int y = height; y < next; y++)
            for (int x = 0; x < width; x++) AddNewTile(new GridPos(x, y));
        for (int y = next; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                RemoveTileObjectAtIfExists(new GridPos(x, y));
                RemoveTileOnly(new GridPos(x, y));
            }
        height = next;
        RepositionAllObjects();
        if (outerListed) AddOuterTileIntoTiles();
    }

    // An outer cell may stand where the resize puts a new inner cell; it is put back once it has moved.
    private bool DetachOuterTiles()
    {
        bool listed = false;
        foreach (var outer in new[] { startOuterTile, endOuterTile })
        {
            if (outer == null || !tiles.TryGetValue(outer.Pos, out var t) || !ReferenceEquals(t, outer)) continue;
            tiles.Remove(outer.Pos);
            listed = true;
        }
        return listed;
    }

    public void RepositionAllObjects()
    {
        foreach (var entry in tiles)
            if (entry.Value != startOuterTile && entry.Value != endOuterTile)
                Builder.MoveTile(entry.Value, width, height);
        if (startOuterTile != null) RepositionOuterTile(startOuterTile, ref startPos, endPos);
        if (endOuterTile != null) RepositionOuterTile(endOuterTile, ref endPos, startPos);
        if (truck != null && startOuterTile != null)
        {
            truck.StartPos = startOuterTile.Pos;
            truck.mapWidth = width;
            truck.mapHeight = height;
            ResetTruck();
        }
    }

    /// <summary>Moves a road end that a resize left inside the board back to an edge, and its outer cell with it.</summary>
    public void RepositionOuterTile(TileScript tile, ref GridPos pos, GridPos oppositePos)
    {
        pos = new GridPos(Math.Clamp(pos.X, 0, width - 1), Math.Clamp(pos.Y, 0, height - 1));
        if (pos.X > 0 && pos.X < width - 1 && pos.Y > 0 && pos.Y < height - 1)
        {
            if (oppositePos.X + 1 == width)
                pos = oppositePos.Y == pos.Y ? pos with { Y = height - 1 } : pos with { X = width - 1 };
            else pos = pos with { X = width - 1 };
        }
        var outer = GetOuterTilePos(pos, width, height);
        if (tiles.TryGetValue(tile.Pos, out var listed) && ReferenceEquals(listed, tile))
        {
            tiles.Remove(tile.Pos);
            tile.Pos = outer;
            tiles.TryAdd(outer, tile);
        }
        else tile.Pos = outer;
        Builder.MoveTile(tile, width, height);
    }

    /// <summary>The truck's capacity steps 1, 2, 3 and back to 1.</summary>
    public void ChangeTruckSize()
    {
        if (truck == null || startOuterTile == null) return;
        int next = truck.WaterHolder.Max + 1;
        if (next > 3) next = 1;
        truck.Init(next, startOuterTile.Pos, width, height);
        TruckResetDel?.Invoke(truck);
    }

    /// <summary>Writes the board into the serializer's record: objects, water cells, size, ends, name, truck and solution.</summary>
    public void PutMapDataIntoMapSerializer(MapSerializer serializer, string stageName)
    {
        serializer.RemoveAllObject();
        foreach (var entry in tileObjects) serializer.AddTileObject(StageObjectParams.ToInfo(entry.Value.GenerateInfo()));
        foreach (var entry in tiles)
            if (entry.Value is TileWater) serializer.SetWater(entry.Key);
        serializer.SetWidth(width);
        serializer.SetHeight(height);
        serializer.SetStartPos(startPos);
        serializer.SetEndPos(endPos);
        serializer.SetName(stageName);
        if (truck != null) serializer.SetTruckSize(truck.WaterHolder.Max);
        serializer.SetSolution(solutionRoads);
    }
}
