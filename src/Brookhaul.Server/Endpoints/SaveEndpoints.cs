using System.Text;
using System.Text.Json;
using Brookhaul.Server.Data;
using Brookhaul.Server.Http;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Endpoints;

/// <summary>
/// The saved game "brookhaul": one copy a player, with a version that grows by one a commit. A commit names
/// the version it was based on and wins only when that is still the current one, decided by one conditional
/// write in the store, so two commits on the same base can never both succeed, whichever processes take them.
/// </summary>
public static class SaveEndpoints
{
    /// <summary>The largest saved game: its data object, as compact UTF-8 JSON.</summary>
    public const int MaxDataBytes = 256 * 1024;
    /// <summary>The data plus room for the other members and for escapes the compact form drops.</summary>
    public const int MaxBodyBytes = 2 * MaxDataBytes;
    public const int MaxKeys = 64;
    public const int MaxDescription = 256;

    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/saves/brookhaul", Read).RequirePlayer();
        api.MapPut("/saves/brookhaul", Commit).RequirePlayer();
    }

    private static async Task<IResult> Read(HttpContext ctx, BrookhaulDb db, CancellationToken ct)
    {
        var player = Auth.Player(ctx);
        var save = await db.Saves.AsNoTracking().FirstOrDefaultAsync(s => s.AccountId == player, ct);
        if (save == null) return Api.NotFound("there is no saved game yet");
        return Results.Text(CopyJson(save, null), "application/json", Encoding.UTF8);
    }

    private static async Task<IResult> Commit(HttpContext ctx, BrookhaulDb db, DataStore store, WriteGate gate, SqliteCommitQueue queue,
        Ops.ServerMetrics metrics, CancellationToken ct)
    {
        var body = await BodyReader.ReadAsync(ctx.Request, MaxBodyBytes, ct);
        if (body == null) return Api.TooLarge($"a saved game is at most {MaxDataBytes / 1024} KB");
        using var doc = BodyReader.ParseJson(body, out var problem);
        if (doc == null) return Api.BadRequest(problem!);
        if (Parse(doc.RootElement, out var commit) is { } refusal) return Api.BadRequest(refusal);
        if (Encoding.UTF8.GetByteCount(commit.Data) > MaxDataBytes)
            return Api.TooLarge($"the saved game's data is at most {MaxDataBytes / 1024} KB");

        var player = Auth.Player(ctx);
        long now = Api.NowMs();
        if (commit.BaseVersion is long baseVersion)
        {
            var update = new SqliteCommitQueue.Commit(player, baseVersion, commit.PlayedTime, commit.Description, now, commit.Data);
            bool written = store.IsPostgres ? await SaveWrites.Update(db, update, ct) == 1 : await queue.WriteAsync(update);
            metrics.Committed(written);
            return written ? Results.Json(new { version = baseVersion + 1 }) : await Stale(db, player, ct);
        }

        using var writing = await gate.EnterAsync(ct);
        if (await db.Saves.AnyAsync(s => s.AccountId == player, ct))
        {
            metrics.Committed(false);
            return await Stale(db, player, ct);
        }
        db.Saves.Add(new SavedGame
        {
            AccountId = player, Version = 1, PlayedTime = commit.PlayedTime, Description = commit.Description, Modified = now, Data = commit.Data,
        });
        try
        {
            await db.SaveChangesAsync(ct);
            metrics.Committed(true);
            return Results.Json(new { version = 1L });
        }
        catch (DbUpdateException e) when (DataStore.IsUniqueViolation(e))
        {
            metrics.Committed(false);
            db.ChangeTracker.Clear();
            return await Stale(db, player, ct);
        }
    }

    /// <summary>409 with the copy the commit would have overwritten, so the client can merge and commit again.</summary>
    private static async Task<IResult> Stale(BrookhaulDb db, string player, CancellationToken ct)
    {
        var current = await db.Saves.AsNoTracking().FirstOrDefaultAsync(s => s.AccountId == player, ct);
        const string message = "the saved game has changed since the version this commit is based on; merge the current copy and commit again";
        if (current == null)
            return Results.Text(JsonSerializer.Serialize(new { error = message, current = (object?)null }), "application/json", Encoding.UTF8,
                StatusCodes.Status409Conflict);
        return Results.Text(CopyJson(current, message), "application/json", Encoding.UTF8, StatusCodes.Status409Conflict);
    }

    /// <summary>The copy as the GET answers it; with an error, wrapped as {"error", "current": copy}.</summary>
    private static string CopyJson(SavedGame save, string? error)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            if (error != null)
            {
                w.WriteStartObject();
                w.WriteString("error", error);
                w.WritePropertyName("current");
            }
            w.WriteStartObject();
            w.WriteNumber("version", save.Version);
            w.WriteNumber("playedTime", save.PlayedTime);
            w.WriteString("description", save.Description);
            w.WriteString("modified", DateTimeOffset.FromUnixTimeMilliseconds(save.Modified));
            w.WritePropertyName("data");
            // Stored only after it was checked to be an object of texts.
            w.WriteRawValue(save.Data, skipInputValidation: true);
            w.WriteEndObject();
            if (error != null) w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private readonly record struct CommitRequest(long? BaseVersion, long PlayedTime, string Description, string Data);

    /// <summary>Checks a commit's members; answers why it is refused, or null with the commit to store.</summary>
    private static string? Parse(JsonElement root, out CommitRequest commit)
    {
        commit = default;
        if (root.ValueKind != JsonValueKind.Object) return "send a JSON object with baseVersion, playedTime, description and data";

        long? baseVersion = null;
        if (root.TryGetProperty("baseVersion", out var b) && b.ValueKind != JsonValueKind.Null)
        {
            if (b.ValueKind != JsonValueKind.Number || !b.TryGetInt64(out var v) || v < 1)
                return "baseVersion must be null (first commit) or the whole-number version the commit is based on";
            baseVersion = v;
        }
        long playedTime = 0;
        if (root.TryGetProperty("playedTime", out var p) && p.ValueKind != JsonValueKind.Null)
        {
            if (p.ValueKind != JsonValueKind.Number || !p.TryGetInt64(out playedTime) || playedTime < 0)
                return "playedTime must be a whole number of zero or more";
        }
        string description = "";
        if (root.TryGetProperty("description", out var d) && d.ValueKind != JsonValueKind.Null)
        {
            if (d.ValueKind != JsonValueKind.String) return "description must be a text";
            description = d.GetString()!;
            if (!Texts.IsShowable(description, MaxDescription))
                return $"description must be at most {MaxDescription} characters, without control characters";
        }
        if (!root.TryGetProperty("data", out var data)) return "data is missing";
        if (data.ValueKind != JsonValueKind.Object) return "data must be a JSON object of player-data keys to texts";

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, CompactWriter))
        {
            w.WriteStartObject();
            int count = 0;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in data.EnumerateObject())
            {
                if (++count > MaxKeys) return $"data holds more than {MaxKeys} keys";
                if (!Texts.IsPlainId(member.Name)) return $"data key \"{Shorten(member.Name)}\" is not a plain key (letters, digits, - or _)";
                if (!seen.Add(member.Name)) return $"data key \"{member.Name}\" appears twice";
                if (member.Value.ValueKind != JsonValueKind.String) return $"data value of \"{member.Name}\" must be a text";
                try { w.WriteString(member.Name, member.Value.GetString()); }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException)
                {
                    return $"data value of \"{member.Name}\" is not valid text";
                }
            }
            w.WriteEndObject();
        }
        commit = new CommitRequest(baseVersion, playedTime, description, Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
        return null;
    }

    // The data is only ever sent back as JSON, never into a page, so it need not escape what HTML would mind.
    private static readonly JsonWriterOptions CompactWriter = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
