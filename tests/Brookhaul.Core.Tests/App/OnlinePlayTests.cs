/*
 * Plays through online situations with client installations and a server process, and checks the
 * result mostly from a second installation or after a new sign-in, so that it must have gone
 * through the server. Tests of the cloud copy alone use Installation and pump its queue, while
 * tests of the whole set of services use Computer and drive its Update like game frames. Answers
 * arrive in callbacks that store them in a local, and the helpers keep the client running until
 * that local is set. The tests share one server through the class fixture and therefore take a
 * fresh login name each. The test that stops the server starts a process of its own.
 */
using System.Diagnostics;
using Brookhaul.Core.App;
using Brookhaul.Core.Board;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Tests.Progress;
using Brookhaul.Server.Tests;

namespace Brookhaul.Core.Tests.App;

/// <summary>
/// Online play as a player meets it, against the real server program on loopback: a wrong password, stars on
/// two computers, a server that goes away and comes back, two computers running at once.
/// </summary>
public sealed class OnlinePlayTests(ServerProgramFixture program) : IClassFixture<ServerProgramFixture>
{
    private Uri Address => program.Process.BaseAddress;

    /// <summary>
    /// Waits for the answer only, not for the queue to empty. If no answer comes within Pump's time
    /// limit, reading Value throws and the test fails here.
    /// </summary>
    private static async Task<SessionResult> Link(Installation at, string name, string password)
    {
        SessionResult? linked = null;
        at.Cloud.Link(name, password, r => linked = r);
        await at.Pump(() => linked != null);
        return linked!.Value;
    }

    private static async Task<SessionResult> SignInByName(Installation at, string name, string password)
    {
        SessionResult? result = null;
        at.Cloud.LoginWithName(name, password, r => result = r);
        // Waiting for Idle as well lets the merge that follows the sign-in finish before the
        // caller looks at the progress.
        await at.Pump(() => result != null && at.Idle);
        return result!.Value;
    }

    /// <summary>
    /// Checks the state on the client after the refusal, then that it still works: a clear made
    /// afterwards has to reach the account the client was already using.
    /// </summary>
    [Fact]
    public async Task AWrongPasswordLeavesTheAccountInUseSignedInAndItsNextClearIsCommitted()
    {
        var name = ServerUnderTest.FreshName();
        using var first = new Installation(Address);
        Assert.True(await first.SignIn(), first.LastSignIn);
        Assert.True((await Link(first, name, "right-password")).Success);

        var refused = await SignInByName(first, name, "wrong-password");
        Assert.False(refused.Success);
        Assert.True(first.Cloud.logged);
        Assert.Equal("Online", first.Cloud.Status);
        // The next start still signs in by itself.
        Assert.True(first.Prefs.GetBool(UserData.KEY_LOGIN, false));

        first.Clear("A", 0);
        await first.Pump(() => first.Idle);
        Assert.False(first.Cloud.HasPendingUpload);
        // This installation has a data folder of its own, so the clear can only have come from the
        // server.
        using var second = new Installation(Address);
        Assert.True((await SignInByName(second, name, "right-password")).Success);
        Assert.True(second.Player.IsStageClear("A", 0));
    }

    /// <summary>
    /// Each clear marks where it was made: A by the owner, C on the shared computer before the
    /// switch, B on it afterwards. A and B must end up in the owner's account, and C must stay with
    /// the shared computer and be back after signing out.
    /// </summary>
    [Fact]
    public async Task AnotherAccountCanBeSignedInWithThisComputersProgressKeptApartAndSigningOutBringsItBack()
    {
        var name = ServerUnderTest.FreshName();
        using var owner = new Installation(Address);
        Assert.True(await owner.SignIn(), owner.LastSignIn);
        owner.Clear("A", 0);
        await owner.Pump(() => owner.Idle);
        Assert.True((await Link(owner, name, "owners-password")).Success);

        using var shared = new Installation(Address);
        Assert.True(await shared.SignIn(), shared.LastSignIn);
        shared.Clear("C", 0);
        await shared.Pump(() => shared.Idle);
        Assert.False(shared.Cloud.HasPendingUpload);
        // The question is asked only when there is something to carry.
        Assert.True(shared.Cloud.HasProgressToCarry);
        SessionResult? signedIn = null;
        shared.Cloud.LoginWithName(name, "owners-password", mergeThisComputer: false, r => signedIn = r);
        await shared.Pump(() => signedIn != null && shared.Idle && shared.DataLoaded);
        Assert.True(signedIn!.Value.Success, signedIn.Value.Message);
        Assert.True(shared.Player.IsStageClear("A", 0));
        Assert.False(shared.Player.IsStageClear("C", 0));
        shared.Clear("B", 0);
        await shared.Pump(() => shared.Idle && !shared.Cloud.HasPendingUpload);

        // Signing in again fetches the account's current copy, which shows that B was uploaded to
        // it and C was not.
        Assert.True(await owner.SignIn(), owner.LastSignIn);
        Assert.True(owner.Player.IsStageClear("B", 0));
        Assert.False(owner.Player.IsStageClear("C", 0));

        SessionResult? signedOut = null;
        shared.Cloud.SignOut(everywhere: false, r => signedOut = r);
        // Signing out ends with the computer signed in again, this time without a login name, so
        // the wait is for logged to be true and not false.
        await shared.Pump(() => signedOut != null && shared.Cloud.logged && shared.Idle);
        Assert.Null(shared.Session!.LoginName);
        Assert.True(shared.Player.IsStageClear("C", 0));
        Assert.False(shared.Player.IsStageClear("A", 0));
        Assert.False(shared.Cloud.KeptApart);
    }

    /// <summary>
    /// The two sides disagree on purpose. A 0 has 3 stars against 1 and must end at 3, A 1 has 1
    /// against 2 and must end at 2, and the skips of B 0 and A 2 are each known to one side only
    /// and must reach both.
    /// </summary>
    [Fact]
    public async Task StarsAndSkipMarksTravelWithTheCloudCopyAndMergeByTheirBest()
    {
        var name = ServerUnderTest.FreshName();
        using var first = new Installation(Address);
        Assert.True(await first.SignIn(), first.LastSignIn);
        Assert.True((await Link(first, name, "pass-word-1")).Success);
        // The marks are recorded before Clear, so that the save Clear makes already has them to
        // send.
        var firstMarks = first.Sandbox.Run.StageMarks;
        firstMarks.RecordClear("A", 0, 3);
        firstMarks.RecordClear("A", 1, 1);
        firstMarks.RecordSkip("B", 0);
        first.Clear("A", 0);
        await first.Pump(() => first.Idle);

        using var second = new Installation(Address);
        var secondMarks = second.Sandbox.Run.StageMarks;
        secondMarks.RecordClear("A", 0, 1);
        secondMarks.RecordClear("A", 1, 2);
        secondMarks.RecordSkip("A", 2);
        Assert.True((await SignInByName(second, name, "pass-word-1")).Success);
        await second.Pump(() => second.Idle && !second.Cloud.HasPendingUpload);

        // The first installation still has only its own marks. This sign-in brings in what the
        // second one merged and uploaded.
        Assert.True(await first.SignIn(), first.LastSignIn);
        foreach (var marks in new[] { firstMarks, secondMarks })
        {
            Assert.Equal(3, marks.Stars("A", 0));
            Assert.Equal(2, marks.Stars("A", 1));
            Assert.True(marks.IsSkipped("B", 0));
            Assert.True(marks.IsSkipped("A", 2));
        }
        // A clear beats a skip from the other side.
        secondMarks.RecordClear("B", 0, 2);
        second.Clear("B", 0);
        await second.Pump(() => second.Idle && !second.Cloud.HasPendingUpload);
        Assert.True(await first.SignIn(), first.LastSignIn);
        Assert.False(firstMarks.IsSkipped("B", 0));
        Assert.Equal(2, firstMarks.Stars("B", 0));
    }

    [Fact]
    public async Task TwoRunningComputersKeepUpWhileTheLobbyIsOpenAndEveryMergeIsAnnounced()
    {
        var name = ServerUnderTest.FreshName();
        using var a = new Computer(Address);
        using var b = new Computer(Address);
        await a.StartAndSettle();
        await b.StartAndSettle();
        Assert.True((await a.Link(name, "pass-word-2")).Success);
        Assert.True((await b.SignInByName(name, "pass-word-2")).Success);
        int merges = 0;
        // Attached after the sign-in, so the merge belonging to that sign-in is not counted.
        b.Services.Cloud.Merged += () => merges++;
        b.Services.WatchCloud(lobbyOpen: true);
        await b.Settle();

        a.Sandbox.Run.StageMarks.RecordClear("A", 1, 3);
        a.Clear("A", 1);
        await a.Settle(() => !a.Services.Cloud.HasPendingUpload);
        // Nothing saved or restarted on b: the lobby's look every few minutes brings the clear in.
        b.Services.Update(0f, OnlineServices.RefreshSeconds + 1);
        await b.Settle(() => b.Sandbox.Player.IsStageClear("A", 1));
        Assert.True(b.Sandbox.Player.IsStageClear("A", 1));
        Assert.Equal(3, b.Sandbox.Run.StageMarks.Stars("A", 1));
        Assert.True(merges >= 1);

        // Entering the lobby looks at once.
        a.Clear("B", 0);
        await a.Settle(() => !a.Services.Cloud.HasPendingUpload);
        // The lobby has been open since earlier in the test, so it is closed first to make the
        // next call a real entry.
        b.Services.WatchCloud(lobbyOpen: false);
        b.Services.WatchCloud(lobbyOpen: true);
        await b.Settle(() => b.Sandbox.Player.IsStageClear("B", 0));
        Assert.True(b.Sandbox.Player.IsStageClear("B", 0));
    }

    [Fact]
    public async Task AServerThatStopsIsToldAtOnceAndItsReturnIsNoticedWithinSecondsWithNothingLost()
    {
        // The port is picked beforehand because the second server process must come up at the
        // address the client already has. Both processes use the same data folder, so the account
        // outlives the first one.
        int port = FreePort();
        using var data = new TempFolder();
        var settings = new Dictionary<string, string?> { ["Server__SignInPerMinute"] = "100000" };
        var server = await ServerProcess.StartAsync(settings, data.Path, port: port);
        var address = server.BaseAddress;
        // Not a using variable, since it is replaced after the restart. The finally block disposes
        // whichever computer and server are current by then.
        var computer = new Computer(address);
        try
        {
            await computer.StartAndSettle();
            Assert.Equal("Online", computer.Services.Status);
            var name = ServerUnderTest.FreshName();
            Assert.True((await computer.Link(name, "pass-word-3")).Success);

            await server.KillAsync();
            await server.DisposeAsync();
            computer.Clear("A", 0);
            await computer.Settle();
            Assert.StartsWith("Offline (server unreachable", computer.Services.Status, StringComparison.Ordinal);
            Assert.True(computer.Services.Cloud.HasPendingUpload);

            // Quit and start again while the server is away: what waited is still waiting, and still told.
            computer = computer.Restart();
            computer.Services.Start();
            // Either outcome ends the wait, so an unexpected sign-in shows up in the checks below
            // and not as a wait of a full minute.
            await computer.Settle(() => computer.Services.Cloud.LastSignInFailure != SignInFailure.None || computer.Services.Cloud.logged);
            Assert.True(computer.Services.Cloud.HasPendingUpload);
            Assert.StartsWith("Offline", computer.Services.Status, StringComparison.Ordinal);

            server = await ServerProcess.StartAsync(settings, data.Path, port: port);
            var back = Stopwatch.StartNew();
            // Needs RunFrames, because the client has to notice the server's return as time
            // passes, and Settle's frames pass none.
            Assert.True(await computer.RunFrames(() => computer.Services.Status == "Online" && !computer.Services.Cloud.HasPendingUpload, seconds: 30),
                computer.Services.Status);
            Assert.True(back.Elapsed < TimeSpan.FromSeconds(30));

            // Signing in from an empty folder shows that the clear made during the outage reached
            // the server, beyond the client merely reporting nothing pending.
            using var other = new Installation(address);
            Assert.True((await SignInByName(other, name, "pass-word-3")).Success);
            Assert.True(other.Player.IsStageClear("A", 0));
        }
        finally
        {
            computer.Dispose();
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task TryAgainAsksTheServerAtOnce()
    {
        using var computer = new Computer(Address);
        await computer.StartAndSettle();
        computer.Clear("A", 0);
        // The clear is uploaded first, so the request counted below is not a leftover upload. The
        // frames that follow pass no time, so it is not a timed look either.
        await computer.Settle(() => !computer.Services.Cloud.HasPendingUpload);
        int asked = 0;
        // Counted with Interlocked because the event may be raised on another thread than the
        // test's.
        computer.Services.Session!.Http.Reached += _ => Interlocked.Increment(ref asked);
        computer.Services.TryAgain();
        await computer.Settle();
        Assert.True(asked >= 1);
    }

    /// <summary>
    /// Reads the solution kept in the stage's own file under the test's output folder, which gives
    /// the tests a road that really clears the stage.
    /// </summary>
    private static List<SolutionRoad> StoredRoad(string stage) =>
        StageXml.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "Stage", stage + ".xml")).SolutionList!;

    /// <summary>
    /// Three clears take different ways: begin_1 is known only from the saved solution, begin_2 is
    /// reported before any sign-in, and begin_3 is sent with a road cut short. The first two must
    /// count and the third must not, which makes a score of 2.
    /// </summary>
    [Fact]
    public async Task EveryClearGoesUpWithItsRoadAndClearsMadeOfflineOrBeforeCountOnTheLeaderboard()
    {
        var sandbox = new ProgressSandbox(new FakeCatalogue().Named("begin", "begin_1", "begin_2", "begin_3"));
        // A clear from before the game reported clears: only the road the player kept tells how.
        sandbox.Player.ClearStage("begin", 0);
        sandbox.Player.SetUserStageSolution("begin_1", [.. StoredRoad("begin_1").Select(r => new RoadData(r.pos.X, r.pos.Y, r.dirFrom, r.dirTo))]);
        sandbox.Player.SaveAllSolutions();
        sandbox.Player.SaveAllPlayerData();
        // The progress is written before the services exist, so they meet it as something already
        // on disk.
        var computer = new Computer(Address, sandbox);
        try
        {
            // Cleared before the game could sign in: it waits on disk, through a restart.
            computer.Services.ClearedWithRoad("begin_2", RoadCells.Of(StoredRoad("begin_2")));
            Assert.Equal(1, computer.Services.Clears.PendingCount);
            computer = computer.Restart();
            Assert.Equal(1, computer.Services.Clears.PendingCount);
            await computer.StartAndSettle();
            await computer.Settle(() => computer.Services.Clears.PendingCount == 0 && !computer.Services.Clears.IsSending);
            Assert.Equal(0, computer.Services.Clears.PendingCount);

            // A road that does not clear is refused and not kept waiting.
            computer.Services.ClearedWithRoad("begin_3", RoadCells.Of(StoredRoad("begin_3")).Take(2).ToList());
            await computer.Settle(() => computer.Services.Clears.PendingCount == 0 && !computer.Services.Clears.IsSending);
            Assert.Equal(0, computer.Services.Clears.PendingCount);

            ServerLists.Board? board = null;
            bool answered = false;
            computer.Services.Achievements.Leaderboard(100, b => (board, answered) = (b, true));
            await computer.Settle(() => answered);
            Assert.Equal(2, board?.Me?.Score);
        }
        finally
        {
            computer.Dispose();
        }
    }

    /// <summary>
    /// Listening on port 0 makes the system pick a free port. It is readable only after Start, and
    /// the listener lets go of it on return so that the server can take it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }
}

/// <summary>A whole installation with the game's online services over one data folder, restartable like the game.</summary>
public sealed class Computer : IDisposable
{
    private readonly Uri address;

    /// <summary>
    /// A sandbox passed in brings its folder and progress along, which is how Restart continues on
    /// the same data. Either way this object disposes it.
    /// </summary>
    public Computer(Uri address, ProgressSandbox? sandbox = null)
    {
        this.address = address;
        Sandbox = sandbox ?? new ProgressSandbox();
        Services = new OnlineServices(Sandbox.Run, address);
        Sandbox.Run.Reports = Services;
    }

    public ProgressSandbox Sandbox { get; }
    public OnlineServices Services { get; }

    public void Clear(string chapter, int stage)
    {
        Sandbox.Player.ClearStage(chapter, stage);
        Sandbox.Player.SaveAllPlayerData();
    }

    /// <summary>Quits (without a word to the server) and starts again on the same folder.</summary>
    public Computer Restart()
    {
        // The services stop before the sandbox they work on is restarted. The sandbox then passes
        // to the new Computer, so the caller must go on with the returned one and dispose only
        // that. It is not signed in until Start is called.
        Services.Dispose();
        Sandbox.Restart();
        return new Computer(address, Sandbox);
    }

    public async Task StartAndSettle()
    {
        Services.Start();
        // Being signed in is not enough: the data-loaded flag must be set too, so that a test does
        // not start clearing stages before the first exchange of progress is done.
        await Settle(() => Services.Cloud.logged && Sandbox.Run.Preferences.GetBool(UserData.KEY_DATA_LOADED, false));
    }

    /// <summary>Frames with no time passing until nothing is on its way (and <paramref name="until"/> holds).</summary>
    public async Task Settle(Func<bool>? until = null)
    {
        var limit = DateTime.UtcNow.AddSeconds(60);
        // Without a condition the last part compares null with false and does not hold the loop.
        // After 60 seconds it simply returns, so a caller that needs the condition must check it
        // afterwards.
        while (DateTime.UtcNow < limit && (Services.Queue.IsBusy || Services.Cloud.Busy || until?.Invoke() == false))
        {
            Services.Update(0f, 0f);
            await Task.Delay(5);
        }
        // One more frame after the loop, which also means that a client with nothing to do gets at
        // least one.
        Services.Update(0f, 0f);
    }

    /// <summary>Frames with the clock running, as the game runs them, until <paramref name="done"/> holds.</summary>
    public async Task<bool> RunFrames(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed;
            // Both times are the real time since the last frame, roughly 0.01 seconds with the
            // delay below, so timers in the services run at their normal pace.
            Services.Update((float)(now - last).TotalSeconds, (float)(now - last).TotalSeconds);
            last = now;
            if (done()) return true;
            await Task.Delay(10);
        }
        // Asked once more, so a condition that came true during the last delay still counts.
        return done();
    }

    public async Task<SessionResult> Link(string name, string password)
    {
        SessionResult? linked = null;
        Services.Cloud.Link(name, password, r => linked = r);
        // Settle also waits until the queue and the cloud copy are no longer busy, so work that
        // the link set off is finished when this returns. Without an answer by then, reading Value
        // throws.
        await Settle(() => linked != null);
        return linked!.Value;
    }

    public async Task<SessionResult> SignInByName(string name, string password)
    {
        SessionResult? result = null;
        Services.Cloud.LoginWithName(name, password, r => result = r);
        await Settle(() => result != null);
        return result!.Value;
    }

    public void Dispose()
    {
        // The services go first because they work on the sandbox's data.
        Services.Dispose();
        Sandbox.Dispose();
    }
}
