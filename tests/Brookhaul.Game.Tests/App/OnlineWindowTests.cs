using System.Text.RegularExpressions;
using Xunit.Abstractions;
using Brookhaul.Core;
using Brookhaul.Core.App;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Run;
using Brookhaul.Core.Stage;
using Brookhaul.Server.Tests;

namespace Brookhaul.Game.Tests.App;

/// <summary>
/// Two installations of the built game signed in to one account on the real server program: what one clears
/// the other's open lobby shows, a server that goes away and comes back loses nothing and the lobby says so
/// as it happens, and a wrong password does not stop the next clear from going up.
/// </summary>
public sealed class OnlineWindowTests(ITestOutputHelper output) : IDisposable
{
    private const string Password = "pass-word-window";
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-online-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public async Task TwoInstallationsOfOneAccountKeepUpAndLoseNothingWhenTheServerGoesAndComesBack()
    {
        int port = FreePort();
        var serverData = Directory.CreateDirectory(Path.Combine(dir, "server")).FullName;
        var settings = new Dictionary<string, string?> { ["Server__SignInPerMinute"] = "100000" };
        var server = await ServerProcess.StartAsync(settings, serverData, port: port);
        try
        {
            var address = server.BaseAddress;
            var name = "w" + Guid.NewGuid().ToString("N")[..12];
            string a = Path.Combine(dir, "a"), b = Path.Combine(dir, "b");
            await Prepare(a, address, r => r.Cloud.Link(name, Password, _ => { }));
            await Prepare(b, address, r => r.Cloud.LoginWithName(name, Password, mergeThisComputer: true, _ => { }));

            // B's lobby stays open while A clears a stage with three stars; B looks at the cloud every two seconds.
            var lobby = Task.Run(() => Game(b, address, "wait-lobby\nwait-cleared 2\nframes 30\nquit\n", seconds: 180));
            await Task.Delay(TimeSpan.FromSeconds(4));
            var cleared = Game(a, address, Play("begin_2"), seconds: 60, stage: "begin_2");
            Assert.Equal(0, cleared.ExitCode);
            var seen = LobbyLine(await lobby);
            Assert.Contains("stages shown cleared: 2", seen, StringComparison.Ordinal);
            // The first stage shows its one star of a clear kept without marks, the second A's three.
            Assert.Contains("Main ★ 4/36", seen, StringComparison.Ordinal);

            // A wrong password on B changes nothing of the account B is signed in to.
            await Prepare(b, address, r => r.Cloud.LoginWithName(name, "wrong-password", mergeThisComputer: true, _ => { }), expectSignedIn: true);

            // The server stops; B clears a stage, goes to its lobby and the server comes back while it is open.
            await server.KillAsync();
            await server.DisposeAsync();
            var offline = Task.Run(() => Game(b, address, Play("begin_3", then: "at 80 44\nclick\nwait-lobby\nframes 120\nwait-online\nframes 30\n"), seconds: 240, stage: "begin_3"));
            // Long enough for B to be in its lobby with the server away, on a busy machine too; B waits there for it.
            await Task.Delay(TimeSpan.FromSeconds(40));
            server = await ServerProcess.StartAsync(settings, serverData, port: port);
            var back = LobbyLine(await offline);
            var statuses = Regex.Match(back, "online: (.*?); catalogue").Groups[1].Value;
            Assert.Contains("Offline (server unreachable", statuses, StringComparison.Ordinal);
            Assert.EndsWith("Online", statuses, StringComparison.Ordinal);
            // Nothing said "Online" while the server was away and a clear waited.
            Assert.DoesNotContain("Online > Offline (server unreachable; progress waits here) > Online (progress waits", statuses, StringComparison.Ordinal);

            // Nothing lost: a third computer signing in to the account gets every clear, with A's stars.
            var third = Path.Combine(dir, "c");
            await Prepare(third, address, r => r.Cloud.LoginWithName(name, Password, mergeThisComputer: true, _ => { }));
            using var check = new RunContext { DataFolder = third };
            using (Log.Capture(static (_, _) => { }))
            {
                var chapter = check.Catalogue.GetMainChapterData(0)!.ChapterFileName;
                for (int i = 0; i < 3; i++) Assert.True(check.PlayerInfo.IsStageClear(chapter, i), $"stage {i + 1} was lost");
                Assert.Equal(3, check.StageMarks.Stars(chapter, 1));
            }
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>A data folder with the first stage cleared, signed in to the server, then whatever <paramref name="then"/> asks.</summary>
    private static async Task Prepare(string data, Uri server, Action<OnlineServices> then, bool expectSignedIn = true)
    {
        Directory.CreateDirectory(data);
        using var capture = Log.Capture(static (_, _) => { });
        using var run = new RunContext { DataFolder = data };
        var first = run.Catalogue.GetMainChapterData(0)!;
        if (!run.PlayerInfo.IsStageClear(first.ChapterFileName, 0))
        {
            run.PlayerInfo.ClearStage(first.ChapterFileName, 0);
            run.PlayerInfo.SaveAllPlayerData();
        }
        using var online = new OnlineServices(run, server);
        run.Reports = online;
        online.Start();
        await Pump(online, () => online.Cloud.logged && !online.Cloud.Busy && !online.Cloud.HasPendingUpload);
        Assert.True(online.Cloud.logged, "the installation could not sign in");
        then(online);
        await Pump(online, () => false, seconds: 3);
        await Pump(online, () => !online.Cloud.Busy && !online.Cloud.HasPendingUpload);
        Assert.Equal(expectSignedIn, online.Cloud.logged);
        run.Preferences.Store.Flush();
    }

    private static async Task Pump(OnlineServices online, Func<bool> done, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && (online.Queue.IsBusy || !done()))
        {
            online.Update(0f, 0f);
            await Task.Delay(10);
        }
        online.Update(0f, 0f);
    }

    private GameProcess.Result Game(string data, Uri server, string script, int seconds, string? stage = null)
    {
        var file = Path.Combine(dir, Path.GetFileName(data) + "-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
        File.WriteAllText(file, script);
        List<string> args = ["--server", server.ToString(), "--cloud-refresh", "2", "--data-dir", data, "--input-script", file,
            "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        if (stage != null) args.AddRange(["--stage", stage]);
        var r = GameProcess.Run(args, timeoutSeconds: seconds + 60);
        output.WriteLine(string.Join(' ', args));
        output.WriteLine(r.Stdout);
        output.WriteLine(r.Stderr);
        return r;
    }

    private static string LobbyLine(GameProcess.Result r)
    {
        Assert.Equal(0, r.ExitCode);
        // Every wait of the script was met: what it waited for did happen, in the time a wait allows.
        Assert.DoesNotContain("gave up", r.Stdout, StringComparison.Ordinal);
        var line = r.Stdout.Split('\n').LastOrDefault(l => l.StartsWith("Brookhaul: scene", StringComparison.Ordinal)) ?? "";
        Assert.Contains("scene LobbyScene", line, StringComparison.Ordinal);
        return line;
    }

    /// <summary>Draws the stage's stored road from its first cell, plays it and waits for the clear.</summary>
    private static string Play(string stage, string then = "")
    {
        var info = StageXml.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "Stage", stage + ".xml"));
        var cells = info.SolutionList!.Select(r => r.pos).ToList();
        var lines = new List<string> { "wait-ready", "frames 30", $"press {cells[0].X} {cells[0].Y}" };
        lines.AddRange(cells.Skip(1).Select(c => $"drag {c.X} {c.Y}"));
        lines.AddRange(["release", "frames 10", "key Space", "wait-clear", "frames 90"]);
        return string.Join('\n', lines) + "\n" + then + "quit\n";
    }

    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }
}
