/*
 * Checks accounts over HTTP: linking a name and password to a player, signing in for a token, and
 * the refusals on the way. A new player holds an id and a secret; the secret proves ownership when
 * a name is first linked, after which name and password can fetch a token on another client. The
 * token goes into the Authorization header for later calls. Tests that depend on how data is
 * stored run once for each entry of Stores, the others on SQLite alone.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Tests;

public class AccountTests
{
    /// <summary>
    /// Supplies the store argument of the theories below, so each of them runs against every listed
    /// store.
    /// </summary>
    public static TheoryData<string> Stores => Tests.Stores.All();

    /// <summary>
    /// The name mixes a letter outside ASCII, spaces and an emoji, so a loss in JSON, in the store
    /// or in name matching would show up as a failed sign-in or a changed name on the leaderboard.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task ASecondInstallationSignsInByNameAndGetsTheSameSavedGame(string store)
    {
        using var host = new TestHost(store);
        var first = await host.NewPlayer();
        await first.Http.Commit(null, new { stageClear = "begin_1" });
        var link = await first.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name = "Ærin the Brook 🌊", password = "correct horse", secret = first.Secret });
        Assert.Equal(HttpStatusCode.NoContent, link.StatusCode);

        // This client starts without a token or the player's secret; name and password are all it
        // has.
        var second = host.Client();
        var token = await second.PostAsJsonAsync("/api/v1/auth/token", new { name = "Ærin the Brook 🌊", password = "correct horse" });
        Assert.Equal(HttpStatusCode.OK, token.StatusCode);
        var body = await token.Body();
        // A token has to last for more than a day from now.
        Assert.True(body.GetProperty("expiresAt").GetDateTimeOffset() > DateTimeOffset.UtcNow.AddDays(1));
        second.DefaultRequestHeaders.Authorization = new("Bearer", body.GetProperty("token").GetString());
        var copy = await (await second.GetAsync("/api/v1/saves/brookhaul")).Body();
        // The save was committed by the first client, so reading begin_1 here proves that both
        // tokens lead to one account.
        Assert.Equal("begin_1", copy.GetProperty("data").GetProperty("stageClear").GetString());

        // The name is shown exactly as given.
        await first.Http.ClearShipped("begin_1");
        var board = await (await first.Http.GetAsync("/api/v1/leaderboard?top=3")).Body();
        Assert.Equal("Ærin the Brook 🌊", board.GetProperty("me").GetProperty("name").GetString());
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ANameTakenByAnotherPlayerIsRefused(string store)
    {
        using var host = new TestHost(store);
        var a = await host.NewPlayer();
        var b = await host.NewPlayer();
        Assert.Equal(HttpStatusCode.NoContent, (await a.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name = "River", password = "river stones 1", secret = a.Secret })).StatusCode);
        // Names are compared without regard to case or outer spaces: "RIVER" and " river " both
        // clash with "River" and get 409.
        foreach (var lookalike in new[] { "River", "RIVER", " river " })
        {
            var taken = await b.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name = lookalike, password = "river stones 2", secret = b.Secret });
            Assert.Equal(HttpStatusCode.Conflict, taken.StatusCode);
            await taken.Error();
        }
        // The owner may set a new password under its own name.
        Assert.Equal(HttpStatusCode.NoContent, (await a.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name = "River", password = "river stones 3", currentPassword = "river stones 1" })).StatusCode);
        // The change was proved with currentPassword instead of the secret. The old password must
        // stop working at once, or both would open the account.
        var old = await host.Client().PostAsJsonAsync("/api/v1/auth/token", new { name = "River", password = "river stones 1" });
        Assert.Equal(HttpStatusCode.Unauthorized, old.StatusCode);
    }

    /// <summary>
    /// Each row is a label for the failure message and a body that must get 400. 33 letters is one
    /// more than the longest name allowed.
    /// </summary>
    public static TheoryData<string, object> RefusedLinks => new()
    {
        { "33 characters", new { name = new string('a', 33), password = "river stones 1" } },
        { "a control character", new { name = "a\u0007b", password = "river stones 1" } },
        { "a new line", new { name = "a\nb", password = "river stones 1" } },
        { "only spaces", new { name = "   ", password = "river stones 1" } },
        { "a short password", new { name = "Fen", password = "short" } },
        { "no password", new { name = "Fen" } },
    };

    [Theory, MemberData(nameof(RefusedLinks))]
    public async Task BadNamesAndPasswordsAreRefused(string what, object body)
    {
        using var host = new TestHost("sqlite");
        var p = await host.NewPlayer();
        var reply = await p.Http.PutAsJsonAsync("/api/v1/accounts/me/login", body);
        Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, what);
        await reply.Error();
    }

    /// <summary>
    /// Each wave is one code point but two UTF-16 chars, so this name has a string.Length of 64. It
    /// passes only if the limit of 32 counts whole characters; a check on Length would refuse it.
    /// </summary>
    [Fact]
    public async Task ThirtyTwoCharactersOutsideTheBasicPlaneAreAName()
    {
        using var host = new TestHost("sqlite");
        var p = await host.NewPlayer();
        var name = string.Concat(Enumerable.Repeat("🌊", 32));
        Assert.Equal(HttpStatusCode.NoContent, (await p.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name, password = "river stones 1", secret = p.Secret })).StatusCode);
    }

    /// <summary>
    /// An unknown name gets the same 401 as a wrong secret, so the status does not tell whether a
    /// name exists. The id with quotes must be handled as plain data and end in the same refusal,
    /// not in a server error.
    /// </summary>
    public static TheoryData<string, object> WrongCredentials => new()
    {
        { "wrong secret", new { playerId = "00000000000000000000000000000000", secret = "x" } },
        { "unknown name", new { name = "nobody", password = "river stones 1" } },
        { "id that is not plain", new { playerId = "' OR 1=1 --", secret = "x" } },
    };

    [Theory, MemberData(nameof(WrongCredentials))]
    public async Task WrongCredentialsGet401(string what, object body)
    {
        using var host = new TestHost("sqlite");
        var p = await host.NewPlayer();
        var reply = await host.Client().PostAsJsonAsync("/api/v1/auth/token", body);
        Assert.True(reply.StatusCode == HttpStatusCode.Unauthorized, what);
        await reply.Error();
        // Here the id is real and the secret is one character too long, so only the comparison of
        // the secret can refuse it.
        var wrongSecret = await host.Client().PostAsJsonAsync("/api/v1/auth/token", new { playerId = p.Id, secret = p.Secret + "x" });
        Assert.Equal(HttpStatusCode.Unauthorized, wrongSecret.StatusCode);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task AnExpiredTokenIsRefusedAndSigningInAgainGivesANewOne(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        await p.Http.Commit(null, new { stageClear = "a" });
        // Writes straight to the table and so ages the token without waiting. The client still
        // sends the same token; only the stored expiry has changed.
        await host.OnStore(db => db.Tokens.ExecuteUpdateAsync(s => s.SetProperty(t => t.ExpiresAt, 0L)));
        var refused = await p.Http.GetAsync("/api/v1/saves/brookhaul");
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        await refused.Error();

        // The secret outlives the token, so the player can sign in again and reach the same save.
        var again = await (await host.Client().PostAsJsonAsync("/api/v1/auth/token", new { playerId = p.Id, secret = p.Secret })).Body();
        p.Http.DefaultRequestHeaders.Authorization = new("Bearer", again.GetProperty("token").GetString());
        Assert.Equal(HttpStatusCode.OK, (await p.Http.GetAsync("/api/v1/saves/brookhaul")).StatusCode);
        // The expired one was dropped from the store as the player signed in again.
        await host.OnStore(async db => Assert.Equal(1, await db.Tokens.CountAsync()));
    }

    [Fact]
    public async Task SignInsPastTheLimitAreRefusedWith429()
    {
        // Lowers the limit to 3 a minute so that a handful of calls goes past it.
        using var host = new TestHost("sqlite", ("Server:SignInPerMinute", "3"));
        var http = host.Client();
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++)
            codes.Add((await http.PostAsJsonAsync("/api/v1/auth/token", new { name = "guess", password = "guess" + i })).StatusCode);
        // Calls 0 to 2 are judged and fail with 401; calls 3 and 4 are turned away before that
        // with 429. Failed sign-ins therefore use up the allowance.
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized,
            HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);
        // Creating an account draws on the same allowance, so it is refused too although this
        // client has not created one before.
        var refused = await http.PostAsync("/api/v1/accounts", null);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        await refused.Error();
    }
}
