/*
 * Covers how a session gets, renews and replaces its access token, and what it stores on the
 * device. The tests run a real session over HTTP against the fake server, then compare the replies
 * with the server's request list and the sandbox's preference store. Time is passed in as a
 * function where expiry matters, so a test can move it forward without waiting.
 */
using Brookhaul.Core.App;

namespace Brookhaul.Core.Tests.App;

public sealed class ServerSessionTests : IDisposable
{
    private readonly FakeBrookhaulServer server = new();
    private readonly ProgressSandbox sandbox = new();

    public void Dispose()
    {
        sandbox.Dispose();
        server.Dispose();
    }

    [Fact]
    public async Task AnExpiredOrRefusedTokenSignsInAgainOnce()
    {
        // The session reads this variable through the lambda on each call, so assigning to it
        // later moves the session's time.
        var clock = DateTimeOffset.UtcNow;
        using var http = new ServiceHttp(server.Address);
        using var session = new ServerSession(http, sandbox.Run.Preferences.Store, () => clock);
        Assert.True((await session.SignInAsync()).Success);
        var id = sandbox.Run.Preferences.Store.GetString(ServerSession.PlayerIdKey, null);
        // Past the token's expiry the next request signs in first, with the same device account.
        clock = clock.AddHours(2);
        Assert.False(session.HasToken);
        // A 404 means the request got past sign-in and there is simply no save yet; a token
        // problem would have shown as 401.
        Assert.Equal(404, (await session.SendAsync(HttpMethod.Get, CloudSave.SavePath)).Status);
        Assert.Equal(2, server.Requests.Count(r => r == "POST api/v1/auth/token"));
        Assert.Equal(id, sandbox.Run.Preferences.Store.GetString(ServerSession.PlayerIdKey, null));
        Assert.Single(server.Players);
        // Back to the real time, so that the next sign-in is caused by the 401 and not by expiry.
        clock = DateTimeOffset.UtcNow;

        // A token the server turned away (restarted, revoked) is replaced once, and the request made again.
        int refusals = 1;
        // The count goes from 1 to 0 on the first request, which is refused, and to -1 on the
        // second, which is let through.
        server.Fault = key => key == "GET api/v1/saves/brookhaul" && Interlocked.Decrement(ref refusals) >= 0
            ? new FakeBrookhaulServer.Reply(401, "{\"error\":\"token expired\"}") : null;
        Assert.Equal(404, (await session.SendAsync(HttpMethod.Get, CloudSave.SavePath)).Status);
        Assert.Equal(3, server.Requests.Count(r => r == "POST api/v1/auth/token"));
    }

    [Theory]
    [InlineData("", "the name is empty")]
    [InlineData("a name that is far longer than thirty-two", "the name is longer than 32 characters")]
    [InlineData("tab\there", "the name holds a control character")]
    public async Task NamesTheServerWouldRefuseAreRefusedBeforeAsking(string name, string why)
    {
        using var http = new ServiceHttp(server.Address);
        using var session = new ServerSession(http, sandbox.Run.Preferences.Store);
        Assert.Equal(why, (await session.LinkAsync(name, "pw")).Message);
        // No request at all was made, so the name is checked before the session even tries to sign
        // in.
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// A success status is not enough: the body must also be an object with what the session needs.
    /// Neither key may be stored, as half an account would be left behind on the device.
    /// </summary>
    [Theory]
    [InlineData(201, "{\"playerId\":\"p\"}")]
    [InlineData(201, "[]")]
    [InlineData(500, "{\"error\":\"full\"}")]
    public async Task ABadNewAccountReplyStoresNothing(int status, string body)
    {
        server.Fault = key => key == "POST api/v1/accounts" ? new FakeBrookhaulServer.Reply(status, body) : null;
        using var http = new ServiceHttp(server.Address);
        using var session = new ServerSession(http, sandbox.Run.Preferences.Store);
        Assert.False((await session.SignInAsync()).Success);
        Assert.False(sandbox.Run.Preferences.Store.HasKey(ServerSession.PlayerIdKey));
        Assert.False(sandbox.Run.Preferences.Store.HasKey(ServerSession.DeviceSecretKey));
    }
}
