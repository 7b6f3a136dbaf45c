using Brookhaul.Core.App;
using Brookhaul.Server.Tests;
using CsCheck;

namespace Brookhaul.Core.Tests.App;

/// <summary>
/// The client against a server it cannot look inside: the stand-in, and the real server program on a
/// loopback port. Only what the installations see is checked.
/// </summary>
public abstract class ClientAgainstServerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test object for each test, so this wrapper lives for one test and is
    /// disposed after it.
    /// </summary>
    private readonly ServerUnderTest server;

    protected ClientAgainstServerTests(ServerUnderTest server) => this.server = server;

    public void Dispose()
    {
        server.Dispose();
        // No finalizer is declared here; the call covers a subclass that might add one.
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The caller owns the installation and disposes it, here through using.
    /// </summary>
    private Installation Install() => new(server.Address);

    [Fact]
    public async Task ASecondInstallationSigningInToTheLinkedAccountGetsTheFirstOnesClears()
    {
        var name = "Ríver " + ServerUnderTest.FreshName();
        using var first = Install();
        Assert.True(await first.SignIn(), first.LastSignIn);
        first.Clear("A", 0);
        first.Clear("A", 1);
        // Lets the saves started by the two clears finish before the account is given a name.
        await first.Pump(() => first.Idle);
        SessionResult? linked = null;
        first.Cloud.Link(name, "hunter2222", r => linked = r);
        await first.Pump(() => linked != null);
        Assert.True(linked!.Value.Success, linked.Value.Message);

        using var second = Install();
        // Cleared before signing in, so the login meets progress on both sides and has to merge
        // rather than replace.
        second.Clear("B", 0);
        SessionResult? signedIn = null;
        second.Cloud.LoginWithName(name, "hunter2222", r => signedIn = r);
        // The sign-in answer alone is not enough to wait for: the clears checked below come with
        // the cloud copy, so the data must be loaded too.
        await second.Pump(() => signedIn != null && second.Idle && second.DataLoaded);
        Assert.True(signedIn!.Value.Success, signedIn.Value.Message);
        Assert.True(second.Player.IsStageClear("A", 0) && second.Player.IsStageClear("A", 1));
        // Its own clear is kept, and goes up to the account.
        Assert.True(second.Player.IsStageClear("B", 0));
        // B was cleared only on the second installation, so the first can learn of it only by
        // taking in the copy the second uploaded.
        Assert.True(await first.SignIn(), first.LastSignIn);
        Assert.True(first.Player.IsStageClear("B", 0));
    }

    [Fact]
    public async Task WrongPasswordAndTakenNameAreToldInWordsAndChangeNothing()
    {
        var name = ServerUnderTest.FreshName();
        using var first = Install();
        using var second = Install();
        // Both sign in first, so each has an account of its own and the two links compete for one
        // name.
        Assert.True(await first.SignIn(), first.LastSignIn);
        Assert.True(await second.SignIn(), second.LastSignIn);
        SessionResult? a = null, b = null, c = null;
        first.Cloud.Link(name, "one-password", r => a = r);
        await first.Pump(() => a != null);
        second.Cloud.Link(name, "two-password", r => b = r);
        await second.Pump(() => b != null);
        Assert.Equal("that name is taken", b!.Value.Message);
        second.Cloud.LoginWithName(name, "wrong-password", r => c = r);
        await second.Pump(() => c != null);
        Assert.Equal("that name and password do not match an account", c!.Value.Message);
        // Neither the refused link nor the refused login may leave a name on the second session.
        Assert.Null(second.Session!.LoginName);
    }

    [Fact]
    public async Task AStaleCommitIsRefusedAndResolvedWithoutLosingEitherSidesClears()
    {
        using var first = Install();
        Assert.True(await first.SignIn(), first.LastSignIn);
        using var second = await LinkedTo(first, ServerUnderTest.FreshName());
        first.Clear("A", 0);
        await first.Pump(() => first.Idle);
        // The second still holds the version before the first's commit.
        second.Clear("C", 0);
        await second.Pump(() => second.Idle);
        // Refusals can be counted only where Fake is set; without it the clears below are the
        // whole proof.
        if (server.Fake != null) Assert.True(server.Fake.Refusals >= 1);
        Assert.True(second.Player.IsStageClear("A", 0) && second.Player.IsStageClear("C", 0));
        Assert.True(await first.SignIn(), first.LastSignIn);
        Assert.True(first.Player.IsStageClear("C", 0));
    }

    /// <summary>
    /// Names the account of first, which must be signed in already, and signs a new installation in
    /// to it. The link's own result is not asserted, but a failed link shows up as a failed login.
    /// Waiting for idle leaves the second with the account's present copy; the caller disposes it.
    /// </summary>
    private async Task<Installation> LinkedTo(Installation first, string name)
    {
        SessionResult? linked = null, signedIn = null;
        first.Cloud.Link(name, "pass-word", r => linked = r);
        await first.Pump(() => linked != null);
        var second = Install();
        second.Cloud.LoginWithName(name, "pass-word", r => signedIn = r);
        await second.Pump(() => signedIn != null && second.Idle);
        Assert.True(signedIn!.Value.Success);
        return second;
    }

    [Fact]
    public void TwoInstallationsCommittingAtOnceBothEndWithEveryClearOfBoth()
    {
        string[] chapters = ["A", "B", "C", "PA"];
        // Both bounds are inclusive, so c = 3 and s = 1 give ("PA", 1). A list holds 0 to 5 such
        // pairs, so empty lists, repeats and clears common to both sides can occur.
        var clears = Gen.Select(Gen.Int[0, chapters.Length - 1], Gen.Int[0, 1], (c, s) => (Chapter: chapters[c], Stage: s)).List[0, 5];
        Gen.Select(clears, clears).Sample((List<(string Chapter, int Stage)> mine, List<(string Chapter, int Stage)> theirs) =>
        {
            var name = ServerUnderTest.FreshName();
            using var first = new Installation(server.Address);
            using var second = new Installation(server.Address);
            // The lambda given to Sample is synchronous, so the async work is blocked on;
            // GetResult rethrows a failed assertion as itself, not wrapped in an
            // AggregateException.
            Task.Run(async () =>
            {
                Assert.True(await first.SignIn(), first.LastSignIn);
                SessionResult? linked = null, signedIn = null;
                first.Cloud.Link(name, "pass-word", r => linked = r);
                await first.Pump(() => linked != null);
                second.Cloud.LoginWithName(name, "pass-word", r => signedIn = r);
                await second.Pump(() => signedIn != null && second.Idle);
                // Clearing on Player directly starts no upload, so everything waits for the two
                // saves below.
                foreach (var (chapter, stage) in mine) first.Player.ClearStage(chapter, stage);
                foreach (var (chapter, stage) in theirs) second.Player.ClearStage(chapter, stage);
                // Both commit at once, each based on the version it last saw.
                first.Player.SaveAllPlayerData();
                second.Player.SaveAllPlayerData();
                await Task.WhenAll(first.Pump(() => first.Idle), second.Pump(() => second.Idle));
                // Whichever side committed first may still lack the other's clears; signing in
                // again brings them.
                Assert.True(await first.SignIn(), first.LastSignIn);
                Assert.True(await second.SignIn(), second.LastSignIn);
                foreach (var (chapter, stage) in mine.Concat(theirs))
                {
                    Assert.True(first.Player.IsStageClear(chapter, stage), $"first lost {chapter} {stage}");
                    Assert.True(second.Player.IsStageClear(chapter, stage), $"second lost {chapter} {stage}");
                }
            }).GetAwaiter().GetResult();
        }, iter: 12);
    }
}

public sealed class ClientAgainstStandInTests() : ClientAgainstServerTests(new ServerUnderTest());

/// <summary>The server program itself, one process for the class, with the sign-in limit out of the tests' way.</summary>
public sealed class ServerProgramFixture : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before it builds a test object
    /// that reads the address.
    /// </summary>
    public ServerProcess Process { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Process = await ServerProcess.StartAsync(new Dictionary<string, string?> { ["Server__SignInPerMinute"] = "100000" });

    public async Task DisposeAsync() => await Process.DisposeAsync();
}

/// <summary>
/// Each test wraps the address anew, while the process itself belongs to the fixture and is stopped
/// after the last test of the class.
/// </summary>
public sealed class ClientAgainstServerProgramTests(ServerProgramFixture program)
    : ClientAgainstServerTests(new ServerUnderTest(program.Process.BaseAddress)), IClassFixture<ServerProgramFixture>;
