/*
 * Captures the log while a bench stage is played and checks which lines StageAnalytics writes as
 * the controller tells its events. It is attached in beforeStart, ahead of the Start command, so
 * that the lines about entering the stage are caught too. Reported then picks the analytics and
 * achievement lines out of the capture for the tests to compare.
 */
using Brookhaul.Game.Play;
using Brookhaul.Core;

namespace Brookhaul.Game.Tests.Play;

public sealed class StageAnalyticsTests
{
    /// <summary>
    /// Log order is kept. "analytics: stage_play Chapter_Begin 1" becomes "stage_play Chapter_Begin
    /// 1", while achievement lines keep their first word.
    /// </summary>
    private static List<string> Reported(List<(Log.Level, string)> lines) =>
        [.. lines.Select(l => l.Item2).Where(t => t.StartsWith("analytics: ", StringComparison.Ordinal) || t.StartsWith("achievement ", StringComparison.Ordinal))
            .Select(t => t.Replace("analytics: ", "", StringComparison.Ordinal))];

    [Fact]
    public void TheStageControllersEventsAreReportedWhereTheyHappen()
    {
        var lines = new List<(Log.Level, string)>();
        using var capture = Log.Capture((l, t) => { lock (lines) lines.Add((l, t)); });
        var b = PlayBench.Stage("begin_2", beforeStart: p => StageAnalytics.Attach(p.Player, PlayBench.ShippedCatalogue(), Brookhaul.Game.App.Services.GamePlayEvents.None));
        b.Player.Do(new StageCommand.ToggleSpeed());
        // This short road has to fail, because a cleared stage refuses Reset and the second run
        // could not follow.
        b.Drag((0, 0), (1, 0));
        b.PlayToEnd();
        b.Ui.PushResetButton();
        b.DrawSolution();
        b.PlayToEnd();
        b.Player.Do(new StageCommand.NextStage());
        var reported = Reported(lines);
        Assert.Equal("screen Stage Chapter_Begin 1", reported[0]);
        Assert.Equal("stage_enter Chapter_Begin 1", reported[1]);
        Assert.Equal("stage_faster Chapter_Begin 1 True", reported[2]);
        Assert.Equal("stage_play Chapter_Begin 1", reported[3]);
        Assert.Contains("stage_stop Chapter_Begin 1", reported);
        Assert.Contains("stage_reset Chapter_Begin 1", reported);
        // NextStage came after the clear, so this also shows that leaving a cleared stage reports
        // nothing more.
        Assert.Equal("stage_complete Chapter_Begin 1", reported[^1]);
        Assert.Equal(2, reported.Count(r => r == "stage_play Chapter_Begin 1"));
        Assert.DoesNotContain(reported, r => r.StartsWith("stage_giveup", StringComparison.Ordinal));
    }

    [Fact]
    public void ClosingAStageIsAGiveUpUnlessTheRoadClearsIt()
    {
        var lines = new List<(Log.Level, string)>();
        using var capture = Log.Capture((l, t) => { lock (lines) lines.Add((l, t)); });
        var b = PlayBench.Stage("begin_2", beforeStart: p => StageAnalytics.Attach(p.Player, PlayBench.ShippedCatalogue(), Brookhaul.Game.App.Services.GamePlayEvents.None));
        b.Player.Do(new StageCommand.Close());
        Assert.Contains("stage_giveup Chapter_Begin 1", Reported(lines));

        // The give-up of the first stage is still in the list and would fail the check below.
        lines.Clear();
        var c = PlayBench.Stage("begin_2", beforeStart: p => StageAnalytics.Attach(p.Player, PlayBench.ShippedCatalogue(), Brookhaul.Game.App.Services.GamePlayEvents.None));
        // The road is drawn but not played: a road that solves the stage is enough for closing not
        // to count as giving up.
        c.DrawSolution();
        c.Player.Do(new StageCommand.Close());
        Assert.DoesNotContain(Reported(lines), r => r.StartsWith("stage_giveup", StringComparison.Ordinal));
    }
}
