/*
 * Exercises the smaller endpoints around the game: time, health, achievements, leaderboard,
 * configuration, events, crash reports and unknown paths. Each test starts its own TestHost, makes
 * players where it needs them and checks the status codes and JSON a client would see. Tests that
 * take a store run once per database, the others on SQLite only. Within a test the order of
 * requests matters, as later assertions count what earlier ones stored.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Brookhaul.Server.Endpoints;

namespace Brookhaul.Server.Tests;

public class ServiceTests
{
    public static TheoryData<string> Stores => Tests.Stores.All();

    [Fact]
    public async Task TimeIsTheWholeSecondsSince1970AsPlainDigits()
    {
        using var host = new TestHost("sqlite");
        var reply = await host.Client().GetAsync("/api/v1/time");
        Assert.Equal("text/plain", reply.Content.Headers.ContentType?.MediaType);
        var text = await reply.Content.ReadAsStringAsync();
        Assert.Matches("^[0-9]+$", text);
        // Allows five seconds either way for a slow run between the server reading its clock and
        // the test reading its own.
        Assert.InRange(long.Parse(text, System.Globalization.CultureInfo.InvariantCulture),
            DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
        Assert.Equal("ok", await host.Client().GetStringAsync("/healthz"));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task AchievementsUnlockOnceAndProgressNeverGoesBack(string store)
    {
        // Only the achievements no clear shows are the player's to report.
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        Assert.Equal(HttpStatusCode.NoContent, (await p.Http.PostAsync("/api/v1/achievements/Cul_de_sac", null)).StatusCode);
        // Unlocking again is accepted with the same status, so a client may repeat the request.
        // The list length of 2 below shows that it added no second entry.
        Assert.Equal(HttpStatusCode.NoContent, (await p.Http.PostAsync("/api/v1/achievements/Cul_de_sac", null)).StatusCode);
        await p.Http.PostAsync("/api/v1/achievements/Misdelivery", Http.Json("{\"progress\": 66.7}"));
        // A lower value after a higher one: the list must still show 66.7, so the server keeps the
        // larger of the two.
        await p.Http.PostAsync("/api/v1/achievements/Misdelivery", Http.Json("{\"progress\": 33.3}"));
        var other = await host.NewPlayer();

        var list = (await (await p.Http.GetAsync("/api/v1/achievements")).Body()).GetProperty("achievements");
        Assert.Equal(2, list.GetArrayLength());
        Assert.Equal("Cul_de_sac", list[0].GetProperty("id").GetString());
        Assert.True(list[0].GetProperty("unlocked").GetBoolean());
        Assert.Equal(66.7, list[1].GetProperty("progress").GetDouble());
        Assert.False(list[1].GetProperty("unlocked").GetBoolean());
        // The second player reported nothing and must see an empty list, which shows that progress
        // is kept per account.
        Assert.Equal(0, (await (await other.Http.GetAsync("/api/v1/achievements")).Body()).GetProperty("achievements").GetArrayLength());

        // The escaped slashes keep this a single path segment, so it reaches the endpoint as an id
        // and is refused there with 400 instead of missing the route.
        Assert.Equal(HttpStatusCode.BadRequest, (await p.Http.PostAsync("/api/v1/achievements/a%2F..%2Fb", null)).StatusCode);
        // Progress is a percentage, so 101 is just out of range.
        Assert.Equal(HttpStatusCode.BadRequest, (await p.Http.PostAsync("/api/v1/achievements/Misdelivery", Http.Json("{\"progress\": 101}"))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Client().PostAsync("/api/v1/achievements/Cul_de_sac", null)).StatusCode);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task TheLeaderboardCountsVerifiedClearsAndRanksTies(string store)
    {
        using var host = new TestHost(store);
        var players = new List<Player>();
        // The numbers are stages cleared per player. Sorted, the scores are 3, 3, 2, 1, which
        // gives the ranks 1, 1, 3, 4.
        foreach (var cleared in new[] { 2, 3, 3, 1 })
        {
            var p = await host.NewPlayer();
            for (int i = 1; i <= cleared; i++) await p.Http.ClearShipped("begin_" + i);
            players.Add(p);
        }
        // Clearing a stage again, or claiming a score, changes nothing.
        await players[0].Http.ClearShipped("begin_1");
        // The claimed score is accepted with 204 but not counted: this player's score is still
        // asserted as 2 below.
        Assert.Equal(HttpStatusCode.NoContent, (await players[0].Http.PostAsJsonAsync("/api/v1/leaderboard", new { score = 1_000_000_000 })).StatusCode);
        var board = await (await players[0].Http.GetAsync("/api/v1/leaderboard?top=3")).Body();
        var top = board.GetProperty("top");
        Assert.Equal([3L, 3L, 2L], top.EnumerateArray().Select(t => t.GetProperty("score").GetInt64()));
        // Tied players share a rank and the next one skips ahead: two players at rank 1 are
        // followed by rank 3, not 2.
        Assert.Equal([1L, 1L, 3L], top.EnumerateArray().Select(t => t.GetProperty("rank").GetInt64()));
        // The asking player gets an entry under "me" as well as any place in the top list; here it
        // is the third of the three rows.
        Assert.Equal(3, board.GetProperty("me").GetProperty("rank").GetInt64());
        Assert.Equal(2, board.GetProperty("me").GetProperty("score").GetInt64());

        // A player with no verified clear is not on the board at all.
        var fresh = await host.NewPlayer();
        await fresh.Http.PostAsJsonAsync("/api/v1/leaderboard", new { score = 5 });
        var seen = await (await fresh.Http.GetAsync("/api/v1/leaderboard?top=100")).Body();
        Assert.Equal(System.Text.Json.JsonValueKind.Null, seen.GetProperty("me").ValueKind);
        // Five players exist by now, but only the four with verified clears are listed, although
        // the fifth has just posted a score.
        Assert.Equal(4, seen.GetProperty("top").GetArrayLength());
        Assert.Equal(HttpStatusCode.BadRequest, (await fresh.Http.PostAsJsonAsync("/api/v1/leaderboard", new { score = -1 })).StatusCode);
        // A top of 100 was accepted above, while 1000 is refused rather than cut down to a limit.
        Assert.Equal(HttpStatusCode.BadRequest, (await fresh.Http.GetAsync("/api/v1/leaderboard?top=1000")).StatusCode);
    }

    [Fact]
    public async Task ThePlayersTestGroupDependsOnlyOnItsId()
    {
        using var host = new TestHost("sqlite");
        var groups = new HashSet<bool>();
        for (int i = 0; i < 12; i++)
        {
            var p = await host.NewPlayer();
            var a = await (await p.Http.GetAsync("/api/v1/config")).Body();
            var b = await (await p.Http.GetAsync("/api/v1/config")).Body();
            bool immediate = a.GetProperty("immediate_mode_test").GetBoolean();
            // Two requests by the same player must agree, so the group cannot be drawn anew for
            // each request.
            Assert.Equal(immediate, b.GetProperty("immediate_mode_test").GetBoolean());
            // Recomputes the group from the player id alone with the server's own function, so
            // anything else that influenced the reply would show as a difference.
            Assert.Equal(ServiceEndpoints.InImmediateGroup(p.Id, 50), immediate);
            Assert.Equal(15, a.GetProperty("stage_skip_appear_time_second").GetInt32());
            groups.Add(immediate);
        }
        Assert.Equal(2, groups.Count); // twelve players almost surely land in both groups
        // Without a sign-in there is no id to choose a group by, and the reply falls back to
        // false.
        var anonymous = await (await host.Client().GetAsync("/api/v1/config")).Body();
        Assert.False(anonymous.GetProperty("immediate_mode_test").GetBoolean());
    }

    [Fact]
    public async Task EventBatchesAndCrashReportsHaveLimits()
    {
        using var host = new TestHost("sqlite");
        var p = await host.NewPlayer();
        // Exactly 100 events, the largest batch accepted; the next batch has 101 and gets 413.
        var batch = "[" + string.Join(",", Enumerable.Repeat("{\"name\":\"stage_enter\",\"params\":{\"param1\":\"Chapter_Begin/01\"}}", 100)) + "]";
        Assert.Equal(HttpStatusCode.NoContent, (await p.Http.PostAsync("/api/v1/events", Http.Json(batch))).StatusCode);
        var tooMany = "[" + string.Join(",", Enumerable.Repeat("{\"name\":\"x\"}", 101)) + "]";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await p.Http.PostAsync("/api/v1/events", Http.Json(tooMany))).StatusCode);
        // Valid JSON of the wrong shape gets 400: first a lone event that is not in an array, then
        // an array whose element is not an object.
        Assert.Equal(HttpStatusCode.BadRequest, (await p.Http.PostAsync("/api/v1/events", Http.Json("{\"name\":\"x\"}"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await p.Http.PostAsync("/api/v1/events", Http.Json("[1]"))).StatusCode);
        // Even an empty batch needs a signed-in player.
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Client().PostAsync("/api/v1/events", Http.Json("[]"))).StatusCode);

        var crash = new StringContent("System.Exception: boom\n   at Somewhere()", Encoding.UTF8, "text/plain");
        Assert.Equal(HttpStatusCode.NoContent, (await p.Http.PostAsync("/api/v1/crashes", crash)).StatusCode);
        // 65 × 1024 is 66,560 characters, and as many bytes, since each "x" takes one byte in
        // UTF-8.
        var huge = new StringContent(new string('x', 65 * 1024), Encoding.UTF8, "text/plain");
        var refused = await p.Http.PostAsync("/api/v1/crashes", huge);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, refused.StatusCode);
        // The refusal must carry a readable error body too, not just the status.
        await refused.Error();
    }

    [Fact]
    public async Task UnknownPathsAnswerTheErrorShape()
    {
        using var host = new TestHost("sqlite");
        var reply = await host.Client().GetAsync("/api/v1/nothing-here");
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        // A path that matches no endpoint must also answer with the API's error body, so clients
        // can read every failure here the same way.
        await reply.Error();
    }
}
