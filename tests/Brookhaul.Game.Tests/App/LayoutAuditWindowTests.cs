using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Brookhaul.Game.Tests.App;

/// <summary>Runs alone: its games, three at a time, would slow the other window tests' short runs.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeScreensCollection
{
    public const string Name = "Whole screens";
}

/// <summary>
/// Every screen at the smallest, a middling and a full-HD window, each at every interface size the settings
/// offer, with the layout audit asked on each: nothing overlaps, no text leaves its box, nothing covers the board.
/// </summary>
[Collection(WholeScreensCollection.Name)]
public sealed partial class LayoutAuditWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-layout-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // From the lobby through its popups, the chapter list and the editor, back to the lobby and into a stage:
    // its entrance, the HUD, the hint popup, pause, the settings over the stage, a drawn road and a failed run.
    private const string Tour = """
        wait-lobby
        frames 30
        audit lobby
        tap settings
        frames 30
        audit settings
        tap settings-tab-Keys
        frames 10
        audit settings-keys
        tap settings-tab-About
        frames 10
        audit settings-about
        tap settings-close
        frames 30
        tap how-it-works
        frames 40
        audit how-it-works
        key Escape
        frames 30
        tap svc-achievements
        frames 30
        audit awards
        key Escape
        frames 30
        key C
        frames 60
        audit chapter-list
        key Escape
        wait-lobby
        frames 30
        tap lobby-shared
        wait-editor
        frames 30
        audit shared-stages
        key Escape
        frames 30
        audit editor
        tap ed-save
        frames 20
        audit editor-save
        key Escape
        frames 20
        tap ed-lobby
        wait-lobby
        frames 30
        key Enter
        wait-stage
        frames 90
        audit stage-entry
        key Enter
        wait-ready
        frames 60
        audit hud
        key H
        frames 30
        audit hint
        key Escape
        frames 20
        key Escape
        frames 30
        audit pause
        tap pause-settings
        frames 30
        audit stage-settings
        key Escape
        frames 20
        key Escape
        frames 30
        press 0 0
        drag 1 0
        release
        frames 10
        audit drawn
        key Space
        wait-fail
        frames 60
        audit failed
        quit
        """;

    private static readonly string[] TourAudits =
    [
        "lobby", "settings", "settings-keys", "settings-about", "how-it-works", "awards", "chapter-list", "shared-stages", "editor",
        "editor-save", "stage-entry", "hud", "hint", "pause", "stage-settings", "drawn", "failed",
    ];

    public static TheoryData<string, int> Sizes => new()
    {
        { "800x500", 100 }, { "800x500", 125 }, { "800x500", 150 },
        { "1280x720", 100 }, { "1280x720", 125 }, { "1280x720", 150 },
        { "1920x1080", 100 }, { "1920x1080", 125 }, { "1920x1080", 150 },
    };

    [WindowFact]
    public void NoScreenOverlapsOverflowsOrCoversTheBoardAtAnyWindowOrInterfaceSize()
    {
        var problems = new ConcurrentBag<string>();
        var cases = Sizes.Select(row => ((string)row[0], (int)row[1])).ToList();
        // Three windows at a time: the machine is shared, and each run is a whole game.
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 3 }, c =>
        {
            foreach (var p in AuditAt(c.Item1, c.Item2)) problems.Add(p);
        });
        Assert.True(problems.IsEmpty, string.Join("\n", problems.OrderBy(p => p, StringComparer.Ordinal)));
    }

    private List<string> AuditAt(string size, int percent)
    {
        var problems = new List<string>();
        string at = $"{size} at {percent} %";
        string Dir(string name) => Path.Combine(dir, $"{name}-{size}-{percent}");

        var played = Dir("played");
        StartupWindowTests.PrepareFirstStageCleared(played);
        Check(at, Run(Tour, played, size, percent), TourAudits, problems);
        // A new player's first stage opens on its card; a stage solved by its stored road ends on the clear panel.
        Check(at, Run("wait-popup\nframes 60\naudit tutorial-card\nquit\n", Dir("fresh"), size, percent, "--stage", "begin_1"), ["tutorial-card"], problems);
        Check(at, Run("wait-clear\nframes 150\naudit clear\nquit\n", Dir("clear"), size, percent, "--stage", "begin_3", "--demo"), ["clear"], problems);
        Check(at, Run("wait-popup\nframes 90\naudit tip-card\nquit\n", Dir("tip"), size, percent, "--stage", "begin_2", "--show-card", "tip"), ["tip-card"], problems);
        return problems;
    }

    private GameProcess.Result Run(string script, string data, string size, int percent, params string[] more)
    {
        var file = Path.Combine(dir, $"{Path.GetFileName(data)}.txt");
        File.WriteAllText(file, script);
        var r = GameProcess.Run(["--input-script", file, "--seconds", "150", "--size", size, "--interface-scale", percent.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, .. more], timeoutSeconds: 200);
        lock (output) output.WriteLine($"--- {size} at {percent} % {string.Join(' ', more)}\n{r.Stdout}{r.Stderr}");
        return r;
    }

    private static void Check(string at, GameProcess.Result r, string[] audits, List<string> problems)
    {
        if (r.ExitCode != 0) problems.Add($"{at}: the game exited with {r.ExitCode}");
        if (r.Stdout.Contains("gave up", StringComparison.Ordinal)) problems.Add($"{at}: the script gave up waiting: {string.Join(" | ", r.Stdout.Split('\n').Where(l => l.Contains("gave up", StringComparison.Ordinal)))}");
        foreach (var name in audits)
        {
            var m = Regex.Match(r.Stdout, $@"audit {Regex.Escape(name)}: layout: (\d+) overlaps, (\d+) overflows, (\d+) covering");
            if (!m.Success) { problems.Add($"{at}: no audit of {name}"); continue; }
            if (m.Groups[1].Value == "0" && m.Groups[2].Value == "0" && m.Groups[3].Value == "0") continue;
            var findings = r.Stdout.Split('\n').Where(l => l.StartsWith($"audit {name}: ", StringComparison.Ordinal) && !l.Contains("layout:", StringComparison.Ordinal));
            problems.Add($"{at}, {name}: {m.Value[(name.Length + 8)..]}\n    {string.Join("\n    ", findings)}");
        }
        if (!ClosingLine().IsMatch(r.Stdout)) problems.Add($"{at}: the closing line has no layout counts");
    }

    [GeneratedRegex(@"Brookhaul: scene .*; layout: \d+ overlaps, \d+ overflows, \d+ covering")]
    private static partial Regex ClosingLine();
}
