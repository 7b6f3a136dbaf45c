/*
 * Runs the game's online services against a fake loopback server and a sandboxed player profile:
 * sign-in, event reporting, consent, achievements, crash reports, remote settings and the check of
 * server addresses. Each test builds its services through Services, acts on them or on the
 * sandbox's player, and then calls Settle, which pumps the update loop until background work has
 * come back. Results are read from three places: the services' own state, the requests and records
 * the fake server kept, and the event file on disk. Services built one after another in a test
 * share the sandbox, which is how a restart of the game is played out.
 */
using System.Text.Json.Nodes;
using Brookhaul.Core.App;
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.Tests.App;

public sealed class OnlineServicesTests : IDisposable
{
    private readonly FakeBrookhaulServer server = new();
    private readonly ProgressSandbox sandbox = new();

    /// <summary>
    /// The services are closed by each test's own using before this runs, so neither the profile
    /// nor the server goes away under them.
    /// </summary>
    public void Dispose()
    {
        sandbox.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// A null address gives services that work offline and still write their local files. Setting
    /// Reports is what lets progress made through sandbox.Player reach these services; without it,
    /// clearing a stage would earn no achievement in the tests below.
    /// </summary>
    private OnlineServices Services(Uri? address)
    {
        var services = new OnlineServices(sandbox.Run, address);
        sandbox.Run.Reports = services;
        return services;
    }

    /// <summary>
    /// Stands in for the game's main loop: answers from the server take effect only as Update is
    /// called. Without a condition it waits for the queue to empty; with one it also waits for the
    /// condition to hold, which matters when one answer sets off further requests.
    /// </summary>
    private static async Task Settle(OnlineServices s, Func<bool>? until = null)
    {
        // A null condition compares as not false, so the queue alone decides. The 2000 passes of
        // at least 5 ms give roughly ten seconds; running out throws nothing, and the caller's
        // next assertion has to catch it.
        for (int i = 0; i < 2000 && (s.Queue.IsBusy || until?.Invoke() == false); i++)
        {
            s.Update(0f, 0f);
            await Task.Delay(5);
        }
        // One more pass delivers whatever arrived after the last Update, and gives an update even
        // when the loop never ran.
        s.Update(0f, 0f);
    }

    private static Uri NothingListening()
    {
        // A loopback port that was free a moment ago: a connection there is refused at once.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        // The port must be read while the listener is active: it was opened on port 0, so the real
        // number exists only once the system has picked one.
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    /// <summary>
    /// The two failures need different handling: an unreachable server may come back by itself,
    /// while a 403 would only be repeated. Both leave the player signed out, so the recorded
    /// failure is what tells them apart.
    /// </summary>
    [Theory]
    [InlineData(false, SignInFailure.Unreachable, true)]
    [InlineData(true, SignInFailure.Refused, false)]
    public async Task OnlyASignInTheServerDidNotAnswerIsTriedAgain(bool serverAnswers, SignInFailure failure, bool triedAgain)
    {
        // A null reply from Fault lets the fake server answer as usual, so only paths holding
        // "accounts" are refused.
        if (serverAnswers) server.Fault = path => path.Contains("accounts", StringComparison.Ordinal) ? new FakeBrookhaulServer.Reply(403, "{\"error\":\"no new accounts\"}") : null;
        using var s = Services(serverAnswers ? server.Address : NothingListening());
        s.Start();
        await Settle(s, () => s.Cloud.LastSignInFailure != SignInFailure.None);
        Assert.Equal(failure, s.Cloud.LastSignInFailure);
        Assert.False(s.Cloud.logged);

        // Past the first wait: a server that gave no answer is asked again, a refusal waits for the player.
        s.Update(0f, 31f);
        // The status is compared as text, including the single ellipsis character, so a change of
        // that wording breaks this check even when the retry still works.
        Assert.Equal(triedAgain, s.Cloud.Status == "Signing in…");
    }

    /// <summary>
    /// Stage numbers go in counted from zero and come out counted from one, padded to two digits:
    /// index 2 gives "03" and index 9 gives "10". The hint and faster events add their extra word
    /// straight after the number, with no separator.
    /// </summary>
    public static TheoryData<Action<GameEvents>, string, string> Events => new()
    {
        { e => e.LobbyStage("begin", 2), "lobby_stage", "begin/03" },
        { e => e.StageEnter("begin", 0), "stage_enter", "begin/01" },
        { e => e.StagePlay("begin", 9), "stage_play", "begin/10" },
        { e => e.StageStop("begin", 0), "stage_stop", "begin/01" },
        { e => e.ResetPlay("begin", 0), "stage_reset", "begin/01" },
        { e => e.StageGiveup("begin", 0), "stage_giveup", "begin/01" },
        { e => e.StageComplete("begin", 0), "stage_complete", "begin/01" },
        { e => e.HintPlay("begin", 0, GameEvents.HintUseType.zero), "stage_hint", "begin/01zero" },
        { e => e.StageFaster("begin", 1, true), "stage_faster", "begin/02able" },
        { e => e.StageFaster("begin", 1, false), "stage_faster", "begin/02disable" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void StageEventsCarryTheStageLabel(Action<GameEvents> report, string name, string label)
    {
        using var s = Services(null);
        report(s.Events);
        // The file holds one JSON object to a line with the newest last. It is read with no Flush
        // before it, so an event has to be on disk by the time the report call returns.
        var line = File.ReadAllLines(s.Outbox.FilePath).Last();
        var json = JsonNode.Parse(line)!;
        Assert.Equal(name, (string?)json["name"]);
        Assert.Equal(label, (string?)json["params"]!["param1"]);
    }

    /// <summary>
    /// The prime chapter's index becomes a letter in the property name, 0 for A and 1 for B. Values
    /// are sent as text, with booleans in .NET's capitalised form, "True" and "False".
    /// </summary>
    public static TheoryData<Action<GameEvents>, string, string> Properties => new()
    {
        { e => e.PrimeCleared(1, 4), "primeB_cleared", "4" },
        { e => e.PrimeNeverPlayed(0, true), "primeA_never_played", "True" },
        { e => e.VideoAdWatched(false), "videoAd_watched", "False" },
        { e => e.SetABTest(true), "isImmediateTest", "True" },
        { e => e.FirstOpen(), "isD1User", "False" },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void UserPropertiesAreNamedAsTheGameReportsThem(Action<GameEvents> report, string name, string value)
    {
        using var s = Services(null);
        report(s.Events);
        var json = JsonNode.Parse(File.ReadAllLines(s.Outbox.FilePath).Last())!;
        // User properties share one event name; which property it is and its value travel in
        // params.
        Assert.Equal(AnalyticsEvent.UserProperty, (string?)json["name"]);
        Assert.Equal(name, (string?)json["params"]!["name"]);
        Assert.Equal(value, (string?)json["params"]!["value"]);
    }

    /// <summary>
    /// Clears a stage and reports the total while signed in, the moment at which a client that
    /// claimed its own score would post it.
    /// </summary>
    [Fact]
    public async Task NoScoreIsClaimedSoAPlayerWithoutACheckedClearMakesNoRow()
    {
        using var s = Services(server.Address);
        s.Start();
        await Settle(s, () => s.Cloud.logged);
        sandbox.Player.ClearStage("A", 0);
        sandbox.Player.SaveAllPlayerData();
        s.TotalStageCleared(1);
        await Settle(s);
        Assert.True(s.Cloud.logged);
        // The server may add to this list from its own thread, so it is locked while being
        // searched.
        lock (server.Requests) Assert.DoesNotContain("POST api/v1/leaderboard", server.Requests);
    }

    [Fact]
    public void TheSharingQuestionSaysWhatIsSentAndWithWhatInsteadOfPromisingAnonymity()
    {
        // Events go up with the account's token, so the server knows whose they are: the words must say so.
        Assert.DoesNotContain("anonymous", SharingConsent.Question, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("account", SharingConsent.Question, StringComparison.Ordinal);
        Assert.Contains("stages", SharingConsent.Question, StringComparison.Ordinal);
    }

    /// <summary>
    /// Consent is tested in both states on one signed-in session, so the only thing that changes
    /// between the two halves is the answer.
    /// </summary>
    [Fact]
    public async Task EventsLeaveTheMachineOnlyWhenSharingIsOn()
    {
        using var s = Services(server.Address);
        Assert.False(s.Consent.Answered);
        s.Start();
        await Settle(s, () => s.Cloud.logged);
        s.Events.StageEnter("A", 0);
        s.Outbox.Flush();
        await Settle(s);
        Assert.Empty(server.Events);
        // Without consent the event is still kept locally; only the sending is held back.
        Assert.Contains("stage_enter", File.ReadAllText(s.Outbox.FilePath));

        s.Consent.Answer(true);
        Assert.True(s.Consent.Answered);
        s.Events.StagePlay("A", 0);
        s.Outbox.Flush();
        await Settle(s);
        // Exactly one event arrives, so the stage_enter recorded before consent was given is not
        // sent afterwards.
        Assert.Equal("stage_play", (string?)Assert.Single(server.Events)["name"]);
    }

    [Fact]
    public void TheLocalEventsFileStaysUnderItsLimit()
    {
        using var s = Services(null);
        for (int i = 0; i < 8000; i++) s.Events.StageEnter("a_chapter_with_a_long_name", i);
        // The 8000 events are enough to overflow the file once. Reading the length of a missing
        // file throws, so the next line also proves that the full file was moved to ".old".
        Assert.True(new FileInfo(s.Outbox.FilePath).Length <= EventOutbox.MaxFileBytes);
        Assert.True(new FileInfo(s.Outbox.FilePath + ".old").Length <= EventOutbox.MaxFileBytes);
    }

    [Fact]
    public async Task AchievementsEarnedOfflineAreUnlockedAtTheNextSignIn()
    {
        // The offline services are disposed before the online ones start, so what was earned can
        // reach the second session only through the shared sandbox.
        using (var offline = Services(null))
        {
            sandbox.Player.ClearStage("A", 0);
            sandbox.Player.ClearStage("A", 1);
            sandbox.Player.ClearStage("A", 2);
            offline.ReportAchievement(PlayerData.Achievement.Misdelivery, 0);
            sandbox.Player.SaveAllPlayerData();
        }
        using var online = Services(server.Address);
        online.Start();
        await Settle(online, () => online.Cloud.logged);
        // Signing in is what queues the unlock requests, so a second wait is needed before looking
        // at the server.
        await Settle(online);
        var player = server.Players.Single();
        // Sorted first, because the order of the unlock requests is not part of the rule. Only
        // Misdelivery was reported directly; the other two follow from clearing the stages. The
        // long message shows the requests and the log lines on achievements when the sets differ.
        Assert.True(server.AchievementsOf(player).Order().SequenceEqual(["FirstChapter", "FirstStage", "Misdelivery"]),
            string.Join(", ", server.Requests) + " || " + string.Join(" / ", sandbox.Logged.Select(l => l.Text).Where(t => t.Contains("chievement", StringComparison.Ordinal))));
        // The score is the server's count of checked clears: the game claims none.
        Assert.Null(server.ScoreOf(player));
        // The list comes through a callback run during Settle, so null means no answer yet, as
        // distinct from an empty list.
        IReadOnlyList<string>? listed = null;
        online.Achievements.List(l => listed = l);
        await Settle(online, () => listed != null);
        Assert.Equal(3, listed!.Count);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void PrimeChapterAchievementsCountAsEarnedAtAHundredPercent(int cleared, bool earned)
    {
        using var s = Services(null);
        // Progress is a percentage: two of three chapters give about 66.7 and are not enough,
        // three give exactly 100.
        s.ReportAchievement(PlayerData.Achievement.ThreePrimeChapters, cleared / 3f * 100f);
        Assert.Equal(earned, s.Achievements.Earned.Contains(PlayerData.Achievement.ThreePrimeChapters));
    }

    [Fact]
    public async Task ACrashReportIsWrittenAndSentAtTheNextStartOnlyWithSharingOn()
    {
        // The first services only write the report and are then closed; the second ones find it on
        // disk, as after a real crash and restart.
        using (var first = Services(null)) first.Crashes.Write(new InvalidOperationException("boom"), "test");
        using var s = Services(server.Address);
        s.Start();
        await Settle(s, () => s.Cloud.logged);
        await Settle(s);
        Assert.Empty(server.Crashes);
        // Without consent the report is kept, neither sent nor dropped, so a later yes can still
        // send it.
        Assert.Single(s.Crashes.Pending());
        s.Consent.Answer(true);
        // The first sign-in passed while sharing was off, so the test signs in again to give the
        // pending report another chance to go.
        s.Cloud.Login(null);
        await Settle(s, () => server.Crashes.Count > 0);
        await Settle(s);
        Assert.Contains("boom", (string?)Assert.Single(server.Crashes)["report"]);
        // A report leaves the pending list once it has been sent, which keeps it from going up
        // again at the next start.
        Assert.Empty(s.Crashes.Pending());
    }

    [Fact]
    public async Task RemoteConfigurationIsReadAfterSignIn()
    {
        using var s = Services(server.Address);
        s.Start();
        // The setting is null until the configuration has been read, so a value here means the
        // answer has arrived and the other settings can be checked.
        await Settle(s, () => s.ImmediateModeTest != null);
        Assert.Equal(20, s.StageSkipAppearTimeSecond);
        Assert.True(s.ImmediateModeTest);
    }

    /// <summary>
    /// Accepted addresses come back ending in a slash; without it, resolving a relative path would
    /// replace the last segment, "brookhaul" in the second case. Other schemes, user details and a
    /// query are refused outright, not trimmed away.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000/")]
    [InlineData("https://games.example/brookhaul", "https://games.example/brookhaul/")]
    [InlineData("ftp://x", null)]
    [InlineData("http://user:pw@host/", null)]
    [InlineData("not a url", null)]
    [InlineData("http://host/?q=1", null)]
    public void OnlyPlainHttpAddressesAreTakenAsTheServer(string text, string? expected)
    {
        Assert.Equal(expected, ServerAddress.TryParse(text, out var uri, out _) ? uri.ToString() : null);
    }
}
