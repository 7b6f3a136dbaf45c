/*
 * Hands out the day's stage, stores one start row and one clear row per player and day, and builds
 * the ranking and the streak from the clear rows. Fetch writes the start row for today; Clear,
 * which is public and takes a road already read into cells, refuses a player without that row and
 * measures from it. Both inserts run inside the write gate and leave an existing row alone, so
 * repeated requests keep the first value. Ranks are worked out on each read and not stored.
 */
using Brookhaul.Server.Data;
using Brookhaul.Server.Http;
using Brookhaul.Server.Play;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Endpoints;

/// <summary>
/// The stage of the day: one for everyone each UTC day, served without its solution. A player's time runs
/// from the player's first fetch of the day's stage to the verified clear, both seen by the server.
/// </summary>
public static class DailyEndpoints
{
    public const int MaxTop = 100;
    // Longer streaks are shown as this many days.
    private const int MaxStreak = 366;
    /// <summary>
    /// Shown in rankings in place of an account name that is null.
    /// </summary>
    private const string Unnamed = "Player";

    public sealed record DailyReply(string Date, string Code, string Stage, DateTimeOffset OpensAt, DateTimeOffset ClosesAt);

    /// <summary>
    /// Rank comes from the stored milliseconds, Seconds is rounded to a tenth: 12310 and 12340 ms
    /// both show 12.3 yet rank apart.
    /// </summary>
    public sealed record DailyRank(string Name, double Seconds, long Rank);

    /// <summary>
    /// Me is null when the player has no clear for Date. Streak is counted up to Date, not up to
    /// the present day.
    /// </summary>
    public sealed record DailyBoard(string Date, List<DailyRank> Top, DailyRank? Me, int Streak);

    /// <summary>
    /// Seconds and Rank describe the player's stored clear, which may be an earlier one than the
    /// clear just sent.
    /// </summary>
    public sealed record DailyClearReply(bool Verified, double Seconds, long Rank);

    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/daily", Fetch).RequirePlayer();
        api.MapGet("/daily/leaderboard", Leaderboard).RequirePlayer();
    }

    /// <summary>Today's stage, or yesterday's (still playable, no longer ranked). The first fetch of today's starts the player's time.</summary>
    private static async Task<IResult> Fetch(HttpContext ctx, BrookhaulDb db, DailyStages daily, WriteGate gate, TimeProvider time, string? date, CancellationToken ct)
    {
        // Read once, so the range checks and the choice to start a time agree even when midnight
        // passes during the request.
        var today = daily.Today;
        var asked = today;
        if (date != null)
        {
            if (DailyStages.ParseKey(date) is not { } d) return Api.BadRequest("date must be a day as YYYY-MM-DD");
            if (d > today) return Api.NotFound($"the stage of {date} is not open yet");
            if (d < today.AddDays(-1)) return Api.NotFound("only today's and yesterday's stages are served");
            asked = d;
        }
        // The token ends only this request's wait; it does not cancel the task that Get returned.
        var day = await daily.Get(asked).WaitAsync(ct);
        if (asked == today)
        {
            string key = DailyStages.Key(today), player = Auth.Player(ctx);
            // Taken after the stage is ready, so waiting for the stage is not charged to the
            // player, but before the gate, so queuing for the write is.
            long now = time.GetUtcNow().ToUnixTimeMilliseconds();
            using (await gate.EnterAsync(ct))
                await db.Database.ExecuteSqlInterpolatedAsync($"""
                    INSERT INTO "DailyFetches" ("Date", "AccountId", "FetchedAt") VALUES ({key}, {player}, {now})
                    ON CONFLICT ("Date", "AccountId") DO NOTHING
                    """, ct);
            daily.Prepare(today);
        }
        return Results.Json(new DailyReply(DailyStages.Key(day.Date), day.Code, day.PublicDocument, day.OpensAt, day.ClosesAt));
    }

    /// <summary>Clears the server measured for today: it was open, the player had fetched it, and the road clears.</summary>
    public static async Task<IResult> Clear(HttpContext ctx, BrookhaulDb db, DailyStages daily, WriteGate gate, TimeProvider time,
        string dateText, IReadOnlyList<Core.Rules.GridPos> cells, Ops.ServerMetrics metrics, CancellationToken ct)
    {
        if (DailyStages.ParseKey(dateText) is not { } date) return Api.BadRequest("daily must be a day as YYYY-MM-DD");
        var today = daily.Today;
        if (date > today) return Api.NotFound($"the stage of {dateText} is not open yet");
        if (date < today) return Api.Error(StatusCodes.Status409Conflict, $"the stage of {dateText} has closed; it can still be played, but no time is kept");
        string player = Auth.Player(ctx);
        // The cast to a nullable keeps "no row" apart from a number: without it a missing fetch
        // would read as 0 and pass the check below.
        var fetched = await db.DailyFetches.AsNoTracking().Where(f => f.Date == dateText && f.AccountId == player)
            .Select(f => (long?)f.FetchedAt).FirstOrDefaultAsync(ct);
        if (fetched == null) return Api.Error(StatusCodes.Status409Conflict, "fetch the day's stage first: a time runs from the first fetch");
        var day = await daily.Get(date).WaitAsync(ct);
        if (ClearEndpoints.Verify(day.Info, cells) is { } why)
        {
            metrics.Refused("clear-not-verified");
            return Api.Error(StatusCodes.Status422UnprocessableEntity, why);
        }
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // Held at zero in case the clock was set back between fetch and clear. Fetched at 5000 and
        // cleared at 17340 gives 12340 ms.
        long ms = Math.Max(0, now - fetched.Value);
        string road = ClearEndpoints.RoadText(cells);
        // The first clear is the player's time; a later one changes nothing.
        using (await gate.EnterAsync(ct))
            await db.Database.ExecuteSqlInterpolatedAsync($"""
                INSERT INTO "DailyClears" ("Date", "AccountId", "Milliseconds", "ClearedAt", "Road") VALUES ({dateText}, {player}, {ms}, {now}, {road})
                ON CONFLICT ("Date", "AccountId") DO NOTHING
                """, ct);
        metrics.ClearVerified("daily");
        // Read back because the insert may have been skipped: after a first clear of 12000 ms, one
        // of 9000 ms is still answered with 12000.
        var mine = await db.DailyClears.AsNoTracking().FirstAsync(c => c.Date == dateText && c.AccountId == player, ct);
        // Counting only strictly faster clears gives ties the same place: 10, 12, 12 and 15
        // seconds rank 1, 2, 2 and 4.
        long above = await db.DailyClears.LongCountAsync(c => c.Date == dateText && c.Milliseconds < mine.Milliseconds, ct);
        return Results.Json(new DailyClearReply(true, Seconds(mine.Milliseconds), above + 1), statusCode: StatusCodes.Status201Created);
    }

    /// <summary>The day's fastest verified clears, the player's own place and streak. Equal times share a rank.</summary>
    private static async Task<IResult> Leaderboard(HttpContext ctx, BrookhaulDb db, DailyStages daily, string? date, int? top, CancellationToken ct)
    {
        var day = daily.Today;
        if (date != null)
        {
            // Any day that parses is accepted here, unlike in Fetch; one without clears gives an
            // empty list and a null Me.
            if (DailyStages.ParseKey(date) is not { } d) return Api.BadRequest("date must be a day as YYYY-MM-DD");
            day = d;
        }
        int n = top ?? 10;
        if (n < 1 || n > MaxTop) return Api.BadRequest($"top must be from 1 to {MaxTop}");
        string key = DailyStages.Key(day), player = Auth.Player(ctx);
        // Clear time and account id only settle the order of equal times, so that the cut at n is
        // the same on each call.
        var rows = await (from c in db.DailyClears
                          join a in db.Accounts on c.AccountId equals a.Id
                          where c.Date == key
                          orderby c.Milliseconds, c.ClearedAt, c.AccountId
                          select new { a.Name, c.Milliseconds }).Take(n).ToListAsync(ct);
        var list = new List<DailyRank>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            // A tie copies the rank before it; otherwise the rank is the position, which skips the
            // places a tie used up.
            long rank = i > 0 && rows[i].Milliseconds == rows[i - 1].Milliseconds ? list[i - 1].Rank : i + 1;
            list.Add(new DailyRank(rows[i].Name ?? Unnamed, Seconds(rows[i].Milliseconds), rank));
        }
        // Asked for separately, since the player may stand below the first n.
        var mine = await (from c in db.DailyClears
                          join a in db.Accounts on c.AccountId equals a.Id
                          where c.Date == key && c.AccountId == player
                          select new { a.Name, c.Milliseconds }).FirstOrDefaultAsync(ct);
        DailyRank? me = null;
        if (mine != null)
        {
            long above = await db.DailyClears.LongCountAsync(c => c.Date == key && c.Milliseconds < mine.Milliseconds, ct);
            me = new DailyRank(mine.Name ?? Unnamed, Seconds(mine.Milliseconds), above + 1);
        }
        return Results.Json(new DailyBoard(key, list, me, await Streak(db, player, day, ct)));
    }

    /// <summary>Days in a row the player cleared, up to <paramref name="day"/>; a streak still open (the day not yet cleared) counts from the day before.</summary>
    private static async Task<int> Streak(BrookhaulDb db, string player, DateOnly day, CancellationToken ct)
    {
        // The range holds MaxStreak + 1 days, because a streak counted from the day before can
        // reach back one day further.
        string from = DailyStages.Key(day.AddDays(-MaxStreak)), to = DailyStages.Key(day);
        // Keys sort as their days do.
        var cleared = new HashSet<string>(await db.DailyClears.AsNoTracking()
            .Where(c => c.AccountId == player && c.Date.CompareTo(from) >= 0 && c.Date.CompareTo(to) <= 0)
            .Select(c => c.Date).ToListAsync(ct), StringComparer.Ordinal);
        // With the 7th, 8th and 9th cleared, the 10th gives 3 before its clear and 4 after; if the
        // 9th is missing too, the loop stops at 0.
        var d = cleared.Contains(to) ? day : day.AddDays(-1);
        int streak = 0;
        while (streak < MaxStreak && cleared.Contains(DailyStages.Key(d))) { streak++; d = d.AddDays(-1); }
        return streak;
    }

    /// <summary>
    /// For display only; comparisons use the milliseconds. 12340 becomes 12.3.
    /// </summary>
    private static double Seconds(long ms) => Math.Round(ms / 1000.0, 1);
}
