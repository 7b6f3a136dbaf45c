/*
 * Drives a UI context frame by frame with scripted pointer, wheel and key input, then checks
 * clicks, scaling, popups, scrolling and text entry. A test sets the input on its Harness and
 * calls Frame, which declares the widgets again through a callback and closes the input frame.
 * Widget results come back inside that callback, so tests gather them in captured counters, lists
 * or strings. A click therefore spans several frames, with the button state changed before each of
 * them.
 */
using System.Numerics;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Engine.Tests;

public class UiTests
{
    private sealed class Harness
    {
        public readonly InputState Input = new();
        public readonly UiContext Ui = new();
        public int Width = 1280, Height = 720;

        /// <summary>
        /// The order matters: popups come after the widgets they cover, and the input frame ends
        /// last, once everything has read it.
        /// </summary>
        public void Frame(Action<UiContext> gui)
        {
            Ui.Begin(Input, Width, Height);
            gui(Ui);
            Ui.DrawPopups();
            Ui.End();
            Input.EndFrame();
        }

        /// <summary>
        /// Only stores the state; widgets see it at the next Frame, so each step of a gesture needs
        /// a call to both.
        /// </summary>
        public void Pointer(float x, float y, bool down)
        {
            Input.SetPointer(new Vector2(x, y));
            Input.SetButton(PointerButton.Left, down);
        }
    }

    private static readonly UiRect Play = new(100, 100, 200, 80);

    [Theory]
    [InlineData(150, 140, 150, 140, true)]   // press and release on it
    [InlineData(150, 140, 600, 600, false)]  // dragged off before release
    [InlineData(600, 600, 150, 140, false)]  // pressed elsewhere, released on it
    public void ButtonClicksOnlyWhenPressedAndReleasedOverIt(float px, float py, float rx, float ry, bool clicks)
    {
        // Hover, press, move, release, one frame each. The extra frame at the end would raise the
        // count above one if a release were reported twice.
        var h = new Harness();
        int clicked = 0;
        void Gui(UiContext ui) { if (ui.Button("play", Play, "Play")) clicked++; }
        h.Pointer(px, py, false); h.Frame(Gui);
        h.Pointer(px, py, true); h.Frame(Gui);
        h.Pointer(rx, ry, true); h.Frame(Gui);
        h.Pointer(rx, ry, false); h.Frame(Gui);
        h.Frame(Gui);
        Assert.Equal(clicks ? 1 : 0, clicked);
    }

    [Fact]
    public void WidgetsScaleWithTheWindowHeight()
    {
        // The scale is 1080 / 720 = 1.5, so the layout stays 1280 units wide (1920 / 1.5).
        var h = new Harness { Width = 1920, Height = 1080 };
        int clicked = 0;
        void Gui(UiContext ui) { if (ui.Button("play", Play, "Play")) clicked++; }
        // (150, 140) in reference units is (225, 210) in a full-HD window.
        h.Pointer(225, 210, true); h.Frame(Gui);
        h.Pointer(225, 210, true); h.Frame(Gui);
        h.Pointer(225, 210, false); h.Frame(Gui);
        Assert.Equal(1, clicked);
        Assert.Equal(1.5f, h.Ui.Scale, 4);
        Assert.Equal(1280f, h.Ui.Width, 2);
        // Draw commands are in window pixels: Play at (100, 100, 200, 80) times 1.5 gives (150,
        // 150, 300, 120).
        var face = h.Ui.Commands.First(c => c.Kind == UiCommandKind.Rect);
        Assert.Equal(new UiRect(150, 150, 300, 120), face.Rect);
    }

    [Fact]
    public void OpenPopupTakesThePointerFromWidgetsBelowAndItsBackgroundClosesIt()
    {
        var h = new Harness();
        int below = 0, inside = 0;
        // Declared before it is assigned because the drawing callback sets the bounds of the popup
        // it belongs to.
        Popup? popup = null;
        popup = new Popup("Hint", ui =>
        {
            popup!.Bounds = new UiRect(500, 300, 300, 200);
            if (ui.Button("ok", new UiRect(550, 400, 200, 60), "OK")) inside++;
        });
        popup.OnBackground = () => h.Ui.Popups.Close(popup);
        void Gui(UiContext ui) { if (ui.Button("play", Play, "Play")) below++; }
        h.Ui.Popups.Push(popup);

        void Click(float x, float y)
        {
            h.Pointer(x, y, false); h.Frame(Gui);
            h.Pointer(x, y, true); h.Frame(Gui);
            h.Pointer(x, y, false); h.Frame(Gui);
        }
        // Lands on the OK button (x 550 to 750, y 400 to 460). OK only counts, so the popup is
        // still open and still claims the pointer.
        Click(600, 420);
        Assert.Equal(1, inside);
        Assert.True(h.Ui.WantsPointer);
        Click(150, 140); // on the play button, but under the popup's background
        Assert.Equal(0, below);
        Assert.False(h.Ui.Popups.IsOpen(popup));
        // The same point reaches the play button now that the popup is gone.
        Click(150, 140);
        Assert.Equal(1, below);
    }

    [Fact]
    public void PointerOverAPanelIsKeptFromTheBoard()
    {
        var h = new Harness();
        void Gui(UiContext ui) => ui.Panel(new UiRect(0, 600, 1280, 120));
        // The panel covers y 600 to 720, so 650 is on it and 300 is well clear of it.
        h.Pointer(640, 650, false); h.Frame(Gui);
        Assert.True(h.Ui.WantsPointer);
        h.Pointer(640, 300, false); h.Frame(Gui);
        Assert.False(h.Ui.WantsPointer);
    }

    /// <summary>
    /// Width and height are the window size divided by the scale: for 720 x 1280, 720 / 0.703125 =
    /// 1024 and 1280 / 0.703125 = 1820.44.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(2560, 720, 1f, 2560f, 720f)]
    // Small or narrow windows come down only to the layout's smallest space, which they still show whole.
    [InlineData(640, 360, 0.625f, 1024f, 576f)]
    [InlineData(720, 1280, 0.703125f, 1024f, 1820.44f)]
    public void LayoutFitsInsideAnyWindowShape(int w, int h, float scale, float width, float height)
    {
        var ui = new UiContext();
        ui.Begin(new InputState(), w, h);
        Assert.Equal(scale, ui.Scale, 4);
        Assert.Equal(width, ui.Width, 1);
        Assert.Equal(height, ui.Height, 1);
    }

    [Fact]
    public void AnchoredRectanglesStickToTheirCorner()
    {
        var h = new Harness { Width = 2560, Height = 720 };
        // An empty frame is enough to give the context its window size, which Anchored measures
        // from.
        h.Frame(_ => { });
        var r = h.Ui.Anchored(1, 1, 170, 64, -16, -16);
        Assert.Equal(new UiRect(2560 - 170 - 16, 720 - 64 - 16, 170, 64), r);
    }

    private static readonly UiRect ListView = new(0, 100, 200, 300);

    /// <summary>
    /// Twenty rows, 50 units apart, make 1000 units of content in a 300-unit view, so the offset
    /// can reach 700. Rows are placed as if unscrolled; the scroll block shifts them.
    /// </summary>
    private static Action<UiContext> List(List<int> clicked) => ui =>
    {
        ui.BeginScroll("stages", ListView, 20 * 50);
        for (int i = 0; i < 20; i++)
            if (ui.Button($"s{i}", new UiRect(0, 100 + i * 50, 200, 40), $"{i}")) clicked.Add(i);
        ui.EndScroll();
    };

    [Fact]
    public void WheelScrollsAListWithinItsContent()
    {
        var h = new Harness();
        var clicked = new List<int>();
        var gui = List(clicked);
        h.Pointer(100, 200, false);
        // Three notches move 180 units, 60 a notch, and a negative wheel goes down the list.
        h.Input.AddWheel(-3f); h.Frame(gui);
        Assert.Equal(180f, h.Ui.ScrollOffset("stages"));
        // Twenty more turns ask for 3600 units, far past the end, so the offset must stop at 1000
        // - 300.
        for (int i = 0; i < 20; i++) { h.Input.AddWheel(-3f); h.Frame(gui); }
        Assert.Equal(700f, h.Ui.ScrollOffset("stages")); // content 1000, view 300
        h.Input.AddWheel(50f); h.Frame(gui);
        Assert.Equal(0f, h.Ui.ScrollOffset("stages"));
    }

    [Fact]
    public void ClickInAScrolledListHitsTheRowUnderThePointerAndHiddenRowsNever()
    {
        var h = new Harness();
        var clicked = new List<int>();
        var gui = List(clicked);
        // Row i is now drawn at 100 + 50 * i - 500, which puts row 10 at y 100 to 140.
        h.Ui.SetScrollOffset("stages", 500f);
        void Click(float x, float y)
        {
            h.Pointer(x, y, false); h.Frame(gui);
            h.Pointer(x, y, true); h.Frame(gui);
            h.Pointer(x, y, false); h.Frame(gui);
        }
        Click(100, 120);  // row 10 now sits at the top of the view
        Click(100, 60);   // above the view: row 8 would be here, but it is clipped away
        Assert.Equal(new[] { 10 }, clicked);
    }

    [Fact]
    public void DraggingAListScrollsItWithoutClickingTheRowItStartedOn()
    {
        var h = new Harness();
        var clicked = new List<int>();
        var gui = List(clicked);
        // The press is on row 4 (y 300 to 340). After a drag of 100 units that row has moved to y
        // 200 to 240, so the release is over it again; only the drag keeps this from being a
        // click.
        h.Pointer(100, 300, false); h.Frame(gui);
        h.Pointer(100, 300, true); h.Frame(gui);
        h.Pointer(100, 250, true); h.Frame(gui);
        h.Pointer(100, 200, true); h.Frame(gui);
        h.Pointer(100, 200, false); h.Frame(gui);
        Assert.Empty(clicked);
        Assert.Equal(100f, h.Ui.ScrollOffset("stages"));
    }

    [Fact]
    public void TextFieldTakesTypingOnlyWhileFocused()
    {
        var h = new Harness();
        string name = "begin";
        var field = new UiRect(10, 10, 300, 40);
        void Gui(UiContext ui) => ui.TextField("file", field, ref name);
        // Nothing has focus yet, so this character is dropped and does not turn up later.
        h.Input.AddText('x'); h.Frame(Gui);
        Assert.Equal("begin", name);
        h.Pointer(20, 20, true); h.Frame(Gui);
        h.Pointer(20, 20, false); h.Frame(Gui);
        // The click gave focus, so the text grows to "begin_12", and Backspace then takes it to
        // "begin_1".
        foreach (var c in "_12") h.Input.AddText(c);
        h.Frame(Gui);
        h.Input.SetKey(Key.Backspace, true); h.Frame(Gui);
        h.Input.SetKey(Key.Backspace, false);
        // Enter ends the editing, which is why the 'z' typed afterwards is lost.
        h.Input.SetKey(Key.Enter, true); h.Frame(Gui);
        h.Input.SetKey(Key.Enter, false);
        h.Input.AddText('z'); h.Frame(Gui);
        Assert.Equal("begin_1", name);
        Assert.False(h.Ui.IsEditingText);
    }
}
