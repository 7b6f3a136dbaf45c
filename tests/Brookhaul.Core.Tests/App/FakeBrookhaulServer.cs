using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// A small stand-in for the game's server on a loopback port, with just the endpoints the client tests use,
/// keeping the same rules as the real one where the tests depend on them: bearer tokens, a commit based on
/// an older version refused with 409 and the current copy, 413 over 256 KB, 400 when data is not an object of
/// texts, names taken give 409. <see cref="Fault"/> lets a test make any path answer junk, an error, slowly
/// or too much.
/// </summary>
public sealed class FakeBrookhaulServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private readonly Dictionary<string, string> secrets = [];
    private readonly Dictionary<string, (string Player, string Password)> names = [];
    private readonly Dictionary<string, string> tokens = [];
    private readonly Dictionary<string, Save> saves = [];
    private readonly Dictionary<string, HashSet<string>> achievements = [];
    private readonly Dictionary<string, long> scores = [];
    private readonly Task loop;

    public sealed record Save(long Version, long PlayedTime, string Description, string Modified, JsonObject Data);

    /// <summary>A test's answer for a request ("GET api/v1/time"), or none to let the fake answer as usual.</summary>
    public Func<string, Reply?>? Fault;

    public sealed record Reply(int Status, string Body, TimeSpan Delay = default, string ContentType = "application/json");

    public readonly List<JsonNode> Events = [];
    public readonly List<JsonNode> Crashes = [];
    public readonly List<string> Requests = [];
    public long Time = 1_700_000_000;
    /// <summary>Commits refused for being based on an older version.</summary>
    public int Refusals;

    public FakeBrookhaulServer()
    {
        // HttpListener needs a port up front: take a free one from the system.
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                Address = new Uri($"http://127.0.0.1:{port}/");
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        loop = Task.Run(Serve);
    }

    public Uri Address { get; } = null!;

    public Save? SaveOf(string player)
    {
        lock (gate) return saves.GetValueOrDefault(player);
    }

    public IReadOnlyCollection<string> AchievementsOf(string player)
    {
        lock (gate) return achievements.TryGetValue(player, out var set) ? [.. set] : [];
    }

    public long? ScoreOf(string player)
    {
        lock (gate) return scores.TryGetValue(player, out var s) ? s : null;
    }

    public IReadOnlyList<string> Players
    {
        get { lock (gate) return [.. secrets.Keys]; }
    }

    /// <summary>Forgets every account (a server whose data was reset).</summary>
    public void ForgetAccounts()
    {
        lock (gate)
        {
            secrets.Clear();
            tokens.Clear();
            names.Clear();
        }
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (stop.IsCancellationRequested || !listener.IsListening)
            {
                return;
            }
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        var request = context.Request;
        var path = request.Url!.AbsolutePath.TrimStart('/');
        var key = request.HttpMethod + " " + path;
        lock (gate) Requests.Add(key);
        string body;
        using (var reader = new StreamReader(request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync().ConfigureAwait(false);
        var reply = Fault?.Invoke(key) ?? Answer(request, path, body);
        try
        {
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, stop.Token).ConfigureAwait(false);
            var bytes = Encoding.UTF8.GetBytes(reply.Body);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = reply.ContentType;
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes, stop.Token).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException) { }
    }

    private static Reply Error(int status, string message) => new(status, new JsonObject { ["error"] = message }.ToJsonString());

    private Reply Answer(HttpListenerRequest request, string path, string body)
    {
        var method = request.HttpMethod;
        if (method == "GET" && path == "api/v1/time") return new Reply(200, Interlocked.Read(ref Time).ToString(System.Globalization.CultureInfo.InvariantCulture), ContentType: "text/plain");
        if (method == "GET" && path == "healthz") return new Reply(200, "{\"status\":\"ok\"}");
        JsonNode? json = null;
        if (body.Length > 0)
        {
            try { json = JsonNode.Parse(body); }
            catch (JsonException) { return Error(400, "the body is not JSON"); }
        }
        lock (gate)
        {
            if (method == "POST" && path == "api/v1/accounts")
            {
                var id = Guid.NewGuid().ToString("N");
                var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
                secrets[id] = secret;
                return new Reply(201, new JsonObject { ["playerId"] = id, ["secret"] = secret }.ToJsonString());
            }
            if (method == "POST" && path == "api/v1/auth/token")
            {
                string? player = null;
                if (json?["playerId"]?.GetValue<string>() is { } pid && secrets.TryGetValue(pid, out var s) && s == json["secret"]?.GetValue<string>()) player = pid;
                if (json?["name"]?.GetValue<string>() is { } n && names.TryGetValue(n, out var entry) && entry.Password == json["password"]?.GetValue<string>()) player = entry.Player;
                if (player == null) return Error(401, "wrong credentials");
                var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
                tokens[token] = player;
                return new Reply(200, new JsonObject { ["token"] = token, ["expiresAt"] = DateTimeOffset.UtcNow.AddHours(1).ToString("O") }.ToJsonString());
            }
            var auth = request.Headers["Authorization"];
            if (auth == null || !auth.StartsWith("Bearer ", StringComparison.Ordinal) || !tokens.TryGetValue(auth[7..], out var me))
                return Error(401, "sign in first");
            switch (method, path)
            {
                case ("PUT", "api/v1/accounts/me/login"):
                    var name = json?["name"]?.GetValue<string>() ?? "";
                    if (names.TryGetValue(name, out var taken) && taken.Player != me) return Error(409, "that name is taken");
                    names[name] = (me, json?["password"]?.GetValue<string>() ?? "");
                    return new Reply(204, "");
                case ("GET", "api/v1/saves/brookhaul"):
                    return saves.TryGetValue(me, out var save) ? new Reply(200, SaveJson(save)) : Error(404, "no saved game yet");
                case ("PUT", "api/v1/saves/brookhaul"):
                    return Commit(me, body, json);
                case ("GET", "api/v1/achievements"):
                    return new Reply(200, new JsonArray([.. AchievementsOf(me).Select(a => (JsonNode)new JsonObject { ["id"] = a })]).ToJsonString());
                case ("POST", "api/v1/leaderboard"):
                    scores[me] = json?["score"]?.GetValue<long>() ?? 0;
                    return new Reply(204, "");
                case ("GET", "api/v1/leaderboard"):
                    var ranked = scores.OrderByDescending(p => p.Value).Select((p, i) => (p.Key, p.Value, Rank: i + 1)).ToList();
                    JsonNode Row((string Key, long Value, int Rank) r) => new JsonObject { ["name"] = names.FirstOrDefault(n => n.Value.Player == r.Key).Key ?? "Player", ["score"] = r.Value, ["rank"] = r.Rank };
                    var mine = ranked.FirstOrDefault(r => r.Key == me);
                    return new Reply(200, new JsonObject { ["top"] = new JsonArray([.. ranked.Take(10).Select(Row)]), ["me"] = mine.Key == null ? null : Row(mine) }.ToJsonString());
                case ("POST", "api/v1/events"):
                    if (json is not JsonArray events) return Error(400, "events must be a JSON array");
                    Events.AddRange(events.Select(e => e!.DeepClone()));
                    return new Reply(204, "");
                case ("POST", "api/v1/crashes"):
                    Crashes.Add(json!.DeepClone());
                    return new Reply(204, "");
                case ("GET", "api/v1/config"):
                    return new Reply(200, "{\"stage_skip_appear_time_second\":20,\"immediate_mode_test\":true}");
            }
            if (method == "POST" && path.StartsWith("api/v1/achievements/", StringComparison.Ordinal))
            {
                if (!achievements.TryGetValue(me, out var set)) achievements[me] = set = [];
                set.Add(Uri.UnescapeDataString(path["api/v1/achievements/".Length..]));
                return new Reply(204, "");
            }
            return Error(404, "no such endpoint");
        }
    }

    private Reply Commit(string me, string body, JsonNode? json)
    {
        if (Encoding.UTF8.GetByteCount(body) > 256 * 1024) return Error(413, "the saved game is over 256 KB");
        if (json?["data"] is not JsonObject data || data.Any(p => p.Value is not JsonValue v || v.GetValueKind() != JsonValueKind.String))
            return Error(400, "data must be an object of texts");
        var baseVersion = json["baseVersion"];
        saves.TryGetValue(me, out var current);
        long? based = baseVersion?.GetValueKind() == JsonValueKind.Number ? baseVersion.GetValue<long>() : null;
        if (based != current?.Version)
        {
            Refusals++;
            return new Reply(409, current == null ? new JsonObject { ["error"] = "there is no saved game yet" }.ToJsonString() : SaveJson(current, "the saved game changed since it was read"));
        }
        var next = new Save((current?.Version ?? 0) + 1, json["playedTime"]?.GetValue<long>() ?? 0, json["description"]?.GetValue<string>() ?? "",
            DateTimeOffset.UtcNow.ToString("O"), (JsonObject)data.DeepClone());
        saves[me] = next;
        return new Reply(200, new JsonObject { ["version"] = next.Version }.ToJsonString());
    }

    private static string SaveJson(Save s, string? error = null)
    {
        var o = new JsonObject { ["version"] = s.Version, ["playedTime"] = s.PlayedTime, ["description"] = s.Description, ["modified"] = s.Modified, ["data"] = s.Data.DeepClone() };
        if (error != null) o["error"] = error;
        return o.ToJsonString();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
