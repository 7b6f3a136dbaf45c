using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brookhaul.Server.Tests;

/// <summary>The server hosted in the test process on one store ("sqlite" in a temp folder, or a fresh PostgreSQL database).</summary>
public sealed class TestHost : IDisposable
{
    private readonly WebApplicationFactory<Program> factory;
    private readonly string dataDir = Directory.CreateTempSubdirectory("bh-server-test-").FullName;

    public TestHost(string store, params (string Key, string Value)[] settings)
    {
        var pg = store == "postgres" ? Stores.NewPostgresDatabase() : null;
        factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
        {
            b.UseSetting("data-dir", dataDir);
            b.UseSetting("ConnectionStrings:Brookhaul", pg ?? "");
            b.UseSetting("Server:SignInPerMinute", "100000");
            foreach (var (key, value) in settings) b.UseSetting(key, value);
            b.ConfigureLogging(l => l.AddProvider(Logs));
            if (Services != null) b.ConfigureServices(Services);
        });
    }

    /// <summary>Replaces services before the server starts (a clock, for example); read at the first request.</summary>
    public Action<IServiceCollection>? Services { get; init; }

    /// <summary>Everything the server logged.</summary>
    public CapturedLogs Logs { get; } = new();

    public HttpClient Client() => factory.CreateClient();

    public IServiceProvider Provider => factory.Services;

    /// <summary>Runs something on the server's store directly, as an operator (or time passing) would.</summary>
    public async Task OnStore(Func<Data.BrookhaulDb, Task> action)
    {
        await using var scope = factory.Services.CreateAsyncScope();
        await action(scope.ServiceProvider.GetRequiredService<Data.BrookhaulDb>());
    }

    /// <summary>A new device account, signed in: a client carrying its token.</summary>
    public async Task<Player> NewPlayer()
    {
        var http = Client();
        var created = await http.PostAsync("/api/v1/accounts", null);
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        var account = await created.Content.ReadFromJsonAsync<JsonElement>();
        string id = account.GetProperty("playerId").GetString()!, secret = account.GetProperty("secret").GetString()!;
        var signIn = await http.PostAsJsonAsync("/api/v1/auth/token", new { playerId = id, secret });
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
        var token = (await signIn.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return new Player(id, secret, token, http);
    }

    public void Dispose()
    {
        factory.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } // SQLite may still hold the file a moment
    }
}

public sealed record Player(string Id, string Secret, string Token, HttpClient Http);

public static class Http
{
    public static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    public static Task<HttpResponseMessage> Commit(this HttpClient http, long? baseVersion, object data, long playedTime = 1) =>
        http.PutAsJsonAsync("/api/v1/saves/brookhaul", new { baseVersion, playedTime, description = "Saved game at test", data });

    /// <summary>The shipped stage's stored road, as the cells a clear reports.</summary>
    public static int[][] ShippedRoad(string stage)
    {
        var info = Brookhaul.Core.Stage.StageXml.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "Stage", stage + ".xml"));
        return info.SolutionList!.Select(s => new[] { s.pos.X, s.pos.Y }).ToArray();
    }

    public static Task<HttpResponseMessage> ReportClear(this HttpClient http, string member, string id, int[][] road) =>
        http.PostAsync("/api/v1/clears", Json(JsonSerializer.Serialize(new Dictionary<string, object> { [member] = id, ["road"] = road })));

    /// <summary>Reports a clear of a shipped stage with its stored road, which must be verified.</summary>
    public static async Task<long> ClearShipped(this HttpClient http, string stage)
    {
        var reply = await http.ReportClear("stage", stage, ShippedRoad(stage));
        Assert.Equal(HttpStatusCode.Created, reply.StatusCode);
        var body = await reply.Body();
        Assert.True(body.GetProperty("verified").GetBoolean());
        return body.GetProperty("score").GetInt64();
    }

    public static async Task<JsonElement> Body(this HttpResponseMessage r) => await r.Content.ReadFromJsonAsync<JsonElement>();

    /// <summary>The error text of a refusal, checking the error shape on the way.</summary>
    public static async Task<string> Error(this HttpResponseMessage r)
    {
        var body = await r.Body();
        var message = body.GetProperty("error").GetString();
        Assert.False(string.IsNullOrWhiteSpace(message));
        return message!;
    }
}

/// <summary>A log sink for tests: each entry's level, category, text and exception.</summary>
public sealed class CapturedLogs : ILoggerProvider
{
    public sealed record Entry(LogLevel Level, string Category, string Text, Exception? Exception)
    {
        /// <summary>About what a console log would hold for it.</summary>
        public int Size => Category.Length + Text.Length + (Exception?.ToString().Length ?? 0);
    }

    private readonly List<Entry> entries = [];

    public IReadOnlyList<Entry> Entries { get { lock (entries) return entries.ToList(); } }

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    private sealed class Sink(CapturedLogs owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            lock (owner.entries) owner.entries.Add(new Entry(logLevel, category, formatter(state, exception), exception));
        }
    }
}
