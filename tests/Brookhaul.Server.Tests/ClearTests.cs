/*
 * Reports clears over HTTP and checks what the server makes public from them: the score, the
 * leaderboard and the achievements. A report names a stage and gives a road as pairs of
 * coordinates. Shipped roads come from the test helpers and are sent whole or spoiled on purpose.
 * After a refusal or a bare claim the tests read the public lists again, since the status alone
 * does not prove that nothing was counted.
 */
using System.Net;
using System.Net.Http.Json;
using Brookhaul.Core.Stage;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Tests;

/// <summary>Clears are a stage and a road; the server drives the road and counts only what clears.</summary>
public class ClearTests
{
    public static TheoryData<string> Stores => Tests.Stores.All();

    [Theory, MemberData(nameof(Stores))]
    public async Task AShippedStageClearedByItsRoadIsVerifiedAndCountsOnce(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        // ClearShipped returns the player's score after the report: 1 for the first clear, still 1
        // for the repeat, and 2 once a second stage is cleared.
        Assert.Equal(1, await p.Http.ClearShipped("begin_1"));
        Assert.Equal(1, await p.Http.ClearShipped("begin_1"));
        Assert.Equal(2, await p.Http.ClearShipped("under_1"));
        await host.OnStore(async db =>
        {
            var rows = await db.Clears.AsNoTracking().Where(c => c.AccountId == p.Id).OrderBy(c => c.StageId).ToListAsync();
            // Three reports leave two rows, one for each stage.
            Assert.Equal(["begin_1", "under_1"], rows.Select(r => r.StageId));
            // The road is kept with the clear as a JSON array of pairs, hence the double bracket.
            Assert.StartsWith("[[", rows[0].Road);
        });
    }

    /// <summary>
    /// The status tells how far a report got: 400 for a body of the wrong shape, 404 for a stage
    /// that is not known, 422 for a well-formed road that does not clear. A missing road is thus
    /// 400, but an empty one is 422. Bodies are raw text so that broken JSON can be sent as well.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> Refusals => new()
    {
        { "not JSON", "{", HttpStatusCode.BadRequest },
        { "an array", "[]", HttpStatusCode.BadRequest },
        { "no road", """{"stage":"begin_1"}""", HttpStatusCode.BadRequest },
        { "both stage and map", """{"stage":"begin_1","map":"abc","road":[]}""", HttpStatusCode.BadRequest },
        { "neither", """{"road":[[0,0]]}""", HttpStatusCode.BadRequest },
        { "a cell that is no pair", """{"stage":"begin_1","road":[[0]]}""", HttpStatusCode.BadRequest },
        { "a cell of texts", """{"stage":"begin_1","road":[["0","1"]]}""", HttpStatusCode.BadRequest },
        { "a name that is no plain id", """{"stage":"../begin_1","road":[]}""", HttpStatusCode.BadRequest },
        { "a member it does not know", """{"stage":"begin_1","road":[],"score":5}""", HttpStatusCode.BadRequest },
        { "an unknown stage", """{"stage":"begin_999","road":[[0,0]]}""", HttpStatusCode.NotFound },
        { "an unknown shared stage", """{"map":"nosuchmap","road":[[0,0]]}""", HttpStatusCode.NotFound },
        { "an empty road", """{"stage":"begin_1","road":[]}""", (HttpStatusCode)422 },
        { "a road off the board", """{"stage":"begin_1","road":[[-5,-5]]}""", (HttpStatusCode)422 },
    };

    [Theory, MemberData(nameof(Refusals))]
    public async Task ClaimsThatAreNotAClearAreRefusedWithASentence(string what, string body, HttpStatusCode expected)
    {
        using var host = new TestHost("sqlite");
        var p = await host.NewPlayer();
        var reply = await p.Http.PostAsync("/api/v1/clears", Http.Json(body));
        Assert.True(reply.StatusCode == expected, $"{what}: {reply.StatusCode}");
        await reply.Error();
    }

    /// <summary>
    /// Each function spoils a good road in one way. For cells A, B, C: the last missing gives A, B;
    /// a cell skipped gives A, C; a cell twice gives A, A, B, C. The road needs at least two cells,
    /// or r[2..] would throw.
    /// </summary>
    public static TheoryData<string, Func<int[][], int[][]>> RoadsThatDoNotClear => new()
    {
        { "the last cell missing", r => r[..^1] },
        { "the first cell missing", r => r[1..] },
        { "a cell skipped", r => [r[0], .. r[2..]] },
        { "reversed", r => [.. r.Reverse()] },
        { "a cell twice", r => [r[0], .. r] },
    };

    [Theory, MemberData(nameof(RoadsThatDoNotClear))]
    public async Task ARoadThatDoesNotClearIsRefusedAndCountsNothing(string what, Func<int[][], int[][]> breakIt)
    {
        using var host = new TestHost("sqlite");
        var p = await host.NewPlayer();
        // Starts from a road that does clear begin_3, so the one change made by breakIt is what
        // causes the 422.
        var reply = await p.Http.ReportClear("stage", "begin_3", breakIt(Http.ShippedRoad("begin_3")));
        Assert.True(reply.StatusCode == (HttpStatusCode)422, $"{what}: {reply.StatusCode}");
        await reply.Error();
        // Another stage's road does not clear it either.
        Assert.Equal((HttpStatusCode)422, (await p.Http.ReportClear("stage", "begin_3", Http.ShippedRoad("begin_4"))).StatusCode);
        var board = await (await p.Http.GetAsync("/api/v1/leaderboard")).Body();
        // The player has no other clears, so a single one counted by mistake would put a row here.
        Assert.Equal(0, board.GetProperty("top").GetArrayLength());
        Assert.Equal(0, (await (await p.Http.GetAsync("/api/v1/achievements")).Body()).GetProperty("achievements").GetArrayLength());
    }

    [Fact]
    public async Task ClearsNeedAToken()
    {
        using var host = new TestHost("sqlite");
        // The road is a good one, so the missing token is the only ground for refusal.
        var reply = await host.Client().ReportClear("stage", "begin_1", Http.ShippedRoad("begin_1"));
        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
    }

    /// <summary>
    /// A claim for an achievement that depends on clears is answered with 204 but unlocks nothing;
    /// only verified clears move these achievements. An id the server does not know gets 404
    /// instead.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task AchievementsClearsShowAreUnlockedByTheServerAndNotByClaims(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        // Claims of what clears show change nothing; made-up ids are refused.
        foreach (var id in new[] { "FifthChapter", "Stages_77", "FirstStage" })
            Assert.Equal(HttpStatusCode.NoContent, (await p.Http.PostAsync("/api/v1/achievements/" + id, null)).StatusCode);
        var madeUp = await p.Http.PostAsync("/api/v1/achievements/made_up_achievement", null);
        Assert.Equal(HttpStatusCode.NotFound, madeUp.StatusCode);
        await madeUp.Error();
        Assert.Equal(0, (await (await p.Http.GetAsync("/api/v1/achievements")).Body()).GetProperty("achievements").GetArrayLength());

        // The whole first chapter and the last stage of its prime chapter.
        var chapter = ChapterDataHolder.LoadAll(Path.Combine(AppContext.BaseDirectory, "content"));
        // Chapters are read from the shipped content, so the test follows the real number of
        // stages instead of a fixed one.
        var first = chapter.GetMainChapterData(0)!;
        foreach (var stage in first.Stages) await p.Http.ClearShipped(stage.Name);
        var prime = chapter.GetPrimeChapterInMainChapter(0)!;
        // One more clear on top of the chapter, so the score must be StageCount + 1. It also shows
        // that the last prime stage alone unlocks FirstPrimeChapter, with the earlier ones
        // uncleared.
        long score = await p.Http.ClearShipped(prime.Stages[^1].Name);
        Assert.Equal(first.StageCount + 1, score);

        var list = (await (await p.Http.GetAsync("/api/v1/achievements")).Body()).GetProperty("achievements")
            .EnumerateArray().ToDictionary(a => a.GetProperty("id").GetString()!, a => (a.GetProperty("unlocked").GetBoolean(), a.GetProperty("progress").GetDouble()));
        Assert.True(list["FirstStage"].Item1);
        Assert.True(list["FirstChapter"].Item1);
        Assert.True(list["FirstPrimeChapter"].Item1);
        Assert.False(list["ThreePrimeChapters"].Item1);
        // One prime chapter of three is 100 / 3 = 33.333 percent: progress is reported although
        // the achievement is still locked.
        Assert.Equal(100.0 / 3, list["ThreePrimeChapters"].Item2, 3);
        // Achievements without any progress are left out of the list, and the earlier claim for
        // Stages_77 has not added it.
        Assert.False(list.ContainsKey("SecondChapter"));
        Assert.False(list.ContainsKey("Stages_77"));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ASavedGameClaimingEveryStageMakesNothingPublic(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        // Takes every file name in the stage folder, so the save claims as much as a save can.
        var stages = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Stage")).Select(Path.GetFileNameWithoutExtension).ToList();
        // The save itself is accepted, since it is the player's own data; it just must not feed
        // the leaderboard.
        Assert.Equal(HttpStatusCode.OK, (await p.Http.Commit(null, new { stageClear = string.Join(",", stages) }, playedTime: 0)).StatusCode);
        // Posts a score outright. Whatever the reply, the board read next must stay empty.
        await p.Http.PostAsJsonAsync("/api/v1/leaderboard", new { score = stages.Count });
        var board = await (await p.Http.GetAsync("/api/v1/leaderboard")).Body();
        Assert.Equal(0, board.GetProperty("top").GetArrayLength());
        // A player without verified clears has no place at all: me is null, not a row with score
        // 0.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, board.GetProperty("me").ValueKind);
    }

    /// <summary>
    /// Sends 24 reports at once, two for each of 12 stages, so that clears of one player race both
    /// with other stages and with their own duplicate. A lost update would leave the score under
    /// 12; a duplicate counted twice would push it over.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task ClearsOfOnePlayerAtOnceCountEveryStage(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        var names = Enumerable.Range(1, 12).Select(i => "begin_" + i).ToList();
        var replies = await Task.WhenAll(names.Concat(names).Select(n => p.Http.ReportClear("stage", n, Http.ShippedRoad(n))));
        // The loser of a race over the same stage also gets 201, not a conflict or a server error.
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.Created, r.StatusCode));
        var me = (await (await p.Http.GetAsync("/api/v1/leaderboard")).Body()).GetProperty("me");
        Assert.Equal(12, me.GetProperty("score").GetInt64());
        // The rows are counted as well as the score, so the two cannot drift apart unnoticed.
        await host.OnStore(async db => Assert.Equal(12, await db.Clears.CountAsync(c => c.AccountId == p.Id)));
    }
}
