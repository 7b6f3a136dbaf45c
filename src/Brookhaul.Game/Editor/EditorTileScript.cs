using System.Numerics;
using Brookhaul.Core.Board;
using Brookhaul.Core.Editor;
using Brookhaul.Core.Rules;
using Brookhaul.Engine.Cameras;
using Brookhaul.Engine.Input;

namespace Brookhaul.Game.Editor;

/// <summary>
/// Turns the pointer over the board into editor actions: the cell under it (inner cells and the start outer
/// cell, which sets the truck) is the hovered cell; a primary click is <see cref="StageEditor.ClickTile"/>, the
/// secondary button <see cref="StageEditor.RemovePositionObjects"/>. It never changes the board itself.
/// </summary>
internal sealed class EditorTileScript
{
    private readonly StageEditor editor;
    private GridPos pressed = GridPos.None;

    public EditorTileScript(StageEditor editor) => this.editor = editor;

    /// <summary>The cell under the pointer, or none.</summary>
    public GridPos Hovered { get; private set; } = GridPos.None;

    /// <summary>The cell nearest a point of the board plane, within half a cell; none when there is none.</summary>
    public static GridPos CellAt(TileMap map, Vector3 world)
    {
        var best = GridPos.None;
        float bestD = 16f * 16f;
        foreach (var p in Cells(map))
        {
            var w = Scene.MapGenerator.CalculateTileWorldPos(p, map.Width, map.Height);
            float dx = w.X - world.X, dz = w.Z - world.Z;
            float d = MathF.Max(dx * dx, dz * dz);
            if (d <= bestD) { bestD = d; best = p; }
        }
        return best;
    }

    /// <summary>The cells a click reaches: the board, and the start outer cell.</summary>
    public static IEnumerable<GridPos> Cells(TileMap map)
    {
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++) yield return new GridPos(x, y);
        if (map.StartOuterTilePos != GridPos.None) yield return map.StartOuterTilePos;
    }

    /// <summary>Once a frame, unless the interface has the pointer.</summary>
    public void Update(InputState input, OrthoCamera camera, bool pointerFree)
    {
        Hovered = pointerFree && camera.ScreenToBoard(input.PointerPosition, out var world) ? CellAt(editor.tileMap, world) : GridPos.None;
        if (!pointerFree) { pressed = GridPos.None; return; }
        // A click is a press and a release on the same cell, so a press that slides off does nothing.
        if (input.IsPressed(PointerButton.Left)) pressed = Hovered;
        if (input.IsReleased(PointerButton.Left))
        {
            if (pressed != GridPos.None && pressed == Hovered) editor.ClickTile(Hovered);
            pressed = GridPos.None;
        }
        if (input.IsPressed(PointerButton.Right) && Hovered != GridPos.None) editor.RemovePositionObjects(Hovered);
    }
}
