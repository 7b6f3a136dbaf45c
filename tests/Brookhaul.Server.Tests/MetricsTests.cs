/*
 * Checks the server's metrics at three levels. One test starts a server process with separate
 * service and metrics ports, sends traffic to the first and reads the resulting text from the
 * second. Others call ServerApp.MetricsUrl and ServerMetrics.Exported directly, to pin down the
 * default address and the choice of instruments. The last records counts in process and reads them
 * with a MeterListener, without an exporter.
 */
using System.Diagnostics.Metrics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Brookhaul.Server.Ops;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Brookhaul.Server.Tests;

/// <summary>Metrics are scraped on a port of their own, loopback by default, and count what the server did.</summary>
public class MetricsTests
{
    public static TheoryData<string> Stores => Tests.Stores.All();

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener is closed on return, so nothing
        // holds the port until the server binds it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    // A port found free may be taken by another test's server before this one binds it: try another.
    private static async Task<(ServerProcess Server, int Port)> StartWithMetricsPort(string? database)
    {
        // Has no end condition of its own: it leaves by return or by an exception. Attempts 1 and
        // 2 swallow a taken port and pick another; on attempt 3 the filter is false, so the error
        // reaches the test. Other failures do so at once.
        for (int attempt = 1; ; attempt++)
        {
            int port = FreePort();
            // The double underscore in an environment name stands for the colon in
            // Server:MetricsUrl.
            var env = new Dictionary<string, string?> { ["Server__MetricsUrl"] = $"http://127.0.0.1:{port}" };
            if (database != null) env["BROOKHAUL_DATABASE"] = database;
            try
            {
                return (await ServerProcess.StartAsync(env), port);
            }
            catch (InvalidOperationException e) when (attempt < 3 && e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
            {
            }
        }
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task TheMetricsPortShowsRequestsCommitsRefusalsAndNothingElse(string store)
    {
        var database = store == "postgres" ? Tests.Stores.NewPostgresDatabase() : null;
        var (server, port) = await StartWithMetricsPort(database);
        await using var _ = server;
        using var http = server.Client();
        var account = await (await http.PostAsync("/api/v1/accounts", null)).Body();
        var signIn = await http.PostAsJsonAsync("/api/v1/auth/token",
            new { playerId = account.GetProperty("playerId").GetString(), secret = account.GetProperty("secret").GetString() });
        http.DefaultRequestHeaders.Authorization = new("Bearer", (await signIn.Body()).GetProperty("token").GetString());
        // Both commits pass null as the first argument: the first is written and the second
        // conflicts. That yields a count for each outcome tag checked below.
        Assert.Equal(HttpStatusCode.OK, (await http.Commit(null, new { a = "1" })).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await http.Commit(null, new { a = "2" })).StatusCode);
        // A client of its own, without the bearer header, whose failed sign-in produces the
        // refusal checked below.
        using var stranger = server.Client();
        Assert.Equal(HttpStatusCode.Unauthorized, (await stranger.PostAsJsonAsync("/api/v1/auth/token", new { name = "nobody", password = "wrong wrong" })).StatusCode);

        using var scraper = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(10) };
        string text = "";
        // The exporter keeps a scrape for a moment; read until the counts are in.
        for (int i = 0; i < 50 && !text.Contains("outcome=\"conflict\"", StringComparison.Ordinal); i++)
        {
            // Up to 50 tries with 200 ms between them give about ten seconds; after that the
            // asserts fail on the last text read.
            text = await scraper.GetStringAsync("/metrics");
            if (!text.Contains("outcome=\"conflict\"", StringComparison.Ordinal)) await Task.Delay(200);
        }
        // The exporter writes dots as underscores and adds _total to counters, so
        // brookhaul.commits appears as brookhaul_commits_total.
        Assert.Contains("brookhaul_commits_total{", text, StringComparison.Ordinal);
        Assert.Contains("outcome=\"written\"", text, StringComparison.Ordinal);
        Assert.Contains("outcome=\"conflict\"", text, StringComparison.Ordinal);
        Assert.Contains("brookhaul_refusals_total{", text, StringComparison.Ordinal);
        Assert.Contains("reason=\"wrong-credentials\"", text, StringComparison.Ordinal);
        Assert.Contains("http_server_request_duration_seconds_bucket{", text, StringComparison.Ordinal);
        Assert.Contains("http_route=\"/api/v1/saves/brookhaul\"", text, StringComparison.Ordinal);
        // The pool figures come from Npgsql, so they are expected only in the postgres run.
        if (store == "postgres") Assert.Contains("db_client_connection_count", text, StringComparison.Ordinal);
        // Per-command and per-request extras cost every request under load and are not scraped.
        Assert.DoesNotContain("db_client_operation", text, StringComparison.Ordinal);
        Assert.DoesNotContain("http_server_active_requests", text, StringComparison.Ordinal);
        Assert.DoesNotContain("aspnetcore_routing_match_attempts", text, StringComparison.Ordinal);

        // Each port serves only its own.
        var onService = await http.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.NotFound, onService.StatusCode);
        await onService.Error();
        var onMetrics = await scraper.GetAsync("/api/v1/time");
        Assert.Equal(HttpStatusCode.NotFound, onMetrics.StatusCode);
        await onMetrics.Error();
    }

    [Fact]
    public void MetricsAreOnALoopbackPortUnlessToldOtherwise()
    {
        // Calls MetricsUrl on a configuration holding only the given settings; with no arguments
        // it is empty, which gives the default.
        static string? Url(params (string, string)[] settings) => ServerApp.MetricsUrl(new ConfigurationBuilder()
            .AddInMemoryCollection(settings.Select(s => KeyValuePair.Create(s.Item1, (string?)s.Item2))).Build());
        Assert.Equal("http://127.0.0.1:9464", Url());
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(new Uri(Url()!).Host)));
        Assert.Null(Url(("Server:MetricsUrl", "off")));
        Assert.Null(Url(("Server:MetricsUrl", "")));
        Assert.Equal("http://0.0.0.0:9100", Url(("Server:MetricsUrl", "http://0.0.0.0:9100")));
    }

    /// <summary>
    /// The choice is made per instrument, not per meter: Hosting and Npgsql both have rows with
    /// either answer. MeterName can stand here only because it is a constant, as attributes
    /// require.
    /// </summary>
    [Theory]
    [InlineData(ServerMetrics.MeterName, "brookhaul.commits", true)]
    [InlineData(ServerMetrics.MeterName, "brookhaul.refusals", true)]
    [InlineData("Microsoft.AspNetCore.Hosting", "http.server.request.duration", true)]
    [InlineData("Microsoft.AspNetCore.Hosting", "http.server.active_requests", false)]
    [InlineData("Microsoft.AspNetCore.Routing", "aspnetcore.routing.match_attempts", false)]
    [InlineData("Microsoft.AspNetCore.Server.Kestrel", "kestrel.active_connections", false)]
    [InlineData("Npgsql", "db.client.connection.count", true)]
    [InlineData("Npgsql", "db.client.connection.max", true)]
    [InlineData("Npgsql", "db.client.operation.duration", false)]
    [InlineData("Npgsql", "db.client.operation.npgsql.bytes_written", false)]
    public void OnlyRequestsCountersAndPoolUseAreExported(string meter, string instrument, bool exported) =>
        Assert.Equal(exported, ServerMetrics.Exported(meter, instrument));

    [Fact]
    public void VerifiedClearsAndRefusalsAreCountedWithTheirTags()
    {
        using var services = new ServiceCollection().AddMetrics().AddSingleton<ServerMetrics>().BuildServiceProvider();
        var metrics = services.GetRequiredService<ServerMetrics>();
        var seen = new List<(string Instrument, long Value, string Tag)>();
        using var listener = new MeterListener();
        // Set before Start, which also reports instruments that exist already. Instruments of
        // other meters are not enabled, so they add nothing to seen.
        listener.InstrumentPublished = (instrument, l) =>
        {
            if (instrument.Meter.Name == ServerMetrics.MeterName) l.EnableMeasurementEvents(instrument);
        };
        // Called only for instruments measured in long. The tags arrive as a span that is valid
        // only during the call, so they are turned into text at once.
        listener.SetMeasurementEventCallback<long>((instrument, value, tags, _) =>
            seen.Add((instrument.Name, value, string.Join(",", tags.ToArray().Select(t => $"{t.Key}={t.Value}")))));
        listener.Start();
        // Counters call the listener on the calling thread, so seen is complete when the assert
        // runs and keeps the order of these four calls.
        metrics.ClearVerified("shipped");
        metrics.ClearVerified("shared");
        metrics.Refused("quota-events");
        metrics.Committed(true);
        Assert.Equal(
            [("brookhaul.clears.verified", 1L, "kind=shipped"), ("brookhaul.clears.verified", 1L, "kind=shared"),
             ("brookhaul.refusals", 1L, "reason=quota-events"), ("brookhaul.commits", 1L, "outcome=written")],
            seen);
    }
}
