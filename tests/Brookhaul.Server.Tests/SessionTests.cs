/*
 * Checks over HTTP when a bearer token stops being accepted, against the server hosted in process
 * by TestHost. Each test starts its own host, makes a device account with NewPlayer and opens more
 * sessions of that account with SignIn. It then performs the action under test and asks Probe of
 * each client which sessions still answer. The sessions have to be open before the action, since
 * what is measured is how it affects tokens already given out.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Tests;

/// <summary>Tokens end: on sign-out, when the credentials change, and past a bound per account.</summary>
public class SessionTests
{
    /// <summary>
    /// The qualified name is needed because this property hides the Stores class here. Without a
    /// PostgreSQL server set, the only row is "sqlite".
    /// </summary>
    public static TheoryData<string> Stores => Tests.Stores.All();

    /// <summary>
    /// Takes either playerId with secret or name with password, and returns a new client that sends
    /// the token on each request. It asserts 200 itself, so a bare call to it is also a check that
    /// the credentials work.
    /// </summary>
    private static async Task<HttpClient> SignIn(TestHost host, object credentials)
    {
        var http = host.Client();
        var reply = await http.PostAsJsonAsync("/api/v1/auth/token", credentials);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", (await reply.Body()).GetProperty("token").GetString());
        return http;
    }

    /// <summary>
    /// An authenticated read used as a liveness test: 200 while the token holds, 401 once it has
    /// ended.
    /// </summary>
    private static async Task<HttpStatusCode> Probe(HttpClient http) => (await http.GetAsync("/api/v1/achievements")).StatusCode;

    [Theory, MemberData(nameof(Stores))]
    public async Task LinkingANameNeedsTheDeviceSecretAndChangingThePasswordTheCurrentOne(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        // A second session of the same account, so there is one besides the caller's for the
        // change to end.
        var other = await SignIn(host, new { playerId = p.Id, secret = p.Secret });

        // A token alone does not change how one signs in.
        var bare = await p.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name = "Otter", password = "otter stream 1" });
        Assert.Equal(HttpStatusCode.Forbidden, bare.StatusCode);
        // Called for its assertion: the refusal must carry a non-blank "error" text.
        await bare.Error();
        Assert.Equal(HttpStatusCode.Forbidden, (await p.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name = "Otter", password = "otter stream 1", secret = "wrong" })).StatusCode);
        // Only the third try links the name: no secret and a wrong secret both gave 403, since the
        // token was valid but the proof was not.
        Assert.Equal(HttpStatusCode.NoContent, (await p.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name = "Otter", password = "otter stream 1", secret = p.Secret })).StatusCode);
        // The session that made the change goes on working.
        Assert.Equal(HttpStatusCode.OK, await Probe(p.Http));
        Assert.Equal(HttpStatusCode.Unauthorized, await Probe(other)); // every other session ends

        var named = await SignIn(host, new { name = "Otter", password = "otter stream 1" });
        // Now the password is what proves it: the device secret no longer does.
        Assert.Equal(HttpStatusCode.Forbidden, (await p.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name = "Otter", password = "otter stream 2", secret = p.Secret })).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await p.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name = "Otter", password = "otter stream 2", currentPassword = "otter stream 3" })).StatusCode);
        // The same rule as for linking: the change is made through p.Http, so the session opened
        // by name is one of those that end.
        Assert.Equal(HttpStatusCode.NoContent, (await p.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name = "Otter", password = "otter stream 2", currentPassword = "otter stream 1" })).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, await Probe(named));
        // The old password is now plain wrong credentials, hence 401 at sign-in and not the 403 of
        // the login change.
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Client().PostAsJsonAsync("/api/v1/auth/token", new { name = "Otter", password = "otter stream 1" })).StatusCode);
        await SignIn(host, new { name = "Otter", password = "otter stream 2" });
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task SignOutEndsThisSessionAndSignOutAllEveryOne(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        var a = await SignIn(host, new { playerId = p.Id, secret = p.Secret });
        var b = await SignIn(host, new { playerId = p.Id, secret = p.Secret });

        Assert.Equal(HttpStatusCode.NoContent, (await a.PostAsync("/api/v1/auth/signout", null)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, await Probe(a));
        // Three tokens belong to this account (a, b and the one from NewPlayer); signing out
        // removed a's alone.
        Assert.Equal(HttpStatusCode.OK, await Probe(b));
        Assert.Equal(HttpStatusCode.OK, await Probe(p.Http));
        // Signing out needs a live token, so a repeat is 401 and not a second 204.
        Assert.Equal(HttpStatusCode.Unauthorized, (await a.PostAsync("/api/v1/auth/signout", null)).StatusCode);

        Assert.Equal(HttpStatusCode.NoContent, (await b.PostAsync("/api/v1/auth/signout-all", null)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, await Probe(b));
        Assert.Equal(HttpStatusCode.Unauthorized, await Probe(p.Http));
        // Looks past the HTTP answers: the rows themselves are gone from the store, not just
        // refused.
        await host.OnStore(async db => Assert.Equal(0, await db.Tokens.CountAsync(t => t.AccountId == p.Id)));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task TheDeviceSecretRotatesAndTheOldOneNoLongerSignsIn(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        var other = await SignIn(host, new { playerId = p.Id, secret = p.Secret });
        // As with linking, a token without the right current secret gets 403, and the secret stays
        // as it was: the next call still uses it.
        Assert.Equal(HttpStatusCode.Forbidden, (await p.Http.PostAsJsonAsync("/api/v1/accounts/me/secret", new { secret = "guess" })).StatusCode);
        var rotated = await p.Http.PostAsJsonAsync("/api/v1/accounts/me/secret", new { secret = p.Secret });
        Assert.Equal(HttpStatusCode.OK, rotated.StatusCode);
        // The new secret is made by the server and read from this reply; from here on it is what
        // signs the device in.
        var fresh = (await rotated.Body()).GetProperty("secret").GetString()!;
        Assert.NotEqual(p.Secret, fresh);
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Client().PostAsJsonAsync("/api/v1/auth/token", new { playerId = p.Id, secret = p.Secret })).StatusCode);
        await SignIn(host, new { playerId = p.Id, secret = fresh });
        Assert.Equal(HttpStatusCode.OK, await Probe(p.Http));
        Assert.Equal(HttpStatusCode.Unauthorized, await Probe(other));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task AnAccountKeepsABoundedNumberOfTokensDroppingTheOldest(string store)
    {
        using var host = new TestHost(store, ("Server:MaxTokensPerAccount", "3"));
        var p = await host.NewPlayer();
        var sessions = new List<HttpClient>();
        // NewPlayer already holds one token, so these five make six. With a bound of 3, the first
        // three go (NewPlayer's, sessions[0] and sessions[1]) and sessions[2] to [4] stay.
        for (int i = 0; i < 5; i++)
        {
            sessions.Add(await SignIn(host, new { playerId = p.Id, secret = p.Secret }));
            await Task.Delay(3); // distinct moments, so "oldest" is well defined
        }
        Assert.Equal(HttpStatusCode.Unauthorized, await Probe(p.Http));
        Assert.Equal(HttpStatusCode.Unauthorized, await Probe(sessions[0]));
        Assert.Equal(HttpStatusCode.Unauthorized, await Probe(sessions[1]));
        foreach (var s in sessions.Skip(2)) Assert.Equal(HttpStatusCode.OK, await Probe(s));
        // Exactly the bound is left in the store, so dropped tokens are deleted and not merely
        // ignored.
        await host.OnStore(async db => Assert.Equal(3, await db.Tokens.CountAsync(t => t.AccountId == p.Id)));
    }
}
