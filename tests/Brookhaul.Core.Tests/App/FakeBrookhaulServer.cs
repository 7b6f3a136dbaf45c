/*
 * Runs a small web server inside the test process, with one handler taking every request. Handle
 * records the request, reads its body, offers it to the test's Fault and otherwise calls Answer,
 * then writes the resulting Reply. Apart from the time and health endpoints, Answer works under
 * one lock over in-memory dictionaries, so requests change accounts and saves one at a time. A
 * client first creates an account, then trades its credentials for a token, and the remaining
 * endpoints find the player by that token. Commit alone decides whether a save is stored.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brookhaul.Core.Tests.App;

/// <summary>
/// A small stand-in for the game's server on a loopback port (Kestrel, on a port the system picks), with just the endpoints the client tests use,
/// keeping the same rules as the real one where the tests depend on them: bearer tokens, a commit based on
/// an older version refused with 409 and the current copy, 413 over 256 KB, 400 when data is not an object of
/// texts, names taken give 409. <see cref="Fault"/> lets a test make any path answer junk, an error, slowly
/// or too much.
/// </summary>
public sealed class FakeBrookhaulServer : IDisposable
{
    private readonly WebApplication app;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Held for each change to the dictionaries and to the recorded lists. Answer calls
    /// AchievementsOf while holding it, which works because a C# lock can be taken again by the
    /// thread that has it.
    /// </summary>
    private readonly object gate = new();
    private readonly Dictionary<string, string> secrets = [];
    /// <summary>
    /// Login name to its player and password. Setting a second name does not remove the first, so a
    /// player can be found under both.
    /// </summary>
    private readonly Dictionary<string, (string Player, string Password)> names = [];
    private readonly Dictionary<string, string> tokens = [];
    private readonly Dictionary<string, Save> saves = [];
    private readonly Dictionary<string, HashSet<string>> achievements = [];
    private readonly Dictionary<string, long> scores = [];

    public sealed record Save(long Version, long PlayedTime, string Description, string Modified, JsonObject Data);

    /// <summary>A test's answer for a request ("GET api/v1/time"), or none to let the fake answer as usual.</summary>
    public Func<string, Reply?>? Fault;

    public sealed record Reply(int Status, string Body, TimeSpan Delay = default, string ContentType = "application/json");

    public readonly List<JsonNode> Events = [];
    public readonly List<JsonNode> Crashes = [];
    public readonly List<string> Requests = [];
    /// <summary>
    /// Served as plain text and read atomically outside the lock, so a test may move it with an
    /// Interlocked write while requests run.
    /// </summary>
    public long Time = 1_700_000_000;
    /// <summary>Commits refused for being based on an older version.</summary>
    public int Refusals;

    public FakeBrookhaulServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.Run(Handle);
        // The port was asked for as 0, so the real one is known only once the server has started.
        // Reading the address has to come after this.
        app.StartAsync().GetAwaiter().GetResult();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Address = new Uri(bound.TrimEnd('/') + "/");
    }

    public Uri Address { get; } = null!;

    public Save? SaveOf(string player)
    {
        // A commit puts a new record in place of the old one and leaves the old one unchanged, so
        // what a test gets here stays as it was at this moment.
        lock (gate) return saves.GetValueOrDefault(player);
    }

    public IReadOnlyCollection<string> AchievementsOf(string player)
    {
        // Copied under the lock, so a test can go through the names while a request adds another.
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
        // Old tokens get 401 from here on. Saves, achievements and scores stay under the old
        // player ids, which a new account does not reach because it gets a fresh id.
        lock (gate)
        {
            secrets.Clear();
            tokens.Clear();
            names.Clear();
        }
    }

    private async Task Handle(HttpContext context)
    {
        var request = context.Request;
        var path = (request.Path.Value ?? "").TrimStart('/');
        var key = request.Method + " " + path;
        // Recorded before Fault is asked, so requests answered by a test's fault are listed too.
        lock (gate) Requests.Add(key);
        string body;
        using (var reader = new StreamReader(request.Body, Encoding.UTF8)) body = await reader.ReadToEndAsync().ConfigureAwait(false);
        // When Fault gives a reply, Answer does not run and nothing is stored or changed for that
        // request.
        var reply = Fault?.Invoke(key) ?? Answer(request.Method, path, request.Headers.Authorization.ToString(), body);
        try
        {
            // The wait comes after Answer has done its work: a client that gives up on a slow
            // commit may still find it stored. Dispose cancels the wait, and the request then ends
            // without this reply.
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, stop.Token).ConfigureAwait(false);
            var bytes = Encoding.UTF8.GetBytes(reply.Body);
            context.Response.StatusCode = reply.Status;
            // A reply with no content carries no content headers nor a body, as a real server's.
            if (reply.Status == 204) return;
            context.Response.ContentType = reply.ContentType;
            context.Response.ContentLength = bytes.Length;
            await context.Response.Body.WriteAsync(bytes, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
    }

    private static Reply Error(int status, string message) => new(status, new JsonObject { ["error"] = message }.ToJsonString());

    /// <summary>
    /// The order of the checks matters: time and health need neither body nor token, a body that is
    /// not JSON gets 400 even before the token is looked at, and only creating an account or
    /// getting a token works without being signed in. An empty body leaves json null.
    /// </summary>
    private Reply Answer(string method, string path, string auth, string body)
    {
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
                // Runs even when the id and secret have matched, so if a request carries both
                // kinds of credentials and both are right, the name's player is used.
                if (json?["name"]?.GetValue<string>() is { } n && names.TryGetValue(n, out var entry) && entry.Password == json["password"]?.GetValue<string>()) player = entry.Player;
                if (player == null) return Error(401, "wrong credentials");
                var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
                tokens[token] = player;
                // The expiry is only told to the client and not kept with the token, so here a
                // token works until ForgetAccounts clears it.
                return new Reply(200, new JsonObject { ["token"] = token, ["expiresAt"] = DateTimeOffset.UtcNow.AddHours(1).ToString("O") }.ToJsonString());
            }
            if (!auth.StartsWith("Bearer ", StringComparison.Ordinal) || !tokens.TryGetValue(auth[7..], out var me))
                return Error(401, "sign in first");
            switch (method, path)
            {
                case ("PUT", "api/v1/accounts/me/login"):
                    var name = json?["name"]?.GetValue<string>() ?? "";
                    // Only another player's name is refused. The same player may send the name
                    // again, which replaces the password.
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
                    // The newest score replaces the earlier one, even when it is lower.
                    scores[me] = json?["score"]?.GetValue<long>() ?? 0;
                    return new Reply(204, "");
                case ("GET", "api/v1/leaderboard"):
                    // Ranks follow the sorted position, so equal scores still get different ranks:
                    // 50, 30 and 30 become 1, 2 and 3. The player's own row is looked up in the
                    // whole ranking, so it is answered even outside the top ten.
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
                // The set is made on the first unlock. Unlocking the same one again changes
                // nothing and still gets 204.
                if (!achievements.TryGetValue(me, out var set)) achievements[me] = set = [];
                set.Add(Uri.UnescapeDataString(path["api/v1/achievements/".Length..]));
                return new Reply(204, "");
            }
            return Error(404, "no such endpoint");
        }
    }

    private Reply Commit(string me, string body, JsonNode? json)
    {
        // Counts the bytes of the whole request body, not just data: 262,144 bytes still pass and
        // one more is refused.
        if (Encoding.UTF8.GetByteCount(body) > 256 * 1024) return Error(413, "the saved game is over 256 KB");
        // A null value inside data is refused like a number would be, while an empty object is
        // accepted.
        if (json?["data"] is not JsonObject data || data.Any(p => p.Value is not JsonValue v || v.GetValueKind() != JsonValueKind.String))
            return Error(400, "data must be an object of texts");
        var baseVersion = json["baseVersion"];
        saves.TryGetValue(me, out var current);
        long? based = baseVersion?.GetValueKind() == JsonValueKind.Number ? baseVersion.GetValue<long>() : null;
        // A missing or non-number baseVersion counts as null, which matches only a player without
        // a save. With version 3 stored, a commit based on 3 becomes version 4, while one based on
        // 2 or on nothing gets 409 with the stored copy. A first commit with no base becomes
        // version 1.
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
        // A JSON node can have only one parent. Without the clone the stored data would be
        // attached to the first answer, and building a second one would throw.
        var o = new JsonObject { ["version"] = s.Version, ["playedTime"] = s.PlayedTime, ["description"] = s.Description, ["modified"] = s.Modified, ["data"] = s.Data.DeepClone() };
        if (error != null) o["error"] = error;
        return o.ToJsonString();
    }

    public void Dispose()
    {
        // Cancelled first so that delayed replies end at once and do not hold up the stop, which
        // is limited to two seconds. The source is disposed last because running requests use its
        // token.
        stop.Cancel();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2))) app.StopAsync(limit.Token).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        stop.Dispose();
    }
}
