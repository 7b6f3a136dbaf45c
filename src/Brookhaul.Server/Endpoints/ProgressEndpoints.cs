using System.Text.Json;
using Brookhaul.Server.Data;
using Brookhaul.Server.Http;
using Brookhaul.Server.Play;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Endpoints;

/// <summary>
/// Achievements and the leaderboard. The score and the achievements clears show come from verified clears
/// only; a player may report the few achievements no clear shows, from the game's own list.
/// </summary>
public static class ProgressEndpoints
{
    public const int MaxTop = 100;
    public const long MaxScore = 1_000_000_000;
    private const int MaxBody = 1024;
    private const string Unnamed = "Player";

    public sealed record AchievementItem(string Id, double Progress, bool Unlocked, DateTimeOffset? UnlockedAt);
    public sealed record AchievementList(IReadOnlyList<AchievementItem> Achievements);
    public sealed record RankItem(string Name, long Score, long Rank);
    public sealed record Leaderboard(IReadOnlyList<RankItem> Top, RankItem? Me);

    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/achievements", ListAchievements).RequirePlayer();
        api.MapPost("/achievements/{id}", Unlock).RequirePlayer();
        api.MapPost("/leaderboard", PostScore).RequirePlayer();
        api.MapGet("/leaderboard", Top).RequirePlayer();
    }

    private static async Task<IResult> ListAchievements(HttpContext ctx, BrookhaulDb db, CancellationToken ct)
    {
        var player = Auth.Player(ctx);
        var rows = await db.Achievements.AsNoTracking().Where(a => a.AccountId == player).OrderBy(a => a.AchievementId).ToListAsync(ct);
        // Unlocked is not stored by itself: it is true exactly when UnlockedAt has a value.
        return Results.Json(new AchievementList(rows.ConvertAll(a => new AchievementItem(a.AchievementId, a.Progress, a.UnlockedAt != null,
            a.UnlockedAt is { } at ? DateTimeOffset.FromUnixTimeMilliseconds(at) : null))));
    }

    /// <summary>Unlocks (or, with {"progress": P}, advances) an achievement. Repeating it changes nothing; progress never goes back.</summary>
    private static async Task<IResult> Unlock(string id, HttpContext ctx, BrookhaulDb db, CancellationToken ct)
    {
        if (!Texts.IsPlainId(id)) return Api.BadRequest("the achievement id must be a plain id (letters, digits, - or _, at most 64)");
        double progress = 100;
        var body = await BodyReader.ReadAsync(ctx.Request, MaxBody, ct);
        if (body == null) return Api.TooLarge($"an achievement report is at most {MaxBody} bytes");
        if (body.Length > 0)
        {
            using var doc = BodyReader.ParseJson(body, out var problem);
            if (doc == null) return Api.BadRequest(problem!);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Api.BadRequest("send nothing, or a JSON object with progress");
            if (doc.RootElement.TryGetProperty("progress", out var p))
            {
                if (p.ValueKind != JsonValueKind.Number || !p.TryGetDouble(out progress) || !double.IsFinite(progress) || progress < 0 || progress > 100)
                    return Api.BadRequest("progress must be a number from 0 to 100");
            }
        }
        if (!ShippedStages.Known.Contains(id)) return Api.NotFound("there is no achievement with that id");
        // Unlocked by the server from the player's verified clears; the game still reports them, harmlessly.
        if (ShippedStages.CountedFromClears.Contains(id)) return Results.NoContent();
        var player = Auth.Player(ctx);
        long? unlockedAt = progress >= 100 ? Api.NowMs() : null;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            // The ids are a closed list and one row each, so a player's rows are bounded without a count.
            if (await Advance(db, player, id, progress, unlockedAt, ct)) return Results.NoContent();
            db.Achievements.Add(new AchievementRecord { AccountId = player, AchievementId = id, Progress = progress, UnlockedAt = unlockedAt });
            try
            {
                await db.SaveChangesAsync(ct);
                return Results.NoContent();
            }
            catch (DbUpdateException e) when (DataStore.IsUniqueViolation(e))
            {
                db.ChangeTracker.Clear(); // reported at the same moment by another request: advance that row instead
            }
        }
        return Api.Error(StatusCodes.Status503ServiceUnavailable, "the achievement could not be stored; try again");
    }

    /// <summary>
    /// Answers false only when the player has no row for this achievement, which tells Unlock to
    /// insert one. True means the row exists, even if nothing in it had to change.
    /// </summary>
    private static async Task<bool> Advance(BrookhaulDb db, string player, string id, double progress, long? unlockedAt, CancellationToken ct)
    {
        // This is a query, not a loaded row: each use below runs its own statement against the
        // current data.
        var row = db.Achievements.Where(a => a.AccountId == player && a.AchievementId == id);
        if (!await row.AnyAsync(ct)) return false;
        // The condition is part of the update itself, so a late or smaller report cannot lower the
        // value. With 40 stored, 30 changes nothing and 60 is written.
        await row.Where(a => a.Progress < progress)
            .ExecuteUpdateAsync(s => s.SetProperty(a => a.Progress, progress), ct);
        // Written only while still empty, so repeating an unlock keeps the time of the first one.
        if (unlockedAt != null)
            await row.Where(a => a.UnlockedAt == null).ExecuteUpdateAsync(s => s.SetProperty(a => a.UnlockedAt, unlockedAt), ct);
        return true;
    }

    /// <summary>
    /// Accepted for the game's call and checked for shape, but it changes nothing: the score is the number of
    /// distinct shipped stages the player has verified clears of.
    /// </summary>
    private static async Task<IResult> PostScore(HttpContext ctx, CancellationToken ct)
    {
        var body = await BodyReader.ReadAsync(ctx.Request, MaxBody, ct);
        if (body == null) return Api.TooLarge($"a score is at most {MaxBody} bytes");
        using var doc = BodyReader.ParseJson(body, out var problem);
        if (doc == null) return Api.BadRequest(problem!);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("score", out var s)
            || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out long score) || score < 0 || score > MaxScore)
            return Api.BadRequest($"send {{\"score\": N}} with a whole number N from 0 to {MaxScore}");
        return Results.NoContent();
    }

    /// <summary>The best N scores (players with at least one verified clear) and the player's own place. Equal scores share a rank.</summary>
    private static async Task<IResult> Top(HttpContext ctx, BrookhaulDb db, int? top, CancellationToken ct)
    {
        int n = top ?? 10;
        if (n < 1 || n > MaxTop) return Api.BadRequest($"top must be from 1 to {MaxTop}");
        var rows = await (from s in db.Scores
                          join a in db.Accounts on s.AccountId equals a.Id
                          where s.Value > 0
                          orderby s.Value descending, s.Updated, s.AccountId
                          select new { a.Name, s.Value }).Take(n).ToListAsync(ct);
        var list = new List<RankItem>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            long rank = i > 0 && rows[i].Value == rows[i - 1].Value ? list[i - 1].Rank : i + 1;
            list.Add(new RankItem(rows[i].Name ?? Unnamed, rows[i].Value, rank));
        }
        var player = Auth.Player(ctx);
        var mine = await (from s in db.Scores
                          join a in db.Accounts on s.AccountId equals a.Id
                          where s.AccountId == player && s.Value > 0
                          select new { a.Name, s.Value }).FirstOrDefaultAsync(ct);
        RankItem? me = null;
        if (mine != null)
        {
            long above = await db.Scores.LongCountAsync(s => s.Value > mine.Value, ct);
            me = new RankItem(mine.Name ?? Unnamed, mine.Value, above + 1);
        }
        return Results.Json(new Leaderboard(list, me));
    }
}
