/*
 * Checks when an installation's progress goes up to the cloud, what it does with failed or
 * unreadable replies, and where its device secret is kept. Tests may set server.Fault, which gets
 * a request key of method and path and returns a reply to send in its place, or null to let the
 * request through. They then start work and pump the installation until it has answered or is
 * idle. What reached the server is read from its Requests, Refusals, Players and SaveOf.
 */
using System.Text.Json.Nodes;
using Brookhaul.Core.App;
using Brookhaul.Core.Tests.Progress;
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.Tests.App;

public sealed class CloudSaveTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, so its players, requests and refusals start from nothing.
    /// </summary>
    private readonly FakeBrookhaulServer server = new();

    public void Dispose() => server.Dispose();

    private Installation Install() => new(server.Address);

    [Fact]
    public async Task FirstSignInMergesTheCloudCopyOnceThenEveryFullSaveUploads()
    {
        using var first = Install();
        first.Clear("A", 0);
        Assert.True(await first.SignIn(), first.LastSignIn);
        Assert.True(first.DataLoaded);
        var player = Assert.Single(server.Players);
        // What was earned before the first sign-in reached the server.
        Assert.Contains(PlayerData.StageClearKey, server.SaveOf(player)!.Data.Select(p => p.Key));

        first.Clear("A", 1);
        await first.Pump(() => first.Idle);
        // Version 1 came from the sign-in and version 2 from the second clear; any further upload
        // would push the number higher.
        Assert.Equal(2, server.SaveOf(player)!.Version);
    }

    [Fact]
    public async Task OverlappingSavesEachGetTheirOwnAnswerAndGoUpOneAtATime()
    {
        using var first = Install();
        Assert.True(await first.SignIn(), first.LastSignIn);
        var answers = new List<Task<bool>>();
        for (int i = 0; i < 3; i++)
        {
            first.Player.ClearStage("A", i % 3);
            // Started without being awaited, so the three saves overlap.
            answers.Add(first.Cloud.SaveGame(PlayerData.GetKeys()));
        }
        await first.Pump(() => answers.All(a => a.IsCompleted) && first.Idle);
        // Reading Result does not block, as the pump has waited for all the tasks to complete.
        Assert.All(answers, a => Assert.True(a.Result));
        // Serialised: never refused for being based on our own earlier commit.
        Assert.Equal(0, server.Refusals);
        var save = server.SaveOf(server.Players.Single())!;
        // Three saves make at most three commits. Fewer is accepted as well, so saves joined into
        // one upload would also pass.
        Assert.True(save.Version <= 3);
    }

    /// <summary>
    /// Each body comes with status 200 and fails at a different depth: the outer shape, the data
    /// member, the type of a value, its deciphering, or the JSON itself.
    /// </summary>
    public static TheoryData<string, string> RefusedCopies => new()
    {
        { "not an object", "[1,2,3]" },
        { "data not an object", "{\"version\":1,\"playedTime\":5,\"data\":\"stageClear\"}" },
        { "a value not a text", "{\"version\":1,\"playedTime\":5,\"data\":{\"stageClear\":7}}" },
        { "a value that does not decipher", "{\"version\":1,\"playedTime\":5,\"data\":{\"stageClear\":\"bm90IG91cnM=\"}}" },
        { "junk", "<html>" },
    };

    [Theory]
    [MemberData(nameof(RefusedCopies))]
    public async Task ACloudCopyWeCannotReadSetsNothingAndIsNeverOverwritten(string _, string body)
    {
        // Set before the sign-in, so the very first merge meets the unreadable copy.
        server.Fault = key => key == "GET api/v1/saves/brookhaul" ? new FakeBrookhaulServer.Reply(200, body) : null;
        using var first = Install();
        first.Clear("A", 0);
        // The raw stored text, so that even a rewrite of the same clears in another form would be
        // noticed below.
        var before = first.Sandbox.Run.Preferences.Store.GetRaw(PlayerData.StageClearKey);
        // Signing in succeeds all the same; only the loading of data is held back.
        Assert.True(await first.SignIn(), first.LastSignIn);
        Assert.False(first.DataLoaded);
        Assert.Equal(before, first.Sandbox.Run.Preferences.Store.GetRaw(PlayerData.StageClearKey));
        first.Clear("A", 1);
        await first.Pump(() => first.Idle);
        // An upload would replace a copy that may hold progress this side could not read, so even
        // the later clear must not send one.
        Assert.DoesNotContain("PUT api/v1/saves/brookhaul", server.Requests);
        Assert.False(first.Cloud.dataLoading);
    }

    [Fact]
    public async Task AFailedDownloadClearsLoadingAndAnswersFalse()
    {
        using var first = Install();
        Assert.True(await first.SignIn(), first.LastSignIn);
        server.Fault = key => key == "GET api/v1/saves/brookhaul" ? new FakeBrookhaulServer.Reply(500, "{\"error\":\"disk on fire\"}") : null;
        // Nullable, to tell no answer yet from an answer of false.
        bool? ok = null;
        first.Cloud.LoadGame(PlayerData.GetKeys(), r => ok = r);
        // LoadGame raises the flag before it returns, with no pump in between.
        Assert.True(first.Cloud.dataLoading);
        await first.Pump(() => ok != null);
        Assert.False(ok);
        Assert.False(first.Cloud.dataLoading);
    }

    [Fact]
    public async Task WithTheServerDownTheGamePlaysOnAndTheNextSignInMergesAndUploads()
    {
        var address = server.Address;
        // The reply is held for 6 seconds and the client waits 1.5, so it meets a timeout and not
        // the 503.
        server.Fault = _ => new FakeBrookhaulServer.Reply(503, "", Delay: TimeSpan.FromSeconds(6));
        using var first = new Installation(address, timeout: TimeSpan.FromSeconds(1.5));
        first.Clear("A", 0);
        Assert.False(await first.SignIn());
        Assert.StartsWith("Offline", first.Cloud.Status);
        first.Clear("A", 1);
        Assert.True(first.Player.IsStageClear("A", 1));
        server.Fault = null;
        // An unreachable server said nothing about the player: the next start still signs in by itself.
        first.Cloud.Start();
        await first.Pump(() => first.Cloud.logged && first.Idle);
        Assert.True(first.DataLoaded);
        // Single also shows that the failed attempt left no second account behind.
        var data = server.SaveOf(server.Players.Single())!.Data;
        Assert.True(data.ContainsKey(PlayerData.StageClearKey));
    }

    [Fact]
    public async Task AFirstSignInTheServerRefusesStopsAutomaticSignInAtLaterStarts()
    {
        // A 403 is an answer about the player, unlike a timeout, and so ends the automatic
        // sign-in.
        server.Fault = key => key == "POST api/v1/accounts" ? new FakeBrookhaulServer.Reply(403, "{\"error\":\"closed\"}") : null;
        using var first = Install();
        first.Cloud.Start();
        // Idle alone could be true too early, so the status must also have moved on from signing
        // in.
        await first.Pump(() => first.Idle && first.Cloud.Status != "Signing in…");
        Assert.False(first.Cloud.logged);
        // The default passed is true, so false proves that the value was written and is not just
        // missing.
        Assert.False(first.Prefs.GetBool(UserData.KEY_LOGIN, true));
        Assert.False(first.Prefs.GetBool(UserData.KEY_FIRST_LAUNCH, true));
        server.Fault = null;
        int asked = server.Requests.Count;
        first.Cloud.Start();
        await first.Pump(() => first.Idle);
        // The second start sent nothing at all, although the server would now accept it.
        Assert.Equal(asked, server.Requests.Count);
        Assert.False(first.DataLoaded);
    }

    [Fact]
    public async Task WithNoServerNothingIsAskedAndNothingIsLost()
    {
        using var offline = new Installation(null);
        offline.Cloud.Start();
        offline.Clear("A", 0);
        Assert.Equal("Offline", offline.Cloud.Status);
        Assert.True(offline.Player.IsStageClear("A", 0));
        // A later run with a server still signs in as a first launch.
        Assert.True(offline.Prefs.GetBool(UserData.KEY_FIRST_LAUNCH, true));
    }

    [Fact]
    public async Task AServerThatForgotTheDeviceAccountGetsANewOneAndTheCopyIsMergedAgain()
    {
        using var first = Install();
        first.Clear("A", 0);
        Assert.True(await first.SignIn(), first.LastSignIn);
        server.ForgetAccounts();
        // Drops the session in hand, so that the next sign-in has to present the device account
        // the server no longer knows.
        first.Session!.SignOut();
        Assert.True(await first.SignIn(), first.LastSignIn);
        // Holds for exactly one player, 1 + 1 = 2: the account made after the old one was
        // forgotten.
        Assert.Equal(2, server.Players.Count + 1);
        Assert.True(first.DataLoaded);
        Assert.NotNull(server.SaveOf(server.Players.Single()));
    }

    [Fact]
    public async Task TheDeviceSecretIsKeptOutOfThePreferenceStoreInFilesOnlyTheUserCanReadAndNeverLogged()
    {
        using var first = Install();
        Assert.True(await first.SignIn(), first.LastSignIn);
        var folder = first.Sandbox.Folder.Path;
        // Read through a new vault on the same folder, so the secret comes from disk and not from
        // the session's memory.
        var secret = new FileSecretVault(folder).Get(ServerSession.DeviceSecretKey);
        Assert.False(string.IsNullOrEmpty(secret));
        // The preference store opens under a key every installation shares: whoever reads it must find no secret there.
        Assert.False(first.Sandbox.Run.Preferences.Store.HasKey(ServerSession.DeviceSecretKey));
        // Opens the store a second time with its key and compares the readable values, in case the
        // secret lies there under another name.
        using (var other = new PreferenceStore(Path.Combine(folder), ProgressSandbox.Key))
            Assert.DoesNotContain(other.Keys, k => other.GetString(k, null) == secret);
        foreach (var name in new[] { PreferenceStore.FileName, FileSecretVault.FileName, FileSecretVault.KeyFileName })
        {
            var path = Path.Combine(folder, name);
            Assert.DoesNotContain(secret!, File.ReadAllText(path));
            // Unix file modes are not supported on Windows. Elsewhere the owner may read and
            // write, and group and others get nothing.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        Assert.DoesNotContain(first.Sandbox.Logged, l => l.Text.Contains(secret!, StringComparison.Ordinal));
    }

    [Fact]
    public async Task ASecretKeptByAnOlderVersionInThePreferenceStoreMovesOutAndStillSignsIn()
    {
        using var first = Install();
        Assert.True(await first.SignIn(), first.LastSignIn);
        var folder = first.Sandbox.Folder.Path;
        var vault = new FileSecretVault(folder);
        var secret = vault.Get(ServerSession.DeviceSecretKey)!;
        // As an older version left it: in the store, and no vault.
        var store = first.Sandbox.Run.Preferences.Store;
        store.SetString(ServerSession.DeviceSecretKey, secret);
        store.Flush();
        // With the vault file gone, the store holds the only copy, so signing in works only if
        // that copy is picked up.
        File.Delete(Path.Combine(folder, FileSecretVault.FileName));
        using var http = new ServiceHttp(server.Address);
        using var again = new ServerSession(http, store);
        // Checked before signing in: building the session is what moves the secret out of the
        // store.
        Assert.False(store.HasKey(ServerSession.DeviceSecretKey));
        Assert.True((await again.SignInAsync()).Success);
        // Still one player, so the moved secret opened the old account and no new one was made.
        Assert.Single(server.Players);
    }

    [Fact]
    public async Task AnOversizedReplyIsRefusedNotRead()
    {
        using var first = Install();
        Assert.True(await first.SignIn(), first.LastSignIn);
        // Ten characters over the limit, one byte each in UTF-8.
        server.Fault = key => key == "GET api/v1/saves/brookhaul" ? new FakeBrookhaulServer.Reply(200, new string('x', ServiceHttp.DefaultMaxReplyBytes + 10)) : null;
        // Null is the answer expected for a refused reply, so waiting needs a start value that is
        // not null.
        string? played = "unset";
        first.Cloud.LoadGameInfo(p => played = p);
        await first.Pump(() => played != "unset");
        Assert.Null(played);
    }
}
