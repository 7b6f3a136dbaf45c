/*
 * Checks the clock that takes its time from the server and carries on by itself between answers,
 * along with the text formats for times. Tests with a server call SyncTime or a long Tick, then
 * Settle, which drains the main loop queue so the answer reaches the clock. Tests without one pass
 * a null http and drive the clock through stored preferences and Tick alone.
 */
using Brookhaul.Core.App;

namespace Brookhaul.Core.Tests.App;

public sealed class ServerClockTests : IDisposable
{
    private readonly FakeBrookhaulServer server = new();
    private readonly ProgressSandbox sandbox = new();
    private readonly MainLoopQueue queue = new();
    private readonly ServiceHttp http;

    public ServerClockTests() => http = new ServiceHttp(server.Address);

    public void Dispose()
    {
        http.Dispose();
        sandbox.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Pumps the queue until no work is left. The limit is at least ten seconds, longer than the
    /// 8-second reply among the bad answers, so that case can end by itself.
    /// </summary>
    private async Task Settle()
    {
        for (int i = 0; i < 2000 && queue.IsBusy; i++)
        {
            queue.Drain();
            await Task.Delay(5);
        }
        queue.Drain();
    }

    [Fact]
    public async Task AnAnswerSetsTheClockAndStartsTheIntervals()
    {
        var clock = new ServerClock(sandbox.Run.Preferences, http, queue);
        long? synced = null, every = null;
        clock.AfterSync(t => synced = t);
        clock.AfterEverySync(t => every = t);
        clock.SyncTime();
        await Settle();
        Assert.True(clock.IsSynced);
        Assert.Equal(server.Time, clock.CurrentTime);
        Assert.Equal(server.Time, synced);
        Assert.Equal(server.Time, every);
        // On a first answer the bonus time is set a full interval back, so the bonus is due at
        // once. The event time is set only a third of its interval back, leaving two thirds to
        // wait.
        Assert.Equal(server.Time - ServerClock.BonusInterval, clock.BonusTime);
        Assert.True(clock.IsBonus);
        Assert.Equal(server.Time - ServerClock.EventInterval / 3, clock.EventTime);
        Assert.False(clock.IsEvent);
        // After the first answer a late handler runs at once.
        long? late = null;
        clock.AfterSync(t => late = t);
        Assert.Equal(server.Time, late);
    }

    /// <summary>
    /// The first value only labels the case in the test output. The last body would be a valid
    /// time; it fails because it comes 8000 ms late.
    /// </summary>
    public static TheoryData<string, int, string, int> BadAnswers => new()
    {
        { "junk", 200, "twelve o'clock", 0 },
        { "a negative time", 200, "-5", 0 },
        { "a fraction", 200, "1700000000.5", 0 },
        { "an error", 500, "{\"error\":\"down\"}", 0 },
        { "oversized", 200, new string('7', 5000), 0 },
        { "nothing in time", 200, "1700000000", 8000 },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task AnAnswerThatIsNotATimeIsIgnoredWithAWarningAndTheClockGoesOnFromTheLastKnown(string _, int status, string body, int delayMs)
    {
        // The stored last played time is where the clock starts, so with no usable answer it stays
        // at 1234 and one tick makes it 1235.
        sandbox.Run.Preferences.SetLong(ServerClock.LastPlayedTimeKey, 1234);
        server.Fault = key => key == "GET api/v1/time" ? new FakeBrookhaulServer.Reply(status, body, TimeSpan.FromMilliseconds(delayMs), "text/plain") : null;
        var clock = new ServerClock(sandbox.Run.Preferences, http, queue);
        bool waited = false;
        // A failed request must not release handlers waiting for a sync, since they would be given
        // a time the server never confirmed.
        clock.AfterSync(_ => waited = true);
        clock.SyncTime();
        await Settle();
        Assert.False(clock.IsSynced);
        Assert.False(waited);
        Assert.Equal(1234, clock.CurrentTime);
        Assert.Contains(sandbox.Logged, l => l.Level == Brookhaul.Core.Log.Level.Warning && l.Text.StartsWith("time:", StringComparison.Ordinal));
        clock.Tick(1.0f);
        Assert.Equal(1235, clock.CurrentTime);
        Assert.Equal(1235, clock.LastPlayedTime);
        Assert.Equal(1, clock.PlayTime);
    }

    [Fact]
    public void TicksFollowTheGatheredFrameTimeOnePerSecond()
    {
        var clock = new ServerClock(sandbox.Run.Preferences, null, queue);
        var ticks = new List<long>();
        clock.AddTimerHandler(ticks.Add);
        clock.Tick(0.4f);
        clock.Tick(0.4f);
        // Two frames of 0.4 s add up to 0.8 and have already given one tick, so the first does not
        // wait for a full second. At 1.6 s there are two.
        Assert.Single(ticks);
        clock.Tick(0.4f);
        clock.Tick(0.4f);
        Assert.Equal(2, ticks.Count);
        clock.Pause();
        Assert.Equal(clock.CurrentTime, clock.PausedTime);
    }

    [Fact]
    public async Task AFrameLongerThanAStallIsAPauseAndTheClockAsksAgain()
    {
        var clock = new ServerClock(sandbox.Run.Preferences, http, queue);
        long before = clock.CurrentTime;
        clock.Tick(ServerClock.StallSeconds + 1);
        // The pause is dated to the time before the long frame. SyncTime is not called here: the
        // clock makes the request itself, which is why the queue has work to settle.
        Assert.Equal(before, clock.PausedTime);
        await Settle();
        Assert.True(clock.IsSynced);
        Assert.Equal(server.Time, clock.CurrentTime);
    }

    /// <summary>
    /// The two limits differ by one second: the bonus is due at exactly 1,000,000 seconds, the
    /// event only from 1,000,001. The stored last played time serves as now, so no server is
    /// needed.
    /// </summary>
    [Theory]
    [InlineData(1000000, true, false)]
    [InlineData(1000001, true, true)]
    [InlineData(999999, false, false)]
    public void BonusIsDueAtTheIntervalAndTheEventOnlyPastIt(long since, bool bonus, bool evt)
    {
        sandbox.Run.Preferences.SetLong(ServerClock.LastPlayedTimeKey, 5_000_000);
        sandbox.Run.Preferences.SetLong(ServerClock.BonusTimeKey, 5_000_000 - since);
        sandbox.Run.Preferences.SetLong(ServerClock.EventTimeKey, 5_000_000 - since);
        var clock = new ServerClock(sandbox.Run.Preferences, null, queue);
        Assert.Equal(bonus, clock.IsBonus);
        Assert.Equal(evt, clock.IsEvent);
    }

    /// <summary>
    /// 725 seconds are 12 minutes and 5 seconds. The hour and minute form drops the seconds instead
    /// of rounding, and dates count from the Unix epoch.
    /// </summary>
    [Theory]
    [InlineData(725L, TimeFormat.Kind.HMS, "00:12:05")]
    [InlineData(725L, TimeFormat.Kind.MS, "12:05")]
    [InlineData(725L, TimeFormat.Kind.HM, "00:12")]
    [InlineData(3725L, TimeFormat.Kind.HMS, "01:02:05")]
    [InlineData(0L, TimeFormat.Kind.DateTime, "1970-01-01 00:00:00")]
    [InlineData(86400L, TimeFormat.Kind.Date, "1970-01-02")]
    public void WholeSecondsFormat(long t, TimeFormat.Kind kind, string expected) => Assert.Equal(expected, TimeFormat.ToString(t, kind));

    /// <summary>
    /// The form depends on how much is left: hours appear only when there are any, 125.9 loses its
    /// fraction, 42.7 is rounded to a whole second and 0.5 keeps one decimal.
    /// </summary>
    [Theory]
    [InlineData(3725.4f, "01:02:05")]
    [InlineData(125.9f, "02:05")]
    [InlineData(0.5f, "0.5")]
    [InlineData(42.7f, "43")]
    public void CooltimeFormat(float t, string expected) => Assert.Equal(expected, TimeFormat.ToString(t, TimeFormat.Kind.Cooltime));
}
