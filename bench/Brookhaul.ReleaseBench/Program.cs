/*
 * Turns the options into an Options object, gives Bench a temporary folder to work in, and deletes
 * that folder when the run ends or throws. Bench first makes a played data folder for each game,
 * then runs the chosen sections in a fixed order: frame, memory, start, server. The first three
 * start programs through Launch, which collects stdout and samples memory from /proc; the Stats
 * patterns then pick the figures out of that text. The server section has its own launcher, which
 * times HTTP replies instead. Sections append Markdown rows to one shared table, printed after the
 * last of them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

// Published builds of the game measured against a bare window, and published servers against a minimal
// ASP.NET Core app, one after the other in the same stretch of time so the shared machine's load falls on
// all alike. Run under one virtual display (bench/release-bench.sh does the publishing and calls this):
//   ReleaseBench --bare DIR --game NAME=DIR [--game NAME=DIR ...] [--server NAME=EXE ...] [--minimal-server EXE]
//                [--rounds 4] [--starts 5] [--lobby-seconds 60] [--stage-seconds 120] [--editor-seconds 60]
//                [--frame-stage oasis_prime_8] [--only frame,memory,start,server]
var o = new Options();
// The loop index is shared with Next, which moves it past the value it hands out, so a value is
// not read again as an option.
for (int i = 0; i < args.Length; i++)
{
    // Pair splits at the first '=' only, so "new=/a=b" gives "new" and "/a=b"; an empty name is
    // refused because the index must be above 0.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    (string, string) Pair(string v) => v.IndexOf('=', StringComparison.Ordinal) is int k and > 0 ? (v[..k], v[(k + 1)..]) : throw new ArgumentException($"'{v}' is not NAME=PATH");
    switch (args[i])
    {
        case "--bare": o.Bare = Next(); break;
        case "--game": o.Games.Add(Pair(Next())); break;
        case "--server": o.Servers.Add(Pair(Next())); break;
        case "--minimal-server": o.MinimalServer = Next(); break;
        case "--rounds": o.Rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--starts": o.Starts = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        // The three durations stay text because they are handed on to the measured programs as
        // arguments, not calculated with here.
        case "--lobby-seconds": o.LobbySeconds = Next(); break;
        case "--stage-seconds": o.StageSeconds = Next(); break;
        case "--editor-seconds": o.EditorSeconds = Next(); break;
        case "--frame-stage": o.FrameStage = Next(); break;
        // Replaces the whole default set rather than adding to it. A section name that Bench does
        // not look for selects nothing and raises no error.
        case "--only": o.Only = Next().Split(',').ToHashSet(); break;
        default: Console.Error.WriteLine($"ReleaseBench: unknown option '{args[i]}'"); return 2;
    }
}
// Both are required even with --only server, because Run prepares every game before it looks at
// the chosen sections.
if (o.Bare == null || o.Games.Count == 0) { Console.Error.WriteLine("ReleaseBench: give --bare DIR and at least one --game NAME=DIR"); return 2; }

var tmp = Directory.CreateTempSubdirectory("brookhaul-release-bench-").FullName;
try
{
    return new Bench(o, tmp).Run();
}
finally
{
    // A folder that cannot be removed must not hide the result or the exception of the run itself,
    // so an I/O failure here is dropped.
    try { Directory.Delete(tmp, recursive: true); } catch (IOException) { }
}

/// <summary>
/// The defaults here are what a run uses when an option is left out; the argument loop overwrites
/// the fields or adds to the lists.
/// </summary>
internal sealed class Options
{
    public string? Bare;
    public readonly List<(string Name, string Dir)> Games = new();
    public readonly List<(string Name, string Exe)> Servers = new();
    public string? MinimalServer;
    public int Rounds = 4, Starts = 5;
    public string LobbySeconds = "60", StageSeconds = "120", EditorSeconds = "60";
    public string FrameStage = "oasis_prime_8";
    public HashSet<string> Only = new() { "frame", "memory", "start", "server" };
}

/// <summary>What one run of a program left: its output, its resident memory over time, its peak.</summary>
internal sealed record RunResult(string Stdout, int ExitCode, List<(double Seconds, long RssKb)> Rss, long PeakKb)
{
    /// <summary>
    /// Takes the first match in the whole output and parses its first group. Null means that the
    /// program did not print the figure, which callers turn into NaN or filter out.
    /// </summary>
    public double? Number(Regex rx) => rx.Match(Stdout) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    /// <summary>The median resident memory over the second half of the run, in MB.</summary>
    public double SteadyMb()
    {
        // A run that ended before the first sample has nothing to take a median of and reports 0,
        // not NaN.
        if (Rss.Count == 0) return 0;
        // The midpoint comes from the last sample's time, not from the requested length: with a
        // last sample at 59.8 s, those from 29.9 s on count, which leaves start-up and loading
        // out.
        double half = Rss[^1].Seconds / 2;
        var late = Rss.Where(s => s.Seconds >= half).Select(s => (double)s.RssKb).ToList();
        return Stats.Median(late) / 1024.0;
    }
}

internal static partial class Stats
{
    /// <summary>
    /// Sorts a copy, then takes the middle value or the mean of the middle two: 3, 1, 10, 2 sorts
    /// to 1, 2, 3, 10 and gives 2.5. No values give NaN, which F prints as a dash.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// Uses the invariant culture so that the decimal sign in the table does not change with the
    /// machine's locale.
    /// </summary>
    public static string F(double v, string format = "0.00") => double.IsNaN(v) ? "—" : v.ToString(format, CultureInfo.InvariantCulture);

    public static string LoadAverage()
    {
        // Reads the Linux load figures; where the file does not exist the exception is an
        // IOException too, so the bench carries on with "unknown".
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// These patterns are tied to the wording that the measured programs print, and Number reads
    /// group 1 of each. If a program's wording changes, nothing throws: the figure just goes
    /// missing from the table.
    /// </summary>
    [GeneratedRegex(@"frame work mean ([0-9.]+) ms")] public static partial Regex FrameMean();
    [GeneratedRegex(@"present ([0-9.]+) ms")] public static partial Regex Present();
    [GeneratedRegex(@"([0-9]+) bytes allocated")] public static partial Regex Allocated();
    [GeneratedRegex(@"lobby interactive ([0-9]+) ms after process start")] public static partial Regex LobbyInteractive();
    [GeneratedRegex(@"lobby shown ([0-9]+) ms after process start")] public static partial Regex LobbyShown();
    [GeneratedRegex(@"first frame ([0-9]+) ms after process start")] public static partial Regex FirstFrame();
    [GeneratedRegex(@"([0-9.]+) mesh draws")] public static partial Regex MeshDraws();
    [GeneratedRegex(@"([0-9]+) triangles")] public static partial Regex Triangles();
}

/// <summary>
/// Holds the state that the sections share: the options, the temporary folder, the growing table
/// and the prepared data folders. Programs run one at a time, each being waited for before the next
/// starts, so they do not compete with one another.
/// </summary>
internal sealed class Bench(Options o, string tmp)
{
    /// <summary>
    /// Collected here and written only at the end, so that progress lines do not break up the
    /// Markdown.
    /// </summary>
    private readonly StringBuilder table = new();
    /// <summary>
    /// Maps a game's name to its data folder. Run fills it before any section starts, because Game
    /// looks the name up and would throw without an entry.
    /// </summary>
    private readonly Dictionary<string, string> played = new();

    private string GameExe(string dir) => Path.Combine(dir, "Brookhaul");
    private string BareExe => Path.Combine(o.Bare!, "Brookhaul.BareWindow");

    /// <summary>
    /// Returns 0 whenever it reaches the end: the figures are reported, not judged, and only an
    /// exception makes the run fail.
    /// </summary>
    public int Run()
    {
        Console.WriteLine($"load average before: {Stats.LoadAverage()}");
        foreach (var (name, dir) in o.Games) played[name] = PreparePlayed(name, dir);
        if (o.Only.Contains("frame")) Frame();
        if (o.Only.Contains("memory")) Memory();
        if (o.Only.Contains("start")) Start();
        // The minimal server alone does not start this section; at least one --server is needed to
        // compare with it.
        if (o.Only.Contains("server") && o.Servers.Count > 0) Server();
        Console.WriteLine($"load average after: {Stats.LoadAverage()}");
        Console.WriteLine();
        Console.Write(table);
        return 0;
    }

    /// <summary>
    /// Runs one program to its end or to the time limit, sampling its memory on the way. Reaching
    /// the limit is not an error here: the process tree is killed and whatever was gathered is
    /// still returned.
    /// </summary>
    private static RunResult Launch(string exe, IEnumerable<string> args, string cwd, double timeoutSeconds)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        // Lines arrive on another thread, hence the lock, which the final read of the buffer takes
        // as well.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        // Error output is read and thrown away, because a redirected pipe that nobody empties can
        // fill up and block the program.
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var rss = new List<(double, long)>();
        long peak = 0;
        // The wait doubles as the sampling interval, so there are about four samples a second, and
        // a program that ends within 250 ms leaves no samples and a peak of 0.
        while (!p.WaitForExit(250))
        {
            var (now, hwm) = ReadStatus(p.Id);
            // Zero means that the process had already gone when its status was read; such a sample
            // would pull the median down.
            if (now > 0) rss.Add((clock.Elapsed.TotalSeconds, now));
            // The kernel's high-water mark also catches spikes between samples. Taking the maximum
            // keeps the last good reading when a later one returns 0.
            peak = Math.Max(peak, hwm);
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                break;
            }
        }
        // The overload without a timeout also waits until the redirected output has been read to
        // its end, which the timed one does not. Without it the last lines, where figures may
        // stand, could be missing.
        p.WaitForExit();
        lock (output) return new RunResult(output.ToString(), p.ExitCode, rss, peak);
    }

    /// <summary>VmRSS and VmHWM of a process, in kB (0 when it has gone).</summary>
    private static (long Rss, long Hwm) ReadStatus(int pid)
    {
        // The process can end between the caller's wait and this read, so failing to open or read
        // the file counts as gone, not as an error.
        try
        {
            long rss = 0, hwm = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line);
            }
            return (rss, hwm);
        }
        catch (IOException) { return (0, 0); }
        catch (UnauthorizedAccessException) { return (0, 0); }
        // Splitting on spaces puts the number second: "VmRSS:", a tab, padding and "51200 kB" give
        // the label, 51200 and kB.
        static long Kb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Writes an input script into the temporary folder and returns its path for --input-script.
    /// Reusing a name overwrites the earlier script.
    /// </summary>
    private string Script(string name, string text)
    {
        var path = Path.Combine(tmp, name + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A data folder whose first stage is cleared (by its stored road), so the game opens in the lobby.</summary>
    private string PreparePlayed(string name, string dir)
    {
        var data = Path.Combine(tmp, "data-" + name);
        // The script waits for the clear, lets 30 more frames pass and quits. The limit of 180 s
        // leaves room beyond the 120 s that the game is given, so the game can normally end by
        // itself.
        var r = Launch(GameExe(dir), ["--data-dir", data, "--stage", "begin_1", "--demo", "--seconds", "120",
            "--input-script", Script("clear", "wait-clear\nframes 30\nquit\n")], tmp, 180);
        // Stops the whole bench, since later runs in this folder would not open in the lobby and
        // their figures would mean something else.
        if (r.ExitCode != 0) throw new InvalidOperationException($"{name}: the first stage did not clear:\n{r.Stdout}");
        return data;
    }

    /// <summary>
    /// Every measured game run goes through here with its prepared folder. The limit of 600 s also
    /// caps the configurable durations: a longer --stage-seconds is cut off there.
    /// </summary>
    private RunResult Game(string name, string dir, params string[] args) =>
        Launch(GameExe(dir), ["--data-dir", played[name], .. args], tmp, 600);

    private void Frame()
    {
        Console.WriteLine($"frame: {o.Rounds} rounds of 10 s runs, measured from 4 s, on {o.FrameStage}");
        var bare = new List<RunResult>();
        // Keyed by name, so the names given with --game must differ; a repeated one throws here.
        var games = o.Games.ToDictionary(g => g.Name, _ => new List<RunResult>());
        // Each round runs the bare window and then every game once, instead of all runs of one
        // build together, so that a slow spell on the machine touches all of them.
        for (int r = 0; r < o.Rounds; r++)
        {
            bare.Add(Launch(BareExe, ["--seconds", "10", "--measure-from", "4"], tmp, 120));
            Console.WriteLine($"  round {r + 1} bare: {bare[^1].Number(Stats.FrameMean())} ms");
            foreach (var (name, dir) in o.Games)
            {
                games[name].Add(Game(name, dir, "--stage", o.FrameStage, "--seconds", "10", "--measure-from", "4"));
                Console.WriteLine($"  round {r + 1} {name}: {games[name][^1].Number(Stats.FrameMean())} ms");
            }
        }
        // Runs that lack the figure are dropped before the median. NaN sorts below every number,
        // so leaving it in would shift the middle.
        double Med(List<RunResult> l, Regex rx) => Stats.Median(l.Select(x => x.Number(rx) ?? double.NaN).Where(x => !double.IsNaN(x)));
        double b = Med(bare, Stats.FrameMean());
        table.AppendLine($"## Frame work on {o.FrameStage} (median of {o.Rounds} rounds)");
        table.AppendLine("| build | frame work | present | draws | triangles | bytes allocated a frame | ratio to bare |");
        table.AppendLine("|---|---|---|---|---|---|---|");
        table.AppendLine($"| bare window | {Stats.F(b)} ms | {Stats.F(Med(bare, Stats.Present()))} ms | {Stats.F(Med(bare, Stats.MeshDraws()), "0")} | {Stats.F(Med(bare, Stats.Triangles()), "0")} | {Stats.F(Med(bare, Stats.Allocated()), "0")} | 1 |");
        foreach (var (name, _) in o.Games)
        {
            var l = games[name];
            double m = Med(l, Stats.FrameMean());
            // The last column divides by the bare window's median: 3 ms against 2 ms shows as
            // 1.50×.
            table.AppendLine($"| {name} | {Stats.F(m)} ms | {Stats.F(Med(l, Stats.Present()))} ms | {Stats.F(Med(l, Stats.MeshDraws()), "0.0")} | {Stats.F(Med(l, Stats.Triangles()), "0")} | {Stats.F(Med(l, Stats.Allocated()), "0")} | {Stats.F(m / b)}× |");
        }
        table.AppendLine();
    }

    private void Memory()
    {
        Console.WriteLine("memory: lobby, largest stage replaying, editor; the bare window as long as the lobby");
        // One run for each setting is enough for a row, because the steady figure is already a
        // median over many samples.
        var bare = Launch(BareExe, ["--seconds", o.LobbySeconds, "--measure-from", "4"], tmp, 600);
        double bareSteady = bare.SteadyMb(), barePeak = bare.PeakKb / 1024.0;
        table.AppendLine("## Resident memory (steady: median of the second half; peak: VmHWM) and allocations a frame after 4 s");
        table.AppendLine("| build | lobby steady / peak | stage replaying steady / peak | editor steady / peak | peak ratios to bare | bytes a frame: stage / lobby / editor |");
        table.AppendLine("|---|---|---|---|---|---|");
        table.AppendLine($"| bare window | {Stats.F(bareSteady, "0")} / {Stats.F(barePeak, "0")} MB | | | 1 | {Stats.F(bare.Number(Stats.Allocated()) ?? double.NaN, "0")} |");
        foreach (var (name, dir) in o.Games)
        {
            var lobby = Game(name, dir, "--seconds", o.LobbySeconds, "--measure-from", "4");
            var stage = Game(name, dir, "--stage", o.FrameStage, "--demo", "--seconds", o.StageSeconds, "--measure-from", "4");
            var editor = Game(name, dir, "--editor", "--seconds", o.EditorSeconds, "--measure-from", "4");
            string A(RunResult r) => Stats.F(r.Number(Stats.Allocated()) ?? double.NaN, "0");
            // Compares peaks, not steady values: 200 MB against a bare peak of 80 MB gives 2.50×.
            string Ratio(RunResult r) => Stats.F(r.PeakKb / 1024.0 / barePeak);
            table.AppendLine($"| {name} | {Stats.F(lobby.SteadyMb(), "0")} / {Stats.F(lobby.PeakKb / 1024.0, "0")} MB | {Stats.F(stage.SteadyMb(), "0")} / {Stats.F(stage.PeakKb / 1024.0, "0")} MB | " +
                $"{Stats.F(editor.SteadyMb(), "0")} / {Stats.F(editor.PeakKb / 1024.0, "0")} MB | {Ratio(lobby)}× / {Ratio(stage)}× / {Ratio(editor)}× | {A(stage)} / {A(lobby)} / {A(editor)} |");
            Console.WriteLine($"  {name} done");
        }
        table.AppendLine();
    }

    private void Start()
    {
        Console.WriteLine($"start: a first run after unpacking, then {o.Starts} warm starts each");
        // The logo is cut short by a key, as a player in a hurry would.
        var script = Script("start", "key Space\nkey Space\nkey Space\nwait-lobby\nquit\n");
        // ToList makes the launches happen here, one after another; left lazy, they would run when
        // the median reads them.
        List<double> BareStarts(int n) => Enumerable.Range(0, n)
            .Select(_ => Launch(BareExe, ["--seconds", "0.3"], tmp, 60).Number(Stats.FirstFrame()) ?? double.NaN).ToList();
        // Kept out of the warm list so that a slower first run does not weigh on the median.
        var bareFirst = BareStarts(1)[0];
        var bare = BareStarts(o.Starts);
        double b = Stats.Median(bare);
        table.AppendLine($"## Start-up (warm: median of {o.Starts}; first: the first run after unpacking, files still in the page cache)");
        table.AppendLine("| build | first run | warm: lobby interactive (shown) | ratio to the bare window's first frame |");
        table.AppendLine("|---|---|---|---|");
        table.AppendLine($"| bare window (first frame) | {Stats.F(bareFirst, "0")} ms | {Stats.F(b, "0")} ms | 1 |");
        foreach (var (name, dir) in o.Games)
        {
            // The script quits as soon as the lobby is reached, so the 60 s only bound a run that
            // never gets there.
            RunResult One() => Game(name, dir, "--seconds", "60", "--input-script", script);
            var first = One();
            var runs = Enumerable.Range(0, o.Starts).Select(_ => One()).ToList();
            double m = Stats.Median(runs.Select(r => r.Number(Stats.LobbyInteractive()) ?? double.NaN));
            double shown = Stats.Median(runs.Select(r => r.Number(Stats.LobbyShown()) ?? double.NaN));
            table.AppendLine($"| {name} | {Stats.F(first.Number(Stats.LobbyInteractive()) ?? double.NaN, "0")} ms | {Stats.F(m, "0")} ms ({Stats.F(shown, "0")} ms) | {Stats.F(m / b)}× |");
        }
        table.AppendLine();
    }

    private void Server()
    {
        Console.WriteLine($"server: start to the first 200 on /healthz, {o.Starts} restarts each, then 10 s idle");
        var servers = new List<(string Name, string Exe)>(o.Servers);
        // Goes in front because the loop below takes its base for the ratios from the first
        // server. The list is a copy, so the options stay as given.
        if (o.MinimalServer != null) servers.Insert(0, ("minimal ASP.NET Core app", o.MinimalServer));
        table.AppendLine($"## Published server (start: median of {o.Starts} restarts on an existing database; first: creating it)");
        table.AppendLine("| server | first start | start | idle memory after 10 s | ratios to the minimal app |");
        table.AppendLine("|---|---|---|---|---|");
        double baseStart = double.NaN, baseIdle = double.NaN;
        foreach (var (name, exe) in servers)
        {
            // Named by position rather than by server name, so any text can serve as a name. Each
            // listed server keeps one folder through all its starts.
            var data = Path.Combine(tmp, "server-" + servers.IndexOf((name, exe)));
            // Must come before the loop: this start finds no data folder and creates the database,
            // which the timed restarts then open.
            var (first, _) = ServerOnce(exe, data, idle: false);
            var starts = new List<double>();
            long idleKb = 0;
            for (int i = 0; i < o.Starts; i++)
            {
                // Only the last restart stays up for the idle reading, so the ten seconds are
                // spent once for each server.
                var (ms, kb) = ServerOnce(exe, data, idle: i == o.Starts - 1);
                starts.Add(ms);
                if (kb > 0) idleKb = kb;
            }
            double m = Stats.Median(starts), idle = idleKb / 1024.0;
            // Set once, by the first server with a valid median; its own row therefore shows 1.00×
            // twice.
            if (double.IsNaN(baseStart)) { baseStart = m; baseIdle = idle; }
            table.AppendLine($"| {name} | {Stats.F(first, "0")} ms | {Stats.F(m, "0")} ms | {Stats.F(idle, "0")} MB | {Stats.F(m / baseStart)}× ; {Stats.F(idle / baseIdle)}× |");
        }
        table.AppendLine();
    }

    /// <summary>Starts a server on a free loopback port; milliseconds to its first 200 on /healthz, and its memory after 10 s idle.</summary>
    private static (double Ms, long IdleKb) ServerOnce(string exe, string data, bool idle)
    {
        int port;
        // Port 0 lets the system pick a free one. The block closes the listener before the server
        // starts, which needs to bind that same port.
        using (var l = new TcpListener(IPAddress.Loopback, 0)) { l.Start(); port = ((IPEndPoint)l.LocalEndpoint).Port; }
        var url = $"http://127.0.0.1:{port}";
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--urls", url, "--data-dir", data }) psi.ArgumentList.Add(a);
        // The child inherits the bench's environment; removing these two keeps a database
        // configured in the calling shell from being used instead of the data folder.
        psi.Environment.Remove("ConnectionStrings__Brookhaul");
        psi.Environment.Remove("BROOKHAUL_DATABASE");
        using var http = new HttpClient { Timeout = TimeSpan.FromMilliseconds(500) };
        // Started before the process, so the cost of creating it counts towards the start time.
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double ms = double.NaN;
        try
        {
            // Ends on the first 200, after 60 s or when the server exits; in the last two cases
            // the time stays NaN.
            while (clock.Elapsed.TotalSeconds < 60 && !p.HasExited)
            {
                // Until the server listens, connections are refused, and a request that hangs is
                // cancelled after 500 ms. Both are expected here and simply lead to another try.
                try
                {
                    using var r = http.GetAsync(url + "/healthz").GetAwaiter().GetResult();
                    if (r.StatusCode == HttpStatusCode.OK) { ms = clock.Elapsed.TotalMilliseconds; break; }
                }
                catch (HttpRequestException) { }
                catch (TaskCanceledException) { }
                // Keeps the polling from taking a whole processor from the server, at the price of
                // up to about 5 ms added to the measured time.
                Thread.Sleep(5);
            }
            long kb = 0;
            // A server that never answered has no idle state to measure, so its memory stays 0 and
            // the caller ignores it.
            if (idle && !double.IsNaN(ms))
            {
                Thread.Sleep(10_000);
                try
                {
                    kb = File.ReadLines($"/proc/{p.Id}/status").Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
                        .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture)).FirstOrDefault();
                }
                catch (IOException) { }
            }
            return (ms, kb);
        }
        finally
        {
            // Runs on every way out, and waits for the end, so that the next start does not meet
            // this server still holding the same data folder.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
    }
}
