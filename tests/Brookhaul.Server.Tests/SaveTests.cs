/*
 * Checks the saved-game endpoint over HTTP: committing on a base version, refusing stale or
 * malformed commits, and keeping players apart. Each test builds its own TestHost, gets signed-in
 * clients from NewPlayer, writes with Commit or a raw PUT, and then reads the copy back, so the
 * stored state is checked as well as the reply. Hosts have a data folder or database of their own,
 * so tests share no saves. The tests of versions and ownership run once per store; the malformed
 * bodies run on SQLite only.
 */
using System.Net;
using System.Text.Json;

namespace Brookhaul.Server.Tests;

public class SaveTests
{
    /// <summary>
    /// The Tests. prefix is needed: inside this class plain Stores means this property, so the
    /// getter would look for All on its own result.
    /// </summary>
    public static TheoryData<string> Stores => Tests.Stores.All();

    [Theory, MemberData(nameof(Stores))]
    public async Task StaleCommitIsRefusedWithTheCurrentCopyAndResolvedByCommittingOnIt(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        Assert.Equal(HttpStatusCode.NotFound, (await p.Http.GetAsync("/api/v1/saves/brookhaul")).StatusCode);

        // A null base says the client has seen no copy. It is accepted here because none is
        // stored, and makes version 1; the next commit names base 1, which matches, and makes
        // version 2.
        var first = await p.Http.Commit(null, new { stageClear = "a" });
        Assert.Equal(1, (await first.Body()).GetProperty("version").GetInt64());
        var second = await p.Http.Commit(1, new { stageClear = "a,b" }, playedTime: 7);
        Assert.Equal(2, (await second.Body()).GetProperty("version").GetInt64());

        // Another installation still on version 1, and one that never saw any copy.
        foreach (long? stale in new long?[] { 1, null })
        {
            // Base 1 is behind the stored version 2, and null claims there is no copy at all, so
            // both must get a conflict. The reply carries the whole current copy, which lets a
            // client merge without a second read.
            var refused = await p.Http.Commit(stale, new { stageClear = "c" });
            Assert.Equal(HttpStatusCode.Conflict, refused.StatusCode);
            var body = await refused.Body();
            Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetString()));
            var current = body.GetProperty("current");
            Assert.Equal(2, current.GetProperty("version").GetInt64());
            Assert.Equal("a,b", current.GetProperty("data").GetProperty("stageClear").GetString());
        }

        // Base 2 is the version the refusals reported. Getting 3 also shows that the two refused
        // commits used up no version numbers.
        var merged = await p.Http.Commit(2, new { stageClear = "a,b,c" }, playedTime: 9);
        Assert.Equal(3, (await merged.Body()).GetProperty("version").GetInt64());
        var read = await (await p.Http.GetAsync("/api/v1/saves/brookhaul")).Body();
        Assert.Equal(3, read.GetProperty("version").GetInt64());
        Assert.Equal(9, read.GetProperty("playedTime").GetInt64());
        Assert.Equal("Saved game at test", read.GetProperty("description").GetString());
        Assert.True(read.GetProperty("modified").TryGetDateTimeOffset(out _));
        Assert.Equal("a,b,c", read.GetProperty("data").GetProperty("stageClear").GetString());
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task OfManyCommitsOnTheSameBaseExactlyOneWins(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        await p.Http.Commit(null, new { stageClear = "base" });
        // ToList runs the lazy Select at once, so all sixteen requests are under way before any is
        // awaited. Position i in the list belongs to the text "try" + i.
        var tries = Enumerable.Range(0, 16).Select(i => p.Http.Commit(1, new { stageClear = "try" + i })).ToList();
        var replies = await Task.WhenAll(tries);
        // Keeps the winner's index rather than its reply, because the index is what rebuilds the
        // text expected in the store.
        var won = Enumerable.Range(0, replies.Length).Where(i => replies[i].StatusCode == HttpStatusCode.OK).ToList();
        Assert.Single(won);
        // The losers must be told of a conflict; a server error caused by the contention would
        // fail here.
        Assert.All(replies, r => Assert.Contains(r.StatusCode, new[] { HttpStatusCode.OK, HttpStatusCode.Conflict }));
        var read = await (await p.Http.GetAsync("/api/v1/saves/brookhaul")).Body();
        Assert.Equal(2, read.GetProperty("version").GetInt64());
        Assert.Equal("try" + won[0], read.GetProperty("data").GetProperty("stageClear").GetString());
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task OnePlayersTokenNeverReachesAnotherPlayersSavedGame(string store)
    {
        using var host = new TestHost(store);
        var a = await host.NewPlayer();
        var b = await host.NewPlayer();
        await a.Http.Commit(null, new { stageClear = "mine" });

        Assert.Equal(HttpStatusCode.NotFound, (await b.Http.GetAsync("/api/v1/saves/brookhaul")).StatusCode);
        // B committing "on" A's version only ever touches B's own copy.
        Assert.Equal(HttpStatusCode.Conflict, (await b.Http.Commit(1, new { stageClear = "theirs" })).StatusCode);
        // B has no copy, so base 1 was a conflict while null is B's true base and creates one. The
        // reads of A's copy below show that neither attempt touched it.
        Assert.Equal(HttpStatusCode.OK, (await b.Http.Commit(null, new { stageClear = "theirs" })).StatusCode);
        var aCopy = await (await a.Http.GetAsync("/api/v1/saves/brookhaul")).Body();
        Assert.Equal("mine", aCopy.GetProperty("data").GetProperty("stageClear").GetString());
        Assert.Equal(1, aCopy.GetProperty("version").GetInt64());

        var anonymous = host.Client();
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync("/api/v1/saves/brookhaul")).StatusCode);
        // One extra character makes the token invalid, and it must be answered like a missing one.
        anonymous.DefaultRequestHeaders.Authorization = new("Bearer", a.Token + "x");
        var forged = await anonymous.GetAsync("/api/v1/saves/brookhaul");
        Assert.Equal(HttpStatusCode.Unauthorized, forged.StatusCode);
        await forged.Error();
    }

    /// <summary>
    /// Each row is a label for the failure message, the raw body, and the expected status. Bodies
    /// are text because a serialized object could not express broken JSON. In the first oversize
    /// row the value alone is 256 * 1024 = 262144 characters, before its key is counted; the row
    /// with too many keys has 65, k0 to k64.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> RefusedCommits => new()
    {
        { "not JSON", "{\"baseVersion\": null, \"data\": ", HttpStatusCode.BadRequest },
        { "an array", "[1, 2]", HttpStatusCode.BadRequest },
        { "no data", "{\"baseVersion\": null}", HttpStatusCode.BadRequest },
        { "data is a text", "{\"baseVersion\": null, \"data\": \"stageClear\"}", HttpStatusCode.BadRequest },
        { "data is an array", "{\"baseVersion\": null, \"data\": [\"a\"]}", HttpStatusCode.BadRequest },
        { "a number value", "{\"baseVersion\": null, \"data\": {\"stageClear\": 3}}", HttpStatusCode.BadRequest },
        { "an object value", "{\"baseVersion\": null, \"data\": {\"stageClear\": {\"a\": \"b\"}}}", HttpStatusCode.BadRequest },
        { "a key that is not plain", "{\"baseVersion\": null, \"data\": {\"../x\": \"b\"}}", HttpStatusCode.BadRequest },
        { "a lone surrogate", "{\"baseVersion\": null, \"data\": {\"stageClear\": \"\\ud800\"}}", HttpStatusCode.BadRequest },
        { "a text version", "{\"baseVersion\": \"1\", \"data\": {}}", HttpStatusCode.BadRequest },
        { "a negative played time", "{\"baseVersion\": null, \"playedTime\": -1, \"data\": {}}", HttpStatusCode.BadRequest },
        { "over 256 KB of data", "{\"baseVersion\": null, \"data\": {\"stageClear\": \"" + new string('x', 256 * 1024) + "\"}}", HttpStatusCode.RequestEntityTooLarge },
        { "a huge body", "{\"baseVersion\": null, \"data\": {\"stageClear\": \"" + new string('x', 900 * 1024) + "\"}}", HttpStatusCode.RequestEntityTooLarge },
        { "too many keys", "{\"baseVersion\": null, \"data\": {" + string.Join(",", Enumerable.Range(0, 65).Select(i => $"\"k{i}\": \"v\"")) + "}}", HttpStatusCode.BadRequest },
    };

    [Theory, MemberData(nameof(RefusedCommits))]
    public async Task JunkOversizedAndNonObjectCommitsAreRefusedAndStoreNothing(string what, string body, HttpStatusCode expected)
    {
        using var host = new TestHost("sqlite");
        var p = await host.NewPlayer();
        var reply = await p.Http.PutAsync("/api/v1/saves/brookhaul", Http.Json(body));
        // Assert.True is used for its message, which names the failing row; Assert.Equal would
        // show only the two status codes.
        Assert.True(expected == reply.StatusCode, $"{what}: {reply.StatusCode}");
        await reply.Error();
        // The player is new, so NotFound proves that the refused body created nothing.
        Assert.Equal(HttpStatusCode.NotFound, (await p.Http.GetAsync("/api/v1/saves/brookhaul")).StatusCode);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task RefusedCommitLeavesTheStoredCopyAsItWas(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        await p.Http.Commit(null, new { stageClear = "kept" });
        // Base 1 is correct here, so the number used as a value is the only reason left for the
        // refusal.
        var reply = await p.Http.PutAsync("/api/v1/saves/brookhaul", Http.Json("{\"baseVersion\": 1, \"data\": {\"stageClear\": 1}}"));
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        var read = await (await p.Http.GetAsync("/api/v1/saves/brookhaul")).Body();
        Assert.Equal(1, read.GetProperty("version").GetInt64());
        // The data must come back as a JSON object, not as a text that contains JSON.
        Assert.Equal(JsonValueKind.Object, read.GetProperty("data").ValueKind);
        Assert.Equal("kept", read.GetProperty("data").GetProperty("stageClear").GetString());
    }
}
