/*
 * Checks which pointer areas hear enter, exit, down, up and click as the pointer moves and presses
 * over a row of three cells. Board builds the row under a fixed camera and writes what the cells
 * raise into one shared list, so that order across cells can be compared. Pointer then plays one
 * frame at a time at places that ScreenOf projects from the cells' centres. The stacked boxes test
 * calls Pick directly and needs no such frames.
 */
using System.Numerics;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Engine.Tests;

public class PointerTests
{
    private static (TestHost T, EmptyScene Scene, List<string> Events, PointerArea[] Cells) Board()
    {
        var t = new TestHost();
        var scene = t.Scene();
        scene.Camera.OrthographicSize = 100f;
        scene.Camera.SetOrbit(Vector3.Zero, 60f, 0f, 500f);
        var events = new List<string>();
        var cells = new PointerArea[3];
        for (int x = 0; x < 3; x++)
        {
            var n = scene.Root.AddChild($"cell{x}");
            n.LocalPosition = new Vector3(32 * (x - 1), 0, 0);
            var a = cells[x] = n.AddComponent<PointerArea>();
            // A for loop shares one x between its turns, so handlers that captured it would all
            // report cell3; this local gives each cell its own text.
            string name = $"cell{x}";
            a.Down += _ => events.Add($"down {name}");
            a.Enter += _ => events.Add($"enter {name}");
            a.Exit += _ => events.Add($"exit {name}");
            a.Up += _ => events.Add($"up {name}");
            a.Click += _ => events.Add($"click {name}");
        }
        return (t, scene, events, cells);
    }

    private static Vector2 ScreenOf(EmptyScene s, int x) => ToV2(s.Camera.WorldToScreen(new Vector3(32 * (x - 1), 0, 0)));
    private static Vector2 ToV2(Vector3 v) => new(v.X, v.Y);

    private static void Pointer(TestHost t, Vector2 at, bool down)
    {
        // Position and button are both set before the step, so the frame sees them as one state.
        t.Host.Input.SetPointer(at);
        t.Host.Input.SetButton(PointerButton.Left, down);
        t.Step(1f / 60f);
    }

    [Fact]
    public void DragAcrossCellsReportsDownEnterAndTheReleaseToTheFirstCell()
    {
        var (t, s, events, _) = Board();
        using var _t = t;
        Pointer(t, ScreenOf(s, 0), false);
        Pointer(t, ScreenOf(s, 0), true);
        Pointer(t, ScreenOf(s, 1), true);
        Pointer(t, ScreenOf(s, 2), true);
        Pointer(t, ScreenOf(s, 2), false);
        // The press belongs to cell0: it gets the up though the pointer is over cell2, and no
        // click follows because press and release were on different cells.
        Assert.Equal(new[] { "enter cell0", "down cell0", "exit cell0", "enter cell1", "exit cell1", "enter cell2", "up cell0" }, events);
    }

    [Fact]
    public void ReleaseOnTheSameCellIsAClick()
    {
        var (t, s, events, _) = Board();
        using var _t = t;
        Pointer(t, ScreenOf(s, 1), true);
        Pointer(t, ScreenOf(s, 1), false);
        Assert.Equal(new[] { "enter cell1", "down cell1", "up cell1", "click cell1" }, events);
    }

    [Fact]
    public void SwitchedOffLayerAndCoveredCellsHearNothing()
    {
        var (t, s, events, cells) = Board();
        using var _t = t;
        cells[0].Layer = 3;
        s.Pointer.SetLayerEnabled(3, false);
        cells[1].Interactable = false;
        // The two cells are muted in different ways; the press lands on one and the release on the
        // other, so both ways are tried.
        Pointer(t, ScreenOf(s, 0), true);
        Pointer(t, ScreenOf(s, 1), false);
        Assert.Empty(events);
        Assert.Null(s.Pointer.Hovered);
    }

    [Fact]
    public void PressOnTheInterfaceDoesNotReachTheBoard()
    {
        var (t, s, events, _) = Board();
        using var _t = t;
        var at = ScreenOf(s, 1);
        var popup = new Popup("Shop", _ => { });
        t.Host.Ui.Popups.Push(popup);
        Pointer(t, at, false); // the popup marks the pointer as the interface's
        Pointer(t, at, true);
        Assert.DoesNotContain("down cell1", events);
    }

    [Fact]
    public void NearestOfStackedBoxesIsPicked()
    {
        var (t, s, _, cells) = Board();
        using var _t = t;
        var lid = s.Root.AddChild("lid");
        lid.LocalPosition = new Vector3(0, 20, 0);
        var top = lid.AddComponent<PointerArea>();
        var screen = ToV2(s.Camera.WorldToScreen(new Vector3(0, 20, 0)));
        // The lid is last in the array, so its place in the list cannot be what makes it win.
        Assert.Same(top, s.Pointer.Pick(new[] { cells[1], top }, s.Camera, screen));
    }
}
