using System.Globalization;
using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Core;
using Brookhaul.Game.App;

namespace Brookhaul.Game.Lobby;

/// <summary>What each stage earned shown on its badge (stars, or a skip mark), and why a locked stage stays shut.</summary>
internal sealed partial class Lobby
{
    private const float LockedNoteSeconds = 2.2f;
    private static readonly Color32 SkipBlue = new(90, 140, 200);
    private StageCell? lockedCell;
    private double lockedAt = double.NegativeInfinity;
    private string lockedText = "";

    /// <summary>The note shown after a press on a locked stage, or null when none shows.</summary>
    public string? LockedNote => Host.Time.UnscaledTime - lockedAt <= LockedNoteSeconds ? lockedText : null;

    private Brookhaul.Core.Progress.StageMarks Marks => run.Context.StageMarks;

    private void OnLockedStage(StageCell cell)
    {
        if (!visualInited || stageSelected) return;
        lockedCell = cell;
        lockedAt = Host.Time.UnscaledTime;
        lockedText = currentCell.IsLocked
            ? "This chapter is still locked"
            : string.Create(CultureInfo.InvariantCulture, $"Stage {cell.Stage + 1} is locked: clear stage {cell.Stage} first");
        Audio?.PlayRoadRefused();
    }

    // A pressed locked badge shakes for a moment.
    private Vector2 LockedShake(StageCell cell)
    {
        double age = Host.Time.UnscaledTime - lockedAt;
        if (cell != lockedCell || age > 0.45) return Vector2.Zero;
        return new Vector2(MathF.Sin((float)age * 60f) * 5f * (1f - (float)(age / 0.45)), 0);
    }

    // Cleared: its stars (a clear from before stars were kept counts one). Skipped: a blue mark of its own.
    private void DrawStageMark(UiContext ui, StageCell stage, Vector2 c, Color32 accent)
    {
        if (stage.ShowsLocked) return;
        int stars = Marks.Stars(stage.ChapterName, stage.Stage);
        if (stage.ShowsCleared)
        {
            ui.Label(new UiRect(c.X - 40, c.Y - 44, 80, 24), Brookhaul.Game.Play.IngameScene.StarText(Math.Max(1, stars)), 18, accent);
            return;
        }
        if (Marks.IsSkipped(stage.ChapterName, stage.Stage))
        {
            var r = new UiRect(c.X - 34, c.Y - 46, 68, 24);
            ui.Backdrop(r, SkipBlue, 12);
            ui.Label(r, "skipped", 15, new Color32(255, 255, 255));
        }
    }

    /// <summary>"★ 7/36": the stars earned in a chapter out of three a stage.</summary>
    private string StarCounter(string chapter)
    {
        var data = Catalogue?.GetChapterData(chapter);
        if (data == null) return "";
        int total = 0;
        var player = Player;
        for (int i = 0; i < data.StageCount; i++)
            if (player.IsStageClear(chapter, i)) total += Math.Max(1, Marks.Stars(chapter, i));
        return string.Create(CultureInfo.InvariantCulture, $"\u2605 {total}/{data.StageCount * Brookhaul.Core.Progress.StageMarks.MaxStars}");
    }

    private void DrawLockedStageNote(UiContext ui, UiRect safe, Color32 panel, Color32 ink)
    {
        if (LockedNote is not { } text) return;
        float w = Math.Min(ui.Width - 80, ui.MeasureText(text, 24 * ui.Scale) / ui.Scale + 60);
        var r = new UiRect(safe.X + safe.W / 2 - w / 2, safe.Bottom - 210, w, 52);
        ui.Panel(r, panel, 26);
        ui.Outline(r, new Color32(235, 64, 48), 3, 26);
        ui.Label(r, text, 24, ink);
    }
}
