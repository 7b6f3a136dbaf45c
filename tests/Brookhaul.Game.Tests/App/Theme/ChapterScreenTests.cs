/*
 * Exercises the chapter screen's logic and the palette image generator without a window. Screen
 * builds a sandbox with three chapters and wires the screen to the player's progress through
 * delegates, while opened stages land in a list. The tests then switch chapters, click stages and
 * step Update by hand. The palette test writes its images to a temporary folder and reads pixels
 * back from memory and the file headers from disk.
 */
using Brookhaul.Engine.Meshes;
using Brookhaul.Game.App.Theme;

namespace Brookhaul.Game.Tests.App.Theme;

public class ChapterScreenTests
{
    /// <summary>
    /// The caller owns the returned App and must dispose it. Beta has no prime stages, which the
    /// test for leaving a prime chapter relies on.
    /// </summary>
    private static (AppSandbox App, SceneColorManager Screen, List<(string, int)> Opened) Screen()
    {
        var app = new AppSandbox(("Alpha", 3, 2), ("Beta", 2, 0), ("Gamma", 2, 1));
        var catalogue = app.LoadCatalogue();
        var player = app.Context.PlayerInfo;
        var opened = new List<(string, int)>();
        var screen = new SceneColorManager(catalogue, player.IsChapterUnlocked, player.IsStageClear, (c, s) => opened.Add((c, s)), buttons: 6);
        return (app, screen, opened);
    }

    [Fact]
    public void TheScreenOpensOnTheFirstMainChapterWithItsStagesAndArrows()
    {
        var (app, s, opened) = Screen();
        using var _ = app;
        Assert.Equal("Alpha", s.chapterName);
        // Alpha has three stages and the screen six buttons, so the last three are hidden. Index 4
        // is one of those, and clicking it below opens nothing.
        Assert.Equal([true, true, true, false, false, false], s.stageButtons.Select(b => b.Visible));
        Assert.False(s.prevChapterBtn);
        s.StageClicked(2);
        s.StageClicked(4);
        Assert.Equal([("Alpha", 2)], opened);
    }

    [Fact]
    public void SwitchingToPrimeBlendsTheBackgroundForOnePointOneSecondsWithoutAFinalExactSet()
    {
        var (app, s, _) = Screen();
        using var _a = app;
        var text = s.Register(new ThemeColor(1, 1, 1), new ThemeColor(0, 0, 0));
        s.SwitchPrime();
        // The flag is false while a prime chapter is shown and true for a main one, as the move to
        // Beta in a later test also shows.
        Assert.False(s.prime);
        Assert.Equal("Alpha_Prime", s.chapterName.Replace(" ", "_"));
        Assert.Equal(["Go"], s.animTriggers);
        // Seventy frames at 60 a second are about 1.17 seconds, just past the 1.1 second blend.
        for (int i = 0; i < 70; i++) s.Update(1f / 60f);
        var (r, g, b, _) = s.background.ToBytes();
        var (pr, pg, pb, _) = SceneColorManager.PrimeBackground.ToBytes();
        // The blend stops close to its target without being set to it, so the three channels
        // together may be off by up to 6 byte steps.
        Assert.InRange(Math.Abs(r - pr) + Math.Abs(g - pg) + Math.Abs(b - pb), 0, 6);
        Assert.True(text.color.R < 0.05f);
    }

    [Fact]
    public void LockedStagesStayShutStarsShowAsEarnedAndTheLobbysChapterIsInView()
    {
        using var app = new AppSandbox(("Alpha", 3, 2), ("Beta", 3, 0));
        var catalogue = app.LoadCatalogue();
        var player = app.Context.PlayerInfo;
        var alpha = catalogue.GetMainChapterData(0)!.ChapterFileName;
        var beta = catalogue.GetMainChapterData(1)!.ChapterFileName;
        // Clearing all three Alpha stages opens Beta, and clearing Beta's stage 0 opens its stage
        // 1. Stage 2 stays locked because stage 1 is not cleared.
        for (int i = 0; i < 3; i++) player.ClearStage(alpha, i);
        player.ClearStage(beta, 0);
        app.Context.StageMarks.RecordClear(beta, 0, 2);
        var opened = new List<(string, int)>();
        var locked = new List<int>();
        var s = new SceneColorManager(catalogue, player.IsChapterUnlocked, player.IsStageClear, (c, i) => opened.Add((c, i)), buttons: 6,
            stageUnlocked: player.IsStageUnlocked, stageStars: app.Context.StageMarks.Stars, startChapter: beta);
        s.LockedStageClicked += locked.Add;
        Assert.Equal("Beta", s.chapterName);
        Assert.Equal([false, false, true], s.stageButtons.Take(3).Select(b => b.IsLocked));
        Assert.Equal([2, 0, 0], s.stageButtons.Take(3).Select(b => b.Stars));
        // A click on the locked stage goes to LockedStageClicked alone; the click on stage 1 goes
        // to the open callback, though that stage has no stars yet.
        s.StageClicked(2);
        s.StageClicked(1);
        Assert.Equal([(beta, 1)], opened);
        Assert.Equal([2], locked);
    }

    [Fact]
    public void MovingOnFromAPrimeChapterToAChapterWithoutOneGoesBackToMain()
    {
        var (app, s, _) = Screen();
        using var _a = app;
        s.SwitchPrime();
        s.ChangeChapterIndex(1);
        Assert.True(s.prime);
        Assert.Equal("Beta", s.chapterName);
    }

    [Fact]
    public void PaletteBlocksShowTheirMaterialsAndEmptyBlocksAreBlack()
    {
        var dir = Directory.CreateTempSubdirectory("bh-palette-").FullName;
        try
        {
            var g = new ColorPaletteGenerator { mapName = "Test" };
            g.materialPool.Add(new PaletteMaterial("a", new Color32(10, 20, 30), new Color32(1, 2, 3)));
            g.materialPool.Add(new PaletteMaterial("b", new Color32(200, 100, 50), new Color32(20, 10, 5), 0.5f, 1));
            g.Generate(dir);
            // Pixels are stored row by row with four bytes each, so pixel (3, 20) starts at byte
            // (20 * width + 3) * 4.
            byte[] Px(Brookhaul.Engine.Ui.Sprite s, int x, int y) => s.Pixels.AsSpan((y * s.Width + x) * 4, 4).ToArray();
            Assert.Equal(new byte[] { 10, 20, 30, 255 }, Px(g.mapRepLight!, 5, 5));
            // Material 1 is block (0, 1): pixels x 0..15, y 16..31.
            Assert.Equal(new byte[] { 200, 100, 50, 255 }, Px(g.mapRepLight!, 3, 20));
            Assert.Equal(new byte[] { 20, 10, 5, 255 }, Px(g.mapRepDark!, 3, 20));
            // Material b's 0.5 becomes 128 in each colour channel, as 127.5 rounds up. Material a
            // gives no such value and comes out black below.
            Assert.Equal(new byte[] { 128, 128, 128, 255 }, Px(g.mapRepSpec!, 3, 20));
            Assert.Equal(new byte[] { 0, 0, 0, 255 }, Px(g.mapRepSpec!, 5, 5));
            // Pixel (100, 100) lies in block (6, 6), which neither material fills, so it is black
            // but still opaque.
            Assert.Equal(new byte[] { 0, 0, 0, 255 }, Px(g.mapRepLight!, 100, 100));
            foreach (var kind in new[] { "LightMap", "DarkMap", "SpecMap" })
            {
                var bytes = File.ReadAllBytes(Path.Combine(dir, $"Test_{kind}.png"));
                // The first four bytes of a PNG file's signature show that the maps were written
                // in that format.
                Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
