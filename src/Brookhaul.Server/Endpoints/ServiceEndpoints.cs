/*
 * Maps five small endpoints onto handlers that keep no state between requests. The two POST
 * handlers share one path: read the body up to a cap, check it, then enter the write gate, open a
 * transaction, take from the player's daily quota, insert and commit. Checks come before the gate,
 * so a refused body never holds up other writers. They read the player that the RequirePlayer
 * filter left on the request, so they must stay mapped with it. Configuration checks its token
 * itself, because a request without one is still answered.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brookhaul.Server.Data;
using Brookhaul.Server.Http;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Brookhaul.Server.Endpoints;

/// <summary>Server time, analytics events, remote configuration, crash reports and the health check.</summary>
public static class ServiceEndpoints
{
    public const int MaxEvents = 100;
    public const int MaxEventBytes = 4 * 1024;
    /// <summary>
    /// Caps the whole batch below MaxEvents times MaxEventBytes (128 KB against 400 KB), so a
    /// hundred events of full size do not fit in one request.
    /// </summary>
    public const int MaxEventsBody = 128 * 1024;
    public const int MaxCrashBytes = 64 * 1024;

    /// <summary>
    /// The attributes fix the member names clients receive, so renaming a property here leaves the
    /// JSON unchanged.
    /// </summary>
    public sealed record ConfigReply(
        [property: System.Text.Json.Serialization.JsonPropertyName("stage_skip_appear_time_second")] int StageSkipAppearTimeSecond,
        [property: System.Text.Json.Serialization.JsonPropertyName("immediate_mode_test")] bool ImmediateModeTest);

    public static void Map(WebApplication app, RouteGroupBuilder api)
    {
        // Whole Unix seconds as bare text, unlike the milliseconds Api.NowMs gives the stored
        // rows.
        api.MapGet("/time", () => Results.Text(DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture), "text/plain", Encoding.UTF8));
        api.MapPost("/events", PostEvents).RequirePlayer();
        api.MapGet("/config", Config);
        api.MapPost("/crashes", PostCrash).RequirePlayer();
        app.MapGet("/healthz", Health);
    }

    /// <summary>
    /// Takes a batch whole or not at all: one bad event, or a quota too small for the full count,
    /// stores nothing.
    /// </summary>
    private static async Task<IResult> PostEvents(HttpContext ctx, BrookhaulDb db, WriteGate gate, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        var body = await BodyReader.ReadAsync(ctx.Request, MaxEventsBody, ct);
        if (body == null) return Api.TooLarge($"a batch of events is at most {MaxEventsBody / 1024} KB");
        using var doc = BodyReader.ParseJson(body, out var problem);
        if (doc == null) return Api.BadRequest(problem!);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) return Api.BadRequest("send a JSON array of event objects");
        if (doc.RootElement.GetArrayLength() > MaxEvents) return Api.TooLarge($"a batch holds at most {MaxEvents} events");
        var player = Auth.Player(ctx);
        long now = Api.NowMs();
        var rows = new List<AnalyticsEvent>();
        foreach (var item in doc.RootElement.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) return Api.BadRequest("every event must be a JSON object");
            // The event is measured and stored as the client wrote it, inner spacing included, so
            // whitespace counts towards the limit.
            var raw = item.GetRawText();
            if (Encoding.UTF8.GetByteCount(raw) > MaxEventBytes) return Api.TooLarge($"an event is at most {MaxEventBytes} bytes");
            rows.Add(new AnalyticsEvent { AccountId = player, Body = raw, Received = now });
        }
        int limit = settings.Value.EventsPerDay;
        // Disposal runs in reverse order, so the transaction ends before the gate is released to
        // the next writer.
        using var writing = await gate.EnterAsync(ct);
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        // Returning here leaves the transaction uncommitted, and disposing it rolls back; past
        // this point the quota and the rows commit together.
        if (!await Quotas.TryTake(db, player, Quotas.Events, Quotas.Today(now), rows.Count, limit, ct))
            return Api.DailyLimit(ctx, $"a player may send at most {limit} events a day");
        db.Events.AddRange(rows);
        await db.SaveChangesAsync(ct);
        await transaction.CommitAsync(ct);
        return Results.NoContent();
    }

    /// <summary>
    /// The remote configuration. With a token the A/B group comes from the player id, so one player is
    /// always in the same group on every device and every server process; without one, the defaults.
    /// </summary>
    private static async Task<IResult> Config(HttpContext ctx, BrookhaulDb db, IOptions<ServerSettings> settings)
    {
        var (outcome, player) = await Auth.CheckAsync(ctx, db);
        // A bad token gets 401 rather than the defaults, so a player whose token expired is not
        // silently moved out of the test group.
        if (outcome == Auth.Outcome.Invalid) return Api.Unauthorized("the token is not valid or has expired; sign in again");
        var s = settings.Value;
        bool immediate = player != null && InImmediateGroup(player, s.ImmediateModeTestPercent);
        return Results.Json(new ConfigReply(s.StageSkipAppearTimeSecond, immediate));
    }

    /// <summary>
    /// True for about the given percentage of ids: 0 or less takes nobody, 100 or more everybody.
    /// Raising the percentage only adds players, since each bucket stays put.
    /// </summary>
    public static bool InImmediateGroup(string playerId, int percent)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("immediate_mode_test:" + playerId));
        // The first two hash bytes form a number from 0 to 65535, reduced to a bucket from 0 to
        // 99. Bytes 0x12 and 0x34 give 4660, so bucket 60, which is in the group from 61 percent
        // up.
        int bucket = (hash[0] << 8 | hash[1]) % 100;
        return bucket < percent;
    }

    private static async Task<IResult> PostCrash(HttpContext ctx, BrookhaulDb db, WriteGate gate, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        var body = await BodyReader.ReadAsync(ctx.Request, MaxCrashBytes, ct);
        if (body == null) return Api.TooLarge($"a crash report is at most {MaxCrashBytes / 1024} KB");
        if (body.Length == 0) return Api.BadRequest("the crash report is empty");
        // Null means invalid UTF-8, which is refused rather than stored with replacement
        // characters.
        var text = BodyReader.Utf8(body);
        if (text == null) return Api.BadRequest("a crash report must be UTF-8 text");
        var player = Auth.Player(ctx);
        long now = Api.NowMs();
        int limit = settings.Value.CrashReportsPerDay;
        using var writing = await gate.EnterAsync(ct);
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        if (!await Quotas.TryTake(db, player, Quotas.Crashes, Quotas.Today(now), 1, limit, ct))
            return Api.DailyLimit(ctx, $"a player may send at most {limit} crash reports a day");
        // PostgreSQL text cannot hold NUL; the visible symbol for it keeps the report readable on both stores.
        db.Crashes.Add(new CrashReport { AccountId = player, Text = text.Replace('\0', '\u2400'), Received = now });
        await db.SaveChangesAsync(ct);
        await transaction.CommitAsync(ct);
        return Results.NoContent();
    }

    private static async Task<IResult> Health(HttpContext ctx, BrookhaulDb db, Ops.StoreHealth health, CancellationToken ct)
    {
        // Null from the check means healthy; otherwise its text becomes the 503 message.
        if (await health.ProblemAsync(db, ct) is not { } problem) return Results.Text("ok", "text/plain");
        ctx.Response.Headers.RetryAfter = Ops.StoreHealth.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return Api.Error(StatusCodes.Status503ServiceUnavailable, problem);
    }
}
