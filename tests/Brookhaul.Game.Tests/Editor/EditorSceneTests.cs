/*
 * Runs the map editor scene on a windowless host and checks what keys, clicks and typed text do to
 * the stage being edited. The constructor registers and loads the scene, then ticks until it is
 * up. Press and Click turn input into single frames, ClickCell first maps a grid cell to the
 * screen, and the tests read the result from the scene's editor.
 */
using System.Numerics;
using Brookhaul.Core.Editor;
using Brookhaul.Core.Rules;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;
using Brookhaul.Game.Editor;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.Editor;

/// <summary>The editor scene without a window: keys and clicks reach the editor the way a desk player gives them.</summary>
public sealed class EditorSceneTests : IDisposable
{
    private readonly TestRun run = new();
    private readonly GameHost host = new(new GameEngineLog());
    private readonly List<string> reports = new();

    public EditorSceneTests()
    {
        host.Scenes.Register(SceneNames.Editor, () => new MapEditorScene(run.Context, new EditorOptions { Report = reports.Add }));
        host.Scenes.Load(SceneNames.Editor);
        Tick(3);
    }

    public void Dispose()
    {
        // The host goes first, because its scene works on the context that belongs to the run.
        host.Shutdown();
        run.Dispose();
    }

    private MapEditorScene Scene => (MapEditorScene)host.Scenes.Active!;
    private StageEditor Editor => Scene.Editor;

    private void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) host.Tick(1f / 60f, 1280, 720);
    }

    /// <summary>
    /// Control is set before the key goes down, so the frame that sees the key also sees the
    /// modifier, and it is let go before the next stroke.
    /// </summary>
    private void Press(Key key, bool ctrl = false)
    {
        host.Input.SetKey(Key.LeftControl, ctrl);
        host.Input.SetKey(key, true);
        Tick();
        host.Input.SetKey(key, false);
        host.Input.SetKey(Key.LeftControl, false);
        Tick();
    }

    private void Click(Vector2 at, PointerButton button = PointerButton.Left)
    {
        // The pointer rests on the spot for a frame before the button goes down, so the press is
        // handled with the new position known.
        host.Input.SetPointer(at);
        Tick();
        host.Input.SetButton(button, true);
        Tick();
        host.Input.SetButton(button, false);
        Tick();
    }

    private void ClickCell(GridPos cell, PointerButton button = PointerButton.Left) => Click(Scene.CellToScreen(cell), button);

    [Fact]
    public void NumberKeysPickToolsAndClicksOnCellsPlaceAndRemove()
    {
        Assert.Contains("editor: ready", reports);
        Press(Key.D2);
        Assert.Equal(EditorType.Destination, Editor.type);
        ClickCell(new GridPos(2, 2));
        Assert.Contains(Editor.Record.TileObjects, o => o.Pos == new GridPos(2, 2) && o.ObjectType == TileObjectType.WaterDestination);
        ClickCell(new GridPos(2, 2), PointerButton.Right);
        Assert.Empty(Editor.Record.TileObjects);
        // Undo brings back the object the right click removed, and redo removes it again.
        Press(Key.Z, ctrl: true);
        Assert.Single(Editor.Record.TileObjects);
        Press(Key.Y, ctrl: true);
        Assert.Empty(Editor.Record.TileObjects);
    }

    [Fact]
    public void ShortcutsAreOffWhileTheNameFieldHasTheFocus()
    {
        var field = MapEditorScene.NameField;
        Click(new Vector2(field.X + field.W / 2, field.Y + field.H / 2));
        host.Input.AddText('a');
        // With the focus in the field neither key acts: the tool stays Source and the width stays
        // 5. After Enter gives up the focus, the same two keys pick Destination and widen the
        // board to 6.
        Press(Key.D2);
        Press(Key.Right);
        Assert.Equal(EditorType.Source, Editor.type);
        Assert.Equal(5, Editor.tileMap.Width);
        Assert.Equal("a", Editor.FileName);
        Press(Key.Enter);
        Press(Key.D2);
        Press(Key.Right);
        Assert.Equal(EditorType.Destination, Editor.type);
        Assert.Equal(6, Editor.tileMap.Width);
    }

    [Fact]
    public void EscapeEndsChoosingAndClosesTheSaveQuestion()
    {
        Press(Key.D8);
        // Three clicks on the same cell are needed, the last of which starts the choice of a
        // landing cell.
        ClickCell(new GridPos(1, 1));
        ClickCell(new GridPos(1, 1));
        ClickCell(new GridPos(1, 1)); // the trampoline: choose its landing
        Assert.True(Editor.SetSwitchPosition);
        Press(Key.Escape);
        Assert.False(Editor.SetSwitchPosition);

        Editor.FileName = "begin_1";
        // Saving under this name raises a question first, and the file must not exist after Escape
        // turns it down.
        Press(Key.S, ctrl: true);
        Assert.NotNull(Editor.PendingSave);
        Press(Key.Escape);
        Assert.Null(Editor.PendingSave);
        Assert.False(File.Exists(Path.Combine(run.Context.StageFolder, "begin_1.xml")));
    }
}
