using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Brookhaul.Server;
using Microsoft.AspNetCore.Builder;
using Npgsql;

// Load run of the server on loopback: many clients signing in, committing and reading their saved games,
// then reporting verified clears.
// Bounded in count and time. Prints commits per second and latencies, and checks that every acknowledged
// commit reads back. SQLite always; PostgreSQL too when BROOKHAUL_BENCH_POSTGRES holds a connection string
// to a server the run may create a database on.
// With --rate R the clients together offer R commits a second (each on its own schedule) and a commit's
// latency counts from when it was due, so a stall shows in the figures; without it they go flat out.
//   dotnet run -c Release --project bench/Brookhaul.LoadBench -- [--clients 100] [--seconds 10] [--max-commits 100000] [--rate 2500]

// After the commits each client reports verified clears for as long again: the shipped stages in turn, each
// with its stored road (a first clear writes the clear, the score and the achievements; a repeat only reads).
// --process runs the server as a program of its own beside this one, as it runs in production; the
// default hosts it in this process. --baseline DLL runs the commits first against another build's server
// program (say the last release's), then against this one, both as programs of their own, side by side.
//   dotnet run -c Release --project bench/Brookhaul.LoadBench -- --baseline /tmp/base/Brookhaul.Server.dll [--repeat 3]
// --baseline may be given more than once: every build named runs in each round, in turn.
var baselines = new List<string>();
for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--baseline") baselines.Add(args[i + 1]);
bool ownProcess = args.Contains("--process") || baselines.Count > 0;
// --metrics leaves the servers' metrics on (on a free loopback port), as they run by default; without it they are off.
string metricsUrl = args.Contains("--metrics") ? $"http://127.0.0.1:{FreePort()}" : "off";
int clients = Option("--clients", 100), seconds = Option("--seconds", 10), maxCommits = Option("--max-commits", 100_000), rate = Option("--rate", 0);
// A hundred clients and the server share this process: start with threads enough for both.
ThreadPool.SetMinThreads(Math.Max(256, clients * 2), Math.Max(256, clients * 2));
var roads = ShippedRoads();
bool allPassed = true;
var stores = new List<(string Name, string? Server)> { ("SQLite", null) };
string? pg = Environment.GetEnvironmentVariable("BROOKHAUL_BENCH_POSTGRES") is { Length: > 0 } given ? given : null;
if (pg != null) stores.Add(("PostgreSQL", pg));
else Console.WriteLine("PostgreSQL: skipped (set BROOKHAUL_BENCH_POSTGRES to a connection string)");
// --repeat N alternates the two builds N times, so a busy machine weighs on both alike.
int repeat = Math.Max(1, Option("--repeat", 1));
foreach (var (name, server) in stores)
{
    string? Database() => server == null ? null : new NpgsqlConnectionStringBuilder(server) { Database = "bh_load_" + Guid.NewGuid().ToString("N")[..12] }.ToString();
    // Each build (null: this one) in turn; the order turns every round, so none always follows another's load.
    var builds = new List<string?>(baselines) { null };
    for (int round = 0; round < repeat; round++)
    {
        for (int b = 0; b < builds.Count; b++)
        {
            var dll = builds[(b + round) % builds.Count];
            allPassed &= dll == null
                ? await Run(name, Database(), null, clears: true)
                : await Run($"{name} ({Path.GetFileName(Path.GetDirectoryName(dll))}, {baselines.IndexOf(dll) + 1})", Database(), dll, clears: false);
        }
    }
}
return allPassed ? 0 : 1;

// Every shipped stage with the cells of its stored road, as the game reports a clear.
static List<(string Stage, string Body)> ShippedRoads()
{
    var list = new List<(string, string)>();
    foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Stage"), "*.xml").Order(StringComparer.Ordinal))
    {
        var info = Brookhaul.Core.Stage.StageXml.ReadFile(file);
        var cells = info.SolutionList!.Select(r => new[] { r.pos.X, r.pos.Y }).ToArray();
        list.Add((info.StageName, JsonSerializer.Serialize(new { stage = info.StageName, road = cells })));
    }
    return list;
}

static int FreePort()
{
    using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
    listener.Start();
    return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
}

int Option(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}

async Task<bool> Run(string storeName, string? connectionString, string? serverDll, bool clears)
{
    var dataDir = Directory.CreateTempSubdirectory("bh-load-").FullName;
    await using var server = ownProcess ? await ServerChild.StartAsync(serverDll ?? Path.Combine(AppContext.BaseDirectory, "Brookhaul.Server.dll"), dataDir, connectionString, metricsUrl) : null;
    WebApplication? app = null;
    Uri baseAddress;
    if (server != null) baseAddress = server.BaseAddress;
    else
    {
        Environment.SetEnvironmentVariable("BROOKHAUL_DATABASE", connectionString);
        app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--data-dir", dataDir,
            "--Logging:LogLevel:Default=Warning", "--Server:SignInPerMinute=100000", "--Server:AccountsPerAddressPerHour=1000000",
            "--Server:MetricsUrl=" + metricsUrl]);
        await app.StartAsync();
        baseAddress = new Uri(app.Urls.First());
    }
    using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
    try
    {
        var signIn = new List<double>();
        var states = await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ =>
        {
            var http = new HttpClient(handler, disposeHandler: false) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };
            var sw = Stopwatch.StartNew();
            var account = await (await http.PostAsync("/api/v1/accounts", null)).Content.ReadFromJsonAsync<JsonElement>();
            var token = await http.PostAsJsonAsync("/api/v1/auth/token",
                new { playerId = account.GetProperty("playerId").GetString(), secret = account.GetProperty("secret").GetString() });
            token.EnsureSuccessStatusCode();
            lock (signIn) signIn.Add(sw.Elapsed.TotalMilliseconds);
            var t = (await token.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString();
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", t);
            return new ClientState(http);
        }));

        // Warm the paths once so the figures are of a running server, not of its first requests.
        foreach (var s in states) await s.CommitNext(null, null);
        foreach (var s in states) s.Latencies.Clear();

        long budget = maxCommits;
        // The server's own processor time per commit hardly moves with the machine's load, unlike its rate.
        var cpuBefore = server?.ProcessorTime();
        var deadline = Stopwatch.StartNew();
        var total = Stopwatch.StartNew();
        var reads = new List<double>();
        double interval = rate > 0 ? (double)clients / rate : 0; // seconds between one client's commits
        await Task.WhenAll(states.Select((s, index) => Task.Run(async () =>
        {
            int n = 0;
            double due = interval * index / clients; // spread the clients' phases over one interval
            while (deadline.Elapsed.TotalSeconds < seconds && Interlocked.Decrement(ref budget) >= 0)
            {
                TimeSpan? dueAt = null;
                if (interval > 0)
                {
                    var wait = TimeSpan.FromSeconds(due) - deadline.Elapsed;
                    if (wait > TimeSpan.Zero) await Task.Delay(wait);
                    dueAt = TimeSpan.FromSeconds(due);
                    due += interval;
                }
                await s.CommitNext(dueAt, deadline);
                if (++n % 4 == 0)
                {
                    var sw = Stopwatch.StartNew();
                    (await s.Http.GetAsync("/api/v1/saves/brookhaul")).EnsureSuccessStatusCode();
                    lock (reads) reads.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
        })));
        total.Stop();
        var cpu = server?.ProcessorTime() - cpuBefore;

        // Every acknowledged commit must be in what reads back: each one appended its number to the log.
        int lost = 0;
        foreach (var s in states)
        {
            var copy = await (await s.Http.GetAsync("/api/v1/saves/brookhaul")).Content.ReadFromJsonAsync<JsonElement>();
            var log = copy.GetProperty("data").GetProperty("log").GetString()!.Split(',').Select(int.Parse).ToList();
            if (copy.GetProperty("version").GetInt64() != s.Version || !log.SequenceEqual(s.Acknowledged)) lost++;
        }
        var latencies = states.SelectMany(s => s.Latencies).Order().ToArray();
        double achieved = latencies.Length / total.Elapsed.TotalSeconds;
        Console.WriteLine((
            $"{storeName}: {clients} clients, {(rate > 0 ? $"offered {rate} commits/s" : "flat out")}, {latencies.Length} commits in {total.Elapsed.TotalSeconds:F1} s = {achieved:F0} commits/s; " +
            $"commit p50 {Percentile(latencies, 0.50):F1} ms, p99 {Percentile(latencies, 0.99):F1} ms; " +
            $"read p50 {Percentile(reads.Order().ToArray(), 0.50):F1} ms, p99 {Percentile(reads.Order().ToArray(), 0.99):F1} ms; " +
            $"sign-in p50 {Percentile(signIn.Order().ToArray(), 0.50):F1} ms; " +
            (cpu is { } used && latencies.Length > 0 ? $"server CPU {used.TotalMicroseconds / latencies.Length:F0} µs a commit (its reads included); " : "") +
            (lost == 0 ? "every acknowledged commit read back" : $"{lost} clients LOST acknowledged commits")));
        bool goal = achieved >= 2000 && Percentile(latencies, 0.99) < 50;
        Console.WriteLine($"{storeName}: goal of 2000 commits/s at p99 under 50 ms {(goal ? "met" : "not met")}");
        bool clearsRight = !clears || await RunClears(storeName, states);
        foreach (var s in states) s.Http.Dispose();
        return lost == 0 && clearsRight;
    }
    finally
    {
        if (app != null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

// Every client reports clears flat out for the run's seconds; each must be verified, and each player's
// score must then be the number of distinct stages it cleared.
async Task<bool> RunClears(string storeName, ClientState[] states)
{
    var deadline = Stopwatch.StartNew();
    var latencies = new List<double>[states.Length];
    var cleared = new HashSet<string>[states.Length];
    long failures = 0;
    await Task.WhenAll(states.Select((s, k) => Task.Run(async () =>
    {
        latencies[k] = new List<double>();
        cleared[k] = new HashSet<string>(StringComparer.Ordinal);
        // Each client starts at its own stage, so the players' first clears spread over the content. With
        // --rate the clients together offer that many clears a second, and latency counts from when one was due.
        double interval = rate > 0 ? (double)states.Length / rate : 0, due = interval * k / states.Length;
        for (int i = k; deadline.Elapsed.TotalSeconds < seconds; i++)
        {
            var (stage, body) = roads[i % roads.Count];
            var start = deadline.Elapsed;
            if (interval > 0)
            {
                var wait = TimeSpan.FromSeconds(due) - deadline.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
                start = TimeSpan.FromSeconds(due);
                due += interval;
            }
            using var reply = await s.Http.PostAsync("/api/v1/clears", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
            latencies[k].Add((deadline.Elapsed - start).TotalMilliseconds);
            if (reply.StatusCode != HttpStatusCode.Created) { Interlocked.Increment(ref failures); continue; }
            cleared[k].Add(stage);
        }
    })));
    var elapsed = deadline.Elapsed.TotalSeconds;
    int wrong = 0;
    for (int k = 0; k < states.Length; k++)
    {
        var me = (await (await states[k].Http.GetAsync("/api/v1/leaderboard")).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("me");
        if (me.ValueKind != JsonValueKind.Object || me.GetProperty("score").GetInt64() != cleared[k].Count) wrong++;
    }
    var all = latencies.SelectMany(l => l).Order().ToArray();
    double perSecond = all.Length / elapsed;
    int first = cleared.Sum(c => c.Count);
    Console.WriteLine($"{storeName}: {states.Length} clients, {(rate > 0 ? $"offered {rate}/s" : "flat out")}, {all.Length} clear reports ({first} first clears) in {elapsed:F1} s = {perSecond:F0} clears/s; " +
        $"p50 {Percentile(all, 0.50):F1} ms, p99 {Percentile(all, 0.99):F1} ms; {failures} refused; " +
        (wrong == 0 ? "every score matches the clears" : $"{wrong} scores WRONG"));
    bool goal = perSecond >= 2000 && Percentile(all, 0.99) < 50;
    Console.WriteLine($"{storeName}: goal of 2000 clear reports/s at p99 under 50 ms {(goal ? "met" : "not met")}");
    return failures == 0 && wrong == 0;
}

static double Percentile(double[] sorted, double p) =>
    sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

/// <summary>One client: its player's saved game as it last acknowledged it.</summary>
internal sealed class ClientState(HttpClient http)
{
    private static readonly string Padding = new('p', 2048); // a saved game of a few kilobytes, like a real one
    public HttpClient Http { get; } = http;
    public long? Version { get; private set; }
    public List<int> Acknowledged { get; } = [];
    public List<double> Latencies { get; } = [];

    /// <param name="due">When this commit was due on the run's clock, to count its latency from; null counts from sending it.</param>
    public async Task CommitNext(TimeSpan? due, Stopwatch? clock)
    {
        int next = Acknowledged.Count;
        var log = string.Join(',', Acknowledged.Append(next));
        var sw = Stopwatch.StartNew();
        var reply = await Http.PutAsJsonAsync("/api/v1/saves/brookhaul",
            new { baseVersion = Version, playedTime = next, description = "load", data = new Dictionary<string, string> { ["log"] = log, ["pad"] = Padding } });
        double ms = due != null && clock != null ? (clock.Elapsed - due.Value).TotalMilliseconds : sw.Elapsed.TotalMilliseconds;
        if (reply.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"commit refused: {(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}");
        Version = (await reply.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("version").GetInt64();
        Acknowledged.Add(next);
        Latencies.Add(ms);
    }
}

/// <summary>The server program started beside the bench on a free loopback port; killed on dispose.</summary>
internal sealed partial class ServerChild : IAsyncDisposable
{
    private readonly Process process;
    public Uri BaseAddress { get; private set; } = null!;

    private ServerChild(Process process) => this.process = process;

    public static async Task<ServerChild> StartAsync(string serverDll, string dataDir, string? connectionString, string metricsUrl)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { serverDll, "--urls", "http://127.0.0.1:0", "--data-dir", dataDir })
            info.ArgumentList.Add(a);
        info.Environment["Server__SignInPerMinute"] = "100000";
        info.Environment["Server__AccountsPerAddressPerHour"] = "1000000";
        info.Environment["Server__MetricsUrl"] = metricsUrl;
        info.Environment["BROOKHAUL_DATABASE"] = connectionString ?? "";
        info.Environment.Remove("ASPNETCORE_URLS");
        var child = new ServerChild(Process.Start(info)!);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        child.process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && ListeningLine().Match(e.Data) is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value));
        };
        child.process.ErrorDataReceived += (_, _) => { };
        child.process.BeginOutputReadLine();
        child.process.BeginErrorReadLine();
        child.BaseAddress = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return child;
    }

    /// <summary>The processor time the server has used so far, all its threads together.</summary>
    public TimeSpan ProcessorTime()
    {
        process.Refresh();
        return process.TotalProcessorTime;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial System.Text.RegularExpressions.Regex ListeningLine();
}
