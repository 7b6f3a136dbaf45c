using Brookhaul.Server.Http;
using Brookhaul.Server.Play;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Data;

/// <summary>
/// Writes verified clears and what follows from them: the leaderboard score (distinct shipped stages
/// cleared) and the achievements those clears show, in the transaction that stores the clear.
/// </summary>
public sealed class ClearLedger(WriteGate gate, ShippedStages shipped)
{
    /// <summary>Keeps a verified clear (the first of a player and stage counts; later ones change nothing) and gives the player's score.</summary>
    public async Task<long> Record(BrookhaulDb db, string player, ClearKind kind, string stageId, string road, CancellationToken ct)
    {
        // Replays of a stage already cleared are the common case: they read, never write.
        bool known = await db.Clears.AnyAsync(c => c.AccountId == player && c.Kind == kind && c.StageId == stageId, ct);
        if (!known)
        {
            using var writing = await gate.EnterAsync(ct);
            await using var transaction = await db.Database.BeginTransactionAsync(ct);
            long now = Api.NowMs();
            if (kind == ClearKind.Shipped)
            {
                // The score row first: its lock holds this player's other new clears back until this one is
                // counted, so two at once cannot both count from the same total.
                await db.Database.ExecuteSqlInterpolatedAsync($"""
                    INSERT INTO "Scores" ("AccountId", "Value", "Updated") VALUES ({player}, 0, {now})
                    ON CONFLICT ("AccountId") DO UPDATE SET "Updated" = "Scores"."Updated"
                    """, ct);
            }
            int added = await db.Database.ExecuteSqlInterpolatedAsync($"""
                INSERT INTO "Clears" ("AccountId", "Kind", "StageId", "Road", "ClearedAt") VALUES ({player}, {(int)kind}, {stageId}, {road}, {now})
                ON CONFLICT ("AccountId", "Kind", "StageId") DO NOTHING
                """, ct);
            if (added == 1 && kind == ClearKind.Shipped) await Count(db, player, now, ct);
            await transaction.CommitAsync(ct);
        }
        return await db.Scores.AsNoTracking().Where(s => s.AccountId == player).Select(s => (long?)s.Value).FirstOrDefaultAsync(ct) ?? 0;
    }

    private async Task Count(BrookhaulDb db, string player, long now, CancellationToken ct)
    {
        var cleared = await db.Clears.Where(c => c.AccountId == player && c.Kind == ClearKind.Shipped).Select(c => c.StageId).ToListAsync(ct);
        long score = cleared.Count;
        await db.Scores.Where(s => s.AccountId == player)
            .ExecuteUpdateAsync(u => u.SetProperty(s => s.Value, score).SetProperty(s => s.Updated, now), ct);
        foreach (var (id, progress) in shipped.Earned(new HashSet<string>(cleared, StringComparer.Ordinal)))
        {
            string name = id.ToString();
            long? unlockedAt = progress >= 100 ? now : null;
            // Progress never goes back, and an unlock keeps its first moment.
            await db.Database.ExecuteSqlInterpolatedAsync($"""
                INSERT INTO "Achievements" ("AccountId", "AchievementId", "Progress", "UnlockedAt") VALUES ({player}, {name}, {progress}, {unlockedAt})
                ON CONFLICT ("AccountId", "AchievementId") DO UPDATE SET
                    "Progress" = CASE WHEN excluded."Progress" > "Achievements"."Progress" THEN excluded."Progress" ELSE "Achievements"."Progress" END,
                    "UnlockedAt" = COALESCE("Achievements"."UnlockedAt", excluded."UnlockedAt")
                """, ct);
        }
    }
}
