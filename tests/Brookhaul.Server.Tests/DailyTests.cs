/*
 * Checks the daily stage: how it is made and served, how a player's time is taken, and how the
 * day's leaderboard ranks it. A player's first fetch starts that player's timer and a verified
 * clear stops it, so tests must fetch before they report. Most tests swap the server's clock for a
 * fake one, which makes every time exact. The served stage has no solution, so tests read the road
 * from the store, where it exists only once the day has been fetched. One test runs real server
 * processes to prove that they agree on a stage.
 */
using System.Net;
using Brookhaul.Core.Stage;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Time.Testing;

namespace Brookhaul.Server.Tests;

/// <summary>One stage a day for everyone, timed by the server from the player's first fetch to the verified clear.</summary>
public class DailyTests
{
    public static TheoryData<string> Stores => Tests.Stores.All();

    // A Monday: the week's gentlest stage, quick to make.
    private static readonly DateTimeOffset Monday = new(2027, 1, 4, 9, 0, 0, TimeSpan.Zero);

    // Small pools: these hosts and processes share the test database server with the rest of the suite.
    private const string Pool = "4";

    /// <summary>
    /// Replaces the server's TimeProvider with the given clock, so time stands still unless a test
    /// calls Advance or SetUtcNow. Both the current day and the measured seconds follow from it.
    /// </summary>
    private static TestHost Host(string store, FakeTimeProvider clock) =>
        new(store, ("Server:DatabasePoolSize", Pool)) { Services = s => s.Replace(ServiceDescriptor.Singleton<TimeProvider>(clock)) };

    /// <summary>
    /// Without a date the server serves its current day. The call is more than a read: it makes the
    /// stage if the day has none yet and starts the player's timer on the first fetch. It asserts
    /// 200, so refusals have to be tested with a plain GetAsync.
    /// </summary>
    private static async Task<System.Text.Json.JsonElement> Fetch(HttpClient http, string? date = null)
    {
        var reply = await http.GetAsync("/api/v1/daily" + (date == null ? "" : "?date=" + date));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return await reply.Body();
    }

    /// <summary>The stored stage's own road, as the cells a clear reports; the served copy has none.</summary>
    private static async Task<int[][]> StoredRoad(TestHost host, string date)
    {
        // OnStore hands back no value, so the road is carried out of the callback in this
        // variable.
        int[][] road = [];
        await host.OnStore(async db =>
        {
            // SingleAsync throws if the day has no row, so some player must have fetched this date
            // first.
            var stored = await db.DailyStages.AsNoTracking().SingleAsync(d => d.Date == date);
            road = StageXml.Read(stored.Document, date).SolutionList!.Select(s => new[] { s.pos.X, s.pos.Y }).ToArray();
        });
        return road;
    }

    /// <summary>
    /// Two processes can agree only through a database they share, so this test runs on Postgres
    /// alone. The processes keep their own clock instead of the fake one, which is why no date is
    /// checked here.
    /// </summary>
    [PostgresFact]
    public async Task TheDaysStageIsTheSameFromTwoProcessesOnOneDatabaseAndAfterARestart()
    {
        // One environment is used for all three processes, so they all open the same new database.
        var env = new Dictionary<string, string?> { ["BROOKHAUL_DATABASE"] = Tests.Stores.NewPostgresDatabase(), ["Server__DatabasePoolSize"] = Pool };
        // Both servers are up before either is asked for the day, so that the first fetches really
        // overlap.
        var started = await Task.WhenAll(ServerProcess.StartAsync(env), ServerProcess.StartAsync(env));
        string code, stage;
        await using (var a = started[0])
        await using (var b = started[1])
        {
            // Both make the day at once: each stores it if absent and serves what was stored.
            var served = await Task.WhenAll(FetchAs(a), FetchAs(b));
            code = served[0].GetProperty("code").GetString()!;
            stage = served[0].GetProperty("stage").GetString()!;
            Assert.Equal(code, served[1].GetProperty("code").GetString());
            Assert.Equal(stage, served[1].GetProperty("stage").GetString());
        }
        // Both earlier processes have been disposed by now, so nothing in memory can supply the
        // answer; the same code and stage must come from the database.
        await using var again = await ServerProcess.StartAsync(env);
        var later = await FetchAs(again);
        Assert.Equal(code, later.GetProperty("code").GetString());
        Assert.Equal(stage, later.GetProperty("stage").GetString());
        // Searches the raw text too, since a solution sent to the client would give the road away.
        Assert.DoesNotContain("SolutionList", stage, StringComparison.Ordinal);

        // Makes a new player on each call, because the daily stage needs a token. The comparison
        // therefore also shows that the stage does not depend on who asks.
        static async Task<System.Text.Json.JsonElement> FetchAs(ServerProcess server)
        {
            using var http = server.Client();
            var account = await (await http.PostAsync("/api/v1/accounts", null)).Body();
            var signIn = await http.PostAsync("/api/v1/auth/token", Http.Json(System.Text.Json.JsonSerializer.Serialize(new
            {
                playerId = account.GetProperty("playerId").GetString(), secret = account.GetProperty("secret").GetString(),
            })));
            http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer",
                (await signIn.Body()).GetProperty("token").GetString());
            return await Fetch(http);
        }
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task TheServedStageIsTheStoredOneWithoutItsSolutionAndItsWindowIsTheUtcDay(string store)
    {
        var clock = new FakeTimeProvider(Monday);
        using var host = Host(store, clock);
        var p = await host.NewPlayer();
        var day = await Fetch(p.Http);
        Assert.Equal("2027-01-04", day.GetProperty("date").GetString());
        // The clock stands at 09:00, yet the window runs from midnight to midnight UTC: it belongs
        // to the date and not to the moment of the fetch.
        Assert.Equal(new DateTimeOffset(2027, 1, 4, 0, 0, 0, TimeSpan.Zero), day.GetProperty("opensAt").GetDateTimeOffset());
        Assert.Equal(new DateTimeOffset(2027, 1, 5, 0, 0, 0, TimeSpan.Zero), day.GetProperty("closesAt").GetDateTimeOffset());
        var served = StageXml.Read(day.GetProperty("stage").GetString()!, "served");
        Assert.Null(served.SolutionList);
        await host.OnStore(async db =>
        {
            var stored = await db.DailyStages.AsNoTracking().SingleAsync(d => d.Date == "2027-01-04");
            Assert.Equal(stored.Code, day.GetProperty("code").GetString());
            // The stored document keeps its solution while the served one has none, so the
            // solution is taken out on the way to the player.
            Assert.NotNull(StageXml.Read(stored.Document, "stored").SolutionList);
        });
        // Ties the Monday used here to the recipe; these tests count on it being a gentle stage.
        Assert.Equal(Content.StageDifficulty.Gentle, Content.DailyRecipe.For(DateOnly.FromDateTime(Monday.UtcDateTime)).Difficulty);

        // Tomorrow's stage is not given out early, and a day 34 days back is not found either. A
        // date that cannot be read is 400, and a request without a token is 401.
        Assert.Equal(HttpStatusCode.NotFound, (await p.Http.GetAsync("/api/v1/daily?date=2027-01-05")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await p.Http.GetAsync("/api/v1/daily?date=2026-12-01")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await p.Http.GetAsync("/api/v1/daily?date=monday")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Client().GetAsync("/api/v1/daily")).StatusCode);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ATimeRunsFromTheFirstFetchAndCannotBeReportedShorter(string store)
    {
        var clock = new FakeTimeProvider(Monday);
        using var host = Host(store, clock);
        var p = await host.NewPlayer();
        var road = await StoredRoadAfterFetch(host, p);

        // Fetching again later starts nothing anew.
        clock.Advance(TimeSpan.FromSeconds(80));
        // The timer already stands at 80 s. If this second fetch restarted it, the clear below
        // would come out as 15 s instead of 95.
        await Fetch(p.Http);
        clock.Advance(TimeSpan.FromSeconds(15));
        // The player cannot say how long it took.
        var claimed = await p.Http.PostAsync("/api/v1/clears", Http.Json(
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["daily"] = "2027-01-04", ["road"] = road, ["seconds"] = 1 })));
        // The extra seconds member gets the whole report refused; it is not just ignored.
        Assert.Equal(HttpStatusCode.BadRequest, claimed.StatusCode);
        await claimed.Error();

        var reply = await p.Http.ReportClear("daily", "2027-01-04", road);
        Assert.Equal(HttpStatusCode.Created, reply.StatusCode);
        var body = await reply.Body();
        Assert.True(body.GetProperty("verified").GetBoolean());
        // 80 + 15 = 95 s on the server's clock, counted from the first fetch.
        Assert.Equal(95.0, body.GetProperty("seconds").GetDouble());
        // A faster clear after the first changes nothing.
        clock.Advance(TimeSpan.FromSeconds(1));
        // This clear comes at 96 s, but the reply still says 95: the time of the first clear is
        // kept.
        Assert.Equal(95.0, (await (await p.Http.ReportClear("daily", "2027-01-04", road)).Body()).GetProperty("seconds").GetDouble());

        // A player who never fetched the stage has no time to report, whatever the road.
        var stranger = await host.NewPlayer();
        // The road is good, so the missing fetch is the only ground for the 409. The message has
        // to mention fetching, so that the player learns what to do.
        var unfetched = await stranger.Http.ReportClear("daily", "2027-01-04", road);
        Assert.Equal(HttpStatusCode.Conflict, unfetched.StatusCode);
        Assert.Contains("fetch", await unfetched.Error(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The order matters: the fetch creates the stored stage and starts the player's timer, and
    /// only then is there a road to read. The date is fixed, so the clock must stand on that
    /// Monday.
    /// </summary>
    private static async Task<int[][]> StoredRoadAfterFetch(TestHost host, Player p)
    {
        await Fetch(p.Http);
        return await StoredRoad(host, "2027-01-04");
    }

    /// <summary>
    /// Changes to a good road that must each lead to 422. With cells A, B, C, a skipped cell leaves
    /// A, C, which no longer joins up.
    /// </summary>
    public static TheoryData<string, Func<int[][], int[][]>, HttpStatusCode> Refused => new()
    {
        { "the last cell missing", r => r[..^1], (HttpStatusCode)422 },
        { "a cell skipped", r => [r[0], .. r[2..]], (HttpStatusCode)422 },
        { "run backwards", r => r.Reverse().ToArray(), (HttpStatusCode)422 },
        { "an empty road", _ => [], (HttpStatusCode)422 },
    };

    [Theory, MemberData(nameof(Refused))]
    public async Task ARoadThatDoesNotClearIsRefusedAndKeepsNoTime(string what, Func<int[][], int[][]> spoil, HttpStatusCode expected)
    {
        var clock = new FakeTimeProvider(Monday);
        using var host = Host("sqlite", clock);
        var p = await host.NewPlayer();
        // The player has fetched the stage here, so a refusal is about the road and not about a
        // timer that never started.
        var road = await StoredRoadAfterFetch(host, p);
        var reply = await p.Http.ReportClear("daily", "2027-01-04", spoil(road));
        Assert.True(reply.StatusCode == expected, $"{what}: {reply.StatusCode}");
        await reply.Error();
        // No row may be left behind, or a failed attempt could later stand as the player's first
        // time.
        await host.OnStore(async db => Assert.False(await db.DailyClears.AnyAsync()));
    }

    /// <summary>
    /// The clock stands on 2027-01-04, which makes the 5th not yet open (404) and the 3rd closed
    /// (409). The other rows are malformed: a date must be a text, must be readable, and cannot
    /// come together with a stage.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> Days => new()
    {
        { "not a date", """{"daily":"yesterday","road":[[0,0]]}""", HttpStatusCode.BadRequest },
        { "a number", """{"daily":20270104,"road":[[0,0]]}""", HttpStatusCode.BadRequest },
        { "with a stage too", """{"daily":"2027-01-04","stage":"begin_1","road":[[0,0]]}""", HttpStatusCode.BadRequest },
        { "tomorrow", """{"daily":"2027-01-05","road":[[0,0]]}""", HttpStatusCode.NotFound },
        { "yesterday, closed", """{"daily":"2027-01-03","road":[[0,0]]}""", HttpStatusCode.Conflict },
    };

    [Theory, MemberData(nameof(Days))]
    public async Task ADailyClearOfAnotherDayOrMalformedIsRefusedWithASentence(string what, string body, HttpStatusCode expected)
    {
        var clock = new FakeTimeProvider(Monday);
        using var host = Host("sqlite", clock);
        var p = await host.NewPlayer();
        // The road in these bodies is a single cell and the player has fetched nothing, yet the
        // status is about the day: it is judged before the road.
        var reply = await p.Http.PostAsync("/api/v1/clears", Http.Json(body));
        Assert.True(reply.StatusCode == expected, $"{what}: {reply.StatusCode}");
        await reply.Error();
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task TheLeaderboardOrdersByTimeSharesTiesAndGivesThePlayersPlaceAndStreak(string store)
    {
        // Starts on the Sunday, so that one player can build a streak before the day being ranked.
        var clock = new FakeTimeProvider(Monday.AddDays(-1));
        using var host = Host(store, clock);
        var players = new List<Player>();
        for (int i = 0; i < 4; i++) players.Add(await host.NewPlayer());
        await host.OnStore(async db =>
        {
            // Sets the names p0 to p3 straight in the table, which saves linking a login for each
            // player. The interpolated values are sent as parameters and not pasted into the SQL.
            foreach (var (p, i) in players.Select((p, i) => (p, i)))
                await db.Database.ExecuteSqlInterpolatedAsync($"UPDATE \"Accounts\" SET \"Name\" = {"p" + i} WHERE \"Id\" = {p.Id}");
        });

        // Player 3 cleared yesterday too.
        var sunday = DateOnly.FromDateTime(Monday.AddDays(-1).UtcDateTime).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // The clock does not move between this fetch and the clear, so Sunday's time is 0 s. It
        // counts for the streak only and must not show up in Monday's ranking.
        await Fetch(players[3].Http);
        Assert.Equal(HttpStatusCode.Created, (await players[3].Http.ReportClear("daily", sunday, await StoredRoad(host, sunday))).StatusCode);

        // Jumps a full day ahead; the tokens issued on Sunday are still used from here on.
        clock.SetUtcNow(Monday);
        foreach (var p in players.Take(3)) await Fetch(p.Http);
        // Player 3 starts one second after the others. Clearing one second after p0 then gives the
        // same 60 s, which makes the tie.
        clock.Advance(TimeSpan.FromSeconds(1));
        await Fetch(players[3].Http);
        var road = await StoredRoad(host, "2027-01-04");
        // Cleared after 30 s (p2), 60 s (p0, then p3 a second later: tied, the earlier clear first), and never (p1).
        clock.Advance(TimeSpan.FromSeconds(29));
        // 1 + 29 = 30 s since p2 fetched.
        Assert.Equal(HttpStatusCode.Created, (await players[2].Http.ReportClear("daily", "2027-01-04", road)).StatusCode);
        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.Created, (await players[0].Http.ReportClear("daily", "2027-01-04", road)).StatusCode);
        clock.Advance(TimeSpan.FromSeconds(1));
        // The clock is now at 61 s, but p3 began at 1 s: 61 - 1 = 60, equal to p0.
        Assert.Equal(HttpStatusCode.Created, (await players[3].Http.ReportClear("daily", "2027-01-04", road)).StatusCode);

        var board = await (await players[3].Http.GetAsync("/api/v1/daily/leaderboard?date=2027-01-04&top=2")).Body();
        var top = board.GetProperty("top").EnumerateArray().Select(r => (r.GetProperty("name").GetString(), r.GetProperty("seconds").GetDouble(), r.GetProperty("rank").GetInt64())).ToList();
        // With top=2 the tied p3 falls outside the list, since p0 cleared first.
        Assert.Equal([("p2", 30.0, 1L), ("p0", 60.0, 2L)], top);
        var me = board.GetProperty("me");
        // The player's own row is given even when the list is too short to hold it. Its rank is 2
        // and not 3, because only one time is faster and ties share a rank.
        Assert.Equal(("p3", 60.0, 2L), (me.GetProperty("name").GetString(), me.GetProperty("seconds").GetDouble(), me.GetProperty("rank").GetInt64()));
        // Sunday and Monday in a row make a streak of 2.
        Assert.Equal(2, board.GetProperty("streak").GetInt32());

        // Without a date the board is that of the current day. Player 1 fetched the stage but did
        // not clear it, so there is no place and no streak.
        var unplaced = await (await players[1].Http.GetAsync("/api/v1/daily/leaderboard")).Body();
        Assert.Equal(System.Text.Json.JsonValueKind.Null, unplaced.GetProperty("me").ValueKind);
        Assert.Equal(0, unplaced.GetProperty("streak").GetInt32());
        // Without top all three clears fit, the tied one included.
        Assert.Equal(3, unplaced.GetProperty("top").GetArrayLength());
        Assert.Equal(HttpStatusCode.BadRequest, (await players[1].Http.GetAsync("/api/v1/daily/leaderboard?top=0")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await players[1].Http.GetAsync("/api/v1/daily/leaderboard?date=x")).StatusCode);
    }
}
