/*
 * Tests the client of the daily stage, once through a whole day against a server process and
 * otherwise on reply texts and kept preferences with no server. In the full run the order matters:
 * sign in, fetch the stage, find a road, report it through ClearReports, and only then ask for the
 * leaderboard. Answers come back through the installation's queue, so each step pumps until its
 * flag is set. The last part restarts the sandbox and reads the kept stage without a session.
 */
using Brookhaul.Core.App;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.App;

/// <summary>The game's side of the stage of the day, against the server program on a loopback port.</summary>
public sealed class DailyStageClientTests(ServerProgramFixture program) : IClassFixture<ServerProgramFixture>
{
    [Fact]
    public async Task TheDaysStageIsFetchedClearedByARoadAndRankedAndStaysPlayableAfterARestart()
    {
        using var install = new Installation(program.Process.BaseAddress);
        Assert.True(await install.SignIn(), install.LastSignIn);
        var daily = new DailyStageClient(install.Prefs, () => install.Session, install.Queue);
        DailyStageClient.Day? day = null;
        // A separate flag, because the callback may also deliver null, which would look like no
        // answer yet.
        bool answered = false;
        daily.Fetch(d => { day = d; answered = true; });
        Assert.True(await install.Pump(() => answered, 120));
        Assert.NotNull(day);
        var info = StageXml.Read(day!.Stage, "daily");
        // The stage must arrive without its solution, or the client would hold the answer.
        Assert.Null(info.SolutionList);

        // The player finds the road; the server drives it and times it from the fetch above.
        var found = RoadSearch.FromStage(info).Search(1);
        Assert.NotEmpty(found.Solutions);
        var road = found.Solutions[0].Select(s => s.pos).ToList();
        var clears = new ClearReports(install.Prefs, () => install.Session, () => true, install.Queue);
        clears.ClearedDaily(day.Date, road);
        // The report has to be out of the queue before the leaderboard is asked for, or the
        // player's own row might not be there.
        Assert.True(await install.Pump(() => clears.PendingCount == 0 && !clears.IsSending, 60));

        DailyStageClient.Board? board = null;
        answered = false;
        daily.Leaderboard(day.Date, 10, b => { board = b; answered = true; });
        Assert.True(await install.Pump(() => answered));
        Assert.NotNull(board);
        Assert.NotNull(board!.Me);
        Assert.True(board.Me!.Rank >= 1 && board.Me.Seconds >= 0);
        // A new installation with one cleared day has a streak of 1.
        Assert.Equal(1, board.Streak);

        // Offline after a restart, the stage fetched is still there to play.
        install.Sandbox.Run.Preferences.Flush();
        install.Sandbox.Restart();
        var again = new DailyStageClient(install.Sandbox.Run.Preferences, () => null, install.Queue);
        var kept = again.Playable(DateTimeOffset.UtcNow);
        Assert.NotNull(kept);
        Assert.Equal(day.Stage, kept!.Stage);
        Assert.Equal(day.Code, kept.Code);
    }

    /// <summary>
    /// In turn: no text, a list in place of an object, a date that is none, an empty stage, a
    /// closing time before the opening, and a number as opening time. ReadDay must answer null for
    /// each and not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"date":"yesterday","code":"1","stage":"<x/>","opensAt":"2027-01-04T00:00:00Z","closesAt":"2027-01-05T00:00:00Z"}""")]
    [InlineData("""{"date":"2027-01-04","code":"1","stage":"","opensAt":"2027-01-04T00:00:00Z","closesAt":"2027-01-05T00:00:00Z"}""")]
    [InlineData("""{"date":"2027-01-04","code":"1","stage":"<x/>","opensAt":"2027-01-05T00:00:00Z","closesAt":"2027-01-04T00:00:00Z"}""")]
    [InlineData("""{"date":"2027-01-04","code":"1","stage":"<x/>","opensAt":5,"closesAt":"2027-01-05T00:00:00Z"}""")]
    public void ARepliedDayThatIsNotOneIsNotTaken(string body) => Assert.Null(DailyStageClient.ReadDay(body));

    [Fact]
    public void OnlyTodaysAndYesterdaysKeptStagesArePlayable()
    {
        using var sandbox = new ProgressSandbox();
        // Two good days, newest first, and one broken entry, which must not spoil the other two.
        sandbox.Run.Preferences.SetString(DailyStageClient.KeptKey, """
            [{"date":"2027-01-04","code":"A","stage":"<s/>","opensAt":"2027-01-04T00:00:00Z","closesAt":"2027-01-05T00:00:00Z"},
             {"date":"2027-01-03","code":"B","stage":"<s/>","opensAt":"2027-01-03T00:00:00Z","closesAt":"2027-01-04T00:00:00Z"},
             {"broken":true}]
            """);
        var daily = new DailyStageClient(sandbox.Run.Preferences, () => null, new MainLoopQueue());
        Assert.Equal("A", daily.Playable(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero))!.Code);
        // Twelve hours after A closed it is yesterday's stage and still playable.
        Assert.Equal("A", daily.Playable(new DateTimeOffset(2027, 1, 5, 12, 0, 0, TimeSpan.Zero))!.Code);
        // One second more than a full day after A closed, nothing is left to play.
        Assert.Null(daily.Playable(new DateTimeOffset(2027, 1, 6, 0, 0, 1, TimeSpan.Zero)));
        // A stands first in the list but has not opened yet at this time, so B is chosen.
        Assert.Equal("B", daily.Playable(new DateTimeOffset(2027, 1, 3, 12, 0, 0, TimeSpan.Zero))!.Code);
    }
}
