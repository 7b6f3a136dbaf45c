/*
 * Checks the interface layout without drawing anything: how text is fitted to a box, how the scale
 * follows the window, how pieces are stacked, and what the layout audit counts. A fixed-width
 * Measure replaces the font, so the expected sizes can be worked out by hand. Audit tests run one
 * frame in order: Begin, the widgets, the popups, then the report. The classes at the end cover
 * windows below the smallest size and texts that run across each other.
 */
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Engine.Tests;

public class LayoutTests
{
    // A plain measure: every character 0.5 of the size wide, so the expected fits are easy to work out.
    private static float Measure(string text, float size) => text.Length * size * 0.5f;

    /// <summary>
    /// Each row is a text, its wished size, and the width and height of its box. The last two are
    /// too wide even at the smallest size of 12: the long word needs 34 × 6 = 204 in a box of 100,
    /// and "x" needs 6 in 5.
    /// </summary>
    public static TheoryData<string, float, float, float> Texts => new()
    {
        { "Play", 28, 200, 60 },
        { "Clear it without a failed run or a hint for the third star", 20, 240, 40 },
        { "Clear it without a failed run or a hint for the third star", 20, 240, 90 },
        { "Watch a tip \u2192 +1 hint", 28, 150, 50 },
        { "Muddy water and the washer: a truck carrying muddy water must pass a washer first", 22, 300, 200 },
        { "Supercalifragilisticexpialidocious", 30, 100, 30 },
        { "x", 40, 5, 5 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void FittedTextNeverLeavesItsBoxNorFallsUnderTheSmallestSize(string text, float size, float w, float h)
    {
        var fit = TextFit.Fit(text, size, w, h, 12f, Measure);
        Assert.True(fit.Size >= 12f, $"size {fit.Size}");
        Assert.True(fit.Size <= size);
        foreach (var line in fit.Lines) Assert.True(Measure(line, fit.Size) <= w + 0.01f, $"'{line}' at {fit.Size} is wider than {w}");
        if (!fit.Cut)
        {
            // Wrapping drops the space at a line break, so spaces are left out of the comparison.
            // The other characters must all be there unless the text was cut.
            Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal), string.Concat(fit.Lines).Replace(" ", "", StringComparison.Ordinal));
            // A box lower than 12 cannot hold even one line of the smallest size, so the limit is
            // never taken below 12.
            Assert.True(fit.Height <= MathF.Max(h, 12f) + 0.5f, $"{fit.Lines.Length} lines are {fit.Height} high in {h}");
        }
    }

    [Fact]
    public void TextShrinksBeforeItWrapsAndWrapsBeforeItIsCut()
    {
        // 20 characters at 20 px are 200 wide: in 160 the size comes down to 16.
        var shrunk = TextFit.Fit("abcdefghij klmnopqrs", 20, 160, 30, 12, Measure);
        Assert.Single(shrunk.Lines);
        Assert.Equal(16f, shrunk.Size);
        Assert.False(shrunk.Cut);
        // At 12 px it is still 120 wide: in 80 it takes two lines when the box is high enough...
        var wrapped = TextFit.Fit("abcdefghij klmnopqrs", 20, 80, 40, 12, Measure);
        Assert.Equal(["abcdefghij", "klmnopqrs"], wrapped.Lines);
        Assert.False(wrapped.Cut);
        // ...and is cut, with an ellipsis, only when it is not.
        var cut = TextFit.Fit("abcdefghij klmnopqrs", 20, 80, 14, 12, Measure);
        // A height of 14 has room for one line of 12 but not for two.
        Assert.Single(cut.Lines);
        Assert.True(cut.Cut);
        Assert.EndsWith("\u2026", cut.Lines[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(800, 500, 1.25f)]
    [InlineData(1280, 720, 1.25f)]
    [InlineData(1920, 1080, 1.25f)]
    [InlineData(1600, 1000, 1.25f)]
    [InlineData(800, 600, 1.25f)]
    [InlineData(2560, 1080, 1.25f)]
    public void TheLargestInterfaceSizeLeavesTheLayoutItsSmallestSpace(int w, int h, float largest)
    {
        Assert.Equal(largest, UiContext.LargestUserScale(w, h), 3);
        // Asks for the greatest scale there is, so that Begin has to bring it down to what the
        // window allows. At 1280 × 720, a scale of 1.25 leaves 1024 × 576 units.
        var ui = new UiContext(new SilentLog()) { UserScale = UiContext.MaxUserScale };
        ui.Begin(new InputState(), w, h);
        Assert.True(ui.Width >= UiContext.MinLayoutWidth - 0.01f && ui.Height >= UiContext.MinLayoutHeight - 0.01f, $"{ui.Width} x {ui.Height}");
        Assert.Equal(largest, ui.EffectiveUserScale, 3);
        // The scale is worked out in Begin, so a new UserScale needs another Begin before it is
        // read. The result may lie above the wished 1, because a small window raises it to keep
        // the minimum pixels a unit.
        ui.UserScale = 1f;
        ui.Begin(new InputState(), w, h);
        Assert.True(ui.EffectiveUserScale >= 1f);
        Assert.True(ui.Scale >= UiContext.MinPixelsPerUnit - 0.001f, $"{ui.Scale} pixels a unit");
    }

    [Fact]
    public void TheSmallestWindowKeepsTheSmallestTextsReadableInsteadOfShrinkingThemPastTheirBoxes()
    {
        var ui = new UiContext(new SilentLog());
        ui.Begin(new InputState(), 800, 500);
        // The plain fit would be 0.625 pixels a unit, where 16-unit text falls under 12 pixels.
        Assert.Equal(UiContext.MinPixelsPerUnit, ui.Scale, 3);
        // 0.625 × 1.2 = 0.75 pixels a unit, at which 16-unit text is 12 pixels high.
        Assert.Equal(1.2f, ui.EffectiveUserScale, 3);
        Assert.True(ui.Width >= UiContext.MinLayoutWidth && ui.Height >= UiContext.MinLayoutHeight);
        ui.Begin(new InputState(), 1280, 720);
        Assert.Equal(1f, ui.Scale);
    }

    [Fact]
    public void StackedPiecesFollowEachOtherAndStopAtTheAreasEnd()
    {
        // Each piece starts one gap below the last: 20, then 20 + 30 + 10 = 60, then 100. The area
        // ends at 120, so the third piece is shortened to 20 and later ones get no height.
        var column = UiStack.Column(new UiRect(10, 20, 100, 100), gap: 10);
        Assert.Equal(new UiRect(10, 20, 100, 30), column.Next(30));
        Assert.Equal(new UiRect(10, 60, 100, 30), column.Next(30));
        Assert.Equal(new UiRect(10, 100, 100, 20), column.Next(30)); // only 20 left
        Assert.Equal(0f, column.Next(30).H);
        // An even split would give about 93 each, but most caps them at 60. Three pieces and two
        // gaps take 200 of the 300, and the remaining 100 is shared between both ends, so the
        // first starts at 50.
        var row = UiStack.Split(new UiRect(0, 0, 300, 50), 3, 10, most: 60);
        Assert.Equal([new UiRect(50, 0, 60, 50), new UiRect(120, 0, 60, 50), new UiRect(190, 0, 60, 50)], row);
    }

    /// <summary>
    /// Runs a single frame and takes the report before End closes it. Popups are drawn after the
    /// screen's own widgets, so what they contain is audited too.
    /// </summary>
    private static LayoutReport Audit(Action<UiContext> gui, int w = 1280, int h = 720)
    {
        var ui = new UiContext(new SilentLog()) { MeasureText = Measure };
        ui.Begin(new InputState(), w, h);
        gui(ui);
        ui.DrawPopups();
        var report = ui.Audit();
        ui.End();
        return report;
    }

    [Fact]
    public void AuditCountsOverlappingButtonsButNotAPopupOverTheScreen()
    {
        var clean = Audit(ui =>
        {
            ui.Button("a", new UiRect(10, 10, 100, 50), "A");
            ui.Button("b", new UiRect(110, 10, 100, 50), "B"); // touching is not overlapping
        });
        Assert.True(clean.Clean, string.Join("\n", clean.Findings));
        // Built by hand because the popup has to be pushed before the frame begins. Its button
        // lies over "a", but a popup is meant to cover the screen, so the two are not compared.
        var ui2 = new UiContext(new SilentLog()) { MeasureText = Measure };
        ui2.Popups.Push(new Popup("card", u => u.Button("ok", new UiRect(20, 20, 100, 50), "OK")));
        ui2.Begin(new InputState(), 1280, 720);
        ui2.Button("a", new UiRect(10, 10, 100, 50), "A");
        ui2.DrawPopups();
        Assert.True(ui2.Audit().Clean);
        var overlapping = Audit(ui =>
        {
            // The two share the area from x 90 to 110 and y 30 to 60, which counts as one overlap
            // for the pair.
            ui.Button("undo", new UiRect(10, 10, 100, 50), "Undo");
            ui.Button("reset", new UiRect(90, 30, 100, 50), "Reset");
        });
        Assert.Equal(1, overlapping.Overlaps);
        Assert.Contains(overlapping.Findings, f => f.Contains("'undo'", StringComparison.Ordinal) && f.Contains("'reset'", StringComparison.Ordinal));
    }

    [Fact]
    public void AuditCountsTextThatIsCutOrOutsideTheWindow()
    {
        var r = Audit(ui =>
        {
            // Only the first label is in order. The second is cut, the third reaches x = 1370 in a
            // window 1280 wide, and the button reaches 1350; with the button's double count that
            // makes 1 + 1 + 2 = 4.
            ui.Label(new UiRect(10, 10, 200, 40), "fits");
            ui.Label(new UiRect(10, 60, 40, 14), "a text far too long for its little box");
            ui.Label(new UiRect(1270, 10, 100, 40), "off the edge");
            ui.Button("gone", new UiRect(1250, 600, 100, 50), "Go");
        });
        // The button past the edge counts once for itself and once for its text.
        Assert.Equal(4, r.Overflows);
    }

    [Fact]
    public void AuditCountsButtonsOnTheBoardAndLabelsOnWhatIsNotTheirs()
    {
        var r = Audit(ui =>
        {
            // A guard marks board space that must stay uncovered, and its optional last argument
            // names an owner. A world label with the same owner may lie there, so the house1 count
            // passes while source2 on the road end is counted. The button reaches x = 420 over a
            // cell starting at 400, the second finding; neither is reported as an overlap.
            ui.Guard(new UiRect(400, 200, 80, 80), "cell (0, 0)");
            ui.Guard(new UiRect(480, 200, 80, 80), "house at (1, 0)", "house1");
            ui.Guard(new UiRect(560, 200, 80, 80), "road end at (2, 0)", "end");
            ui.NoteWorldLabel(new UiRect(490, 210, 40, 20), "house1 count", "house1");   // on its own house
            ui.NoteWorldLabel(new UiRect(600, 210, 40, 20), "source count", "source2");  // on the road end
            ui.Button("play", new UiRect(300, 250, 120, 60), "Play");                    // over cell (0, 0)
        });
        Assert.Equal(2, r.Covering);
        Assert.Equal(0, r.Overlaps);
        Assert.Equal("layout: 0 overlaps, 0 overflows, 2 covering", r.Summary());
    }

    [Fact]
    public void ButtonTextComesDownToFitTheButton()
    {
        var ui = new UiContext(new SilentLog()) { MeasureText = Measure };
        ui.Begin(new InputState(), 1280, 720);
        ui.Button("tip", new UiRect(0, 0, 150, 50), "Watch a tip \u2192 +1 hint");
        var text = Assert.Single(ui.Commands, c => c.Kind == UiCommandKind.Text);
        // The button keeps 12 units free across its width, leaving 138. The 21 characters are 10.5
        // times the size wide, so the size must come down to about 13.
        Assert.True(Measure(text.Text!, text.FontSize) <= 150 - 12, $"{text.FontSize}");
        Assert.True(ui.Audit().Clean);
    }

    [Fact]
    public void ButtonsScrolledOutOfTheirViewAreNotAudited()
    {
        var r = Audit(ui =>
        {
            // The view is 100 high and shows only the first two rows. Compared by their full
            // rectangles, rows 1 and 2 (60 to 120 and 120 to 180) would both hit the Close button
            // at 110, so what lies outside the view must not count.
            ui.BeginScroll("list", new UiRect(0, 0, 300, 100), 400);
            for (int i = 0; i < 6; i++) ui.Button($"row{i}", new UiRect(0, i * 60, 300, 60), $"Row {i}");
            ui.EndScroll();
            ui.Button("close", new UiRect(0, 110, 300, 60), "Close");
        });
        Assert.True(r.Clean, string.Join("\n", r.Findings));
    }
}

public class WindowFitTests
{
    /// <summary>
    /// The scale is the smaller of w / 800 and h / 500, and the frame is the window divided by it.
    /// For 1000 × 300 that is 0.6, giving 1666.7, rounded to 1667, by 500. Windows at or above the
    /// smallest size keep a scale of 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 1f)]
    [InlineData(800, 500, 800, 500, 1f)]
    [InlineData(640, 400, 800, 500, 0.8f)]
    [InlineData(400, 500, 800, 1000, 0.5f)]   // narrow: drawn taller, so nothing is cut or stretched
    [InlineData(1000, 300, 1667, 500, 0.6f)]
    public void AWindowBelowTheSmallestSizeShowsTheSmallestFrameScaledToFit(int w, int h, int fw, int fh, float scale)
    {
        var fit = Brookhaul.Engine.Backend.WindowFit.For(w, h, 800, 500);
        Assert.Equal((fw, fh), (fit.FrameWidth, fit.FrameHeight));
        Assert.Equal(scale, fit.Scale, 3);
        // Half a pixel is allowed because the frame is rounded to whole numbers: 1667 × 0.6 is
        // 1000.2.
        Assert.True(fit.FrameWidth * fit.Scale <= w + 0.5f && fit.FrameHeight * fit.Scale <= h + 0.5f);
        // The window's middle is the frame's middle, so the pointer lands where it is seen.
        var mid = fit.ToFrame(new System.Numerics.Vector2(w / 2f, h / 2f));
        Assert.Equal(fw / 2f, mid.X, 0);
        Assert.Equal(fh / 2f, mid.Y, 0);
    }
}

public class TextOverlapAuditTests
{
    private static float Measure(string text, float size) => text.Length * size * 0.5f;

    [Fact]
    public void ATextOverAnotherOrOverAButtonNotItsOwnIsAnOverlap()
    {
        var ui = new UiContext(new SilentLog()) { MeasureText = Measure };
        ui.Begin(new Brookhaul.Engine.Input.InputState(), 1280, 720);
        ui.Button("settings", new UiRect(100, 600, 150, 46), "Settings");            // its own caption: fine
        ui.Label(new UiRect(20, 610, 500, 30), "Click a stage · Esc quit", 20);      // the key line across it
        ui.Label(new UiRect(600, 100, 200, 30), "Most played", 24);
        ui.Label(new UiRect(640, 105, 200, 30), "Your id", 24);                        // into the one before
        var r = ui.Audit();
        // The key line crossing the button counts once, even though the button has a caption of
        // its own, and the two titles running into each other count once.
        Assert.Equal(2, r.Overlaps);
    }
}
