using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Data;

/// <summary>
/// Per-player limits, counted in the store so every server process shares them. Taking from a limit is one
/// conditional statement: it adds only while the total stays within the limit, so racing writes can never
/// pass it together. Run it in the transaction of the write it guards, and a refused or failed write gives
/// back what it took.
/// </summary>
public static class Quotas
{
    public const string Events = "events";
    public const string Crashes = "crashes";
    public const string Uploads = "uploads";
    public const string Ratings = "ratings";
    /// <summary>Stages shared in all: a limit that never resets.</summary>
    public const string Maps = "maps";
    public const int Forever = 0;

    private const long DayMs = 24 * 60 * 60 * 1000;

    /// <summary>Today, as whole days since 1970-01-01 UTC (never <see cref="Forever"/>).</summary>
    public static int Today(long nowMs) => (int)(nowMs / DayMs);

    /// <summary>Whole seconds until the next day begins (UTC): when a daily limit frees again.</summary>
    public static int SecondsToTomorrow(long nowMs) => (int)Math.Max(1, ((nowMs / DayMs + 1) * DayMs - nowMs + 999) / 1000);

    /// <summary>Takes <paramref name="amount"/> from the player's limit of a kind on a day; false when that would pass it.</summary>
    public static async Task<bool> TryTake(BrookhaulDb db, string player, string kind, int day, int amount, int limit, CancellationToken ct)
    {
        if (amount > limit) return false;
        int changed = await db.Database.ExecuteSqlInterpolatedAsync($"""
            INSERT INTO "Quotas" ("AccountId", "Kind", "Day", "Used") VALUES ({player}, {kind}, {day}, {amount})
            ON CONFLICT ("AccountId", "Kind", "Day") DO UPDATE SET "Used" = "Quotas"."Used" + excluded."Used"
            WHERE "Quotas"."Used" + excluded."Used" <= {limit}
            """, ct);
        return changed == 1;
    }
}
