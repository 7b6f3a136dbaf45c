using System.Data.Common;
using System.Threading.Channels;
using Brookhaul.Server.Http;
using Brookhaul.Server.Play;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;

namespace Brookhaul.Server.Data;

/// <summary>
/// Writes verified clears and what follows from them: the leaderboard score (distinct shipped stages
/// cleared, one more with each first clear) and the achievements those clears show. On PostgreSQL a clear
/// and its score are one statement; on SQLite, which takes one writer at a time, first clears wait in a queue
/// and one loop writes all that are waiting in one transaction.
/// </summary>
public sealed class ClearLedger(DataStore store, ShippedStages shipped, IServiceScopeFactory scopes) : BackgroundService
{
    private const int MaxBatch = 128;
    private readonly Channel<Pending> pending = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });

    private readonly record struct Clear(string Player, ClearKind Kind, string StageId, string Road, long At);

    private sealed record Pending(Clear Clear, TaskCompletionSource<long?> Done);

    /// <summary>Keeps a verified clear (the first of a player and stage counts; later ones change nothing) and gives the player's score.</summary>
    public async Task<long> Record(BrookhaulDb db, string player, ClearKind kind, string stageId, string road, CancellationToken ct)
    {
        var clear = new Clear(player, kind, stageId, road, Api.NowMs());
        if (store.IsPostgres) return await RecordOnPostgres(db, clear, ct);
        // Replays of a stage already cleared are the common case: they read, never write.
        if (!await db.Clears.AnyAsync(c => c.AccountId == player && c.Kind == kind && c.StageId == stageId, ct))
        {
            var done = new TaskCompletionSource<long?>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (!pending.Writer.TryWrite(new Pending(clear, done))) throw new InvalidOperationException("the server is stopping");
            // The loop hands back the score a first clear of a shipped stage made; anything else reads it.
            if (await done.Task.WaitAsync(ct) is { } made) return made;
        }
        return await Score(db, player, ct);
    }

    private async Task<long> RecordOnPostgres(BrookhaulDb db, Clear c, CancellationToken ct)
    {
        if (c.Kind != ClearKind.Shipped)
        {
            await Insert(db, c, ct);
            return await Score(db, c.Player, ct);
        }
        // The clear and its point in one statement: the score grows only when the clear was new. A stage that
        // may unlock something is written with its achievements in one transaction.
        bool mayEarn = shipped.MayEarn(c.StageId);
        await using var transaction = mayEarn ? await db.Database.BeginTransactionAsync(ct) : null;
        var score = await db.Database.SqlQuery<long>($"""
            WITH added AS (
                INSERT INTO "Clears" ("AccountId", "Kind", "StageId", "Road", "ClearedAt") VALUES ({c.Player}, {(int)c.Kind}, {c.StageId}, {c.Road}, {c.At})
                ON CONFLICT ("AccountId", "Kind", "StageId") DO NOTHING RETURNING 1)
            INSERT INTO "Scores" ("AccountId", "Value", "Updated") SELECT {c.Player}, 1, {c.At} FROM added
            ON CONFLICT ("AccountId") DO UPDATE SET "Value" = "Scores"."Value" + 1, "Updated" = excluded."Updated"
            RETURNING "Value"
            """).ToListAsync(ct);
        long total = score.Count == 1 ? score[0] : await Score(db, c.Player, ct);
        // The score row written above is locked until the commit, so of two first clears at once the later
        // reads both. The count is reached by exactly one first clear: the one that makes it.
        if (mayEarn) await Unlock(db, c.Player, c.StageId, total, c.At, ct);
        if (transaction != null) await transaction.CommitAsync(ct);
        if (!mayEarn && score.Count == 1 && total == ShippedStages.StagesForCount) await Unlock(db, c.Player, c.StageId, total, c.At, ct);
        return total;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var batch = new List<Pending>(MaxBatch);
        var results = new long?[MaxBatch];
        var reader = pending.Reader;
        try
        {
            while (await reader.WaitToReadAsync(stoppingToken))
            {
                batch.Clear();
                while (batch.Count < MaxBatch && reader.TryRead(out var next)) batch.Add(next);
                await WriteBatch(batch, results, stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
        pending.Writer.TryComplete();
        while (reader.TryRead(out var left)) left.Done.TrySetException(new InvalidOperationException("the server is stopping"));
    }

    private async Task WriteBatch(List<Pending> batch, long?[] results, CancellationToken ct)
    {
        try
        {
            await using var scope = scopes.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<BrookhaulDb>();
            var gate = scope.ServiceProvider.GetRequiredService<WriteGate>();
            using var writing = await gate.EnterAsync(ct);
            await using var transaction = await db.Database.BeginTransactionAsync(ct);
            // Two statements prepared once a batch and bound again for each clear: the loop is the one writer,
            // so what it spends a clear bounds how many first clears a second the server keeps.
            var connection = db.Database.GetDbConnection();
            await using var insert = Command(connection, transaction.GetDbTransaction(), """
                INSERT INTO "Clears" ("AccountId", "Kind", "StageId", "Road", "ClearedAt") VALUES ($player, $kind, $stage, $road, $at)
                ON CONFLICT ("AccountId", "Kind", "StageId") DO NOTHING
                """, "$player", "$kind", "$stage", "$road", "$at");
            await using var score = Command(connection, transaction.GetDbTransaction(), """
                INSERT INTO "Scores" ("AccountId", "Value", "Updated") VALUES ($player, 1, $at)
                ON CONFLICT ("AccountId") DO UPDATE SET "Value" = "Scores"."Value" + 1, "Updated" = excluded."Updated"
                RETURNING "Value"
                """, "$player", "$at");
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i].Clear;
                results[i] = null;
                Bind(insert, c.Player, (int)c.Kind, c.StageId, c.Road, c.At);
                if (await insert.ExecuteNonQueryAsync(ct) != 1 || c.Kind != ClearKind.Shipped) continue;
                Bind(score, c.Player, c.At);
                long total = Convert.ToInt64(await score.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
                results[i] = total;
                if (shipped.MayEarn(c.StageId) || total == ShippedStages.StagesForCount) await Unlock(db, c.Player, c.StageId, total, c.At, ct);
            }
            await transaction.CommitAsync(ct);
        }
        catch (Exception e)
        {
            // Nothing of the batch was written; every clear in it is told so, none acknowledged.
            foreach (var p in batch) p.Done.TrySetException(e);
            return;
        }
        for (int i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(results[i]);
    }

    private static DbCommand Command(DbConnection connection, DbTransaction transaction, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var name in names)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            command.Parameters.Add(parameter);
        }
        command.Prepare();
        return command;
    }

    private static void Bind(DbCommand command, params object[] values)
    {
        for (int i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
    }

    private static Task<int> Insert(BrookhaulDb db, Clear c, CancellationToken ct) =>
        db.Database.ExecuteSqlInterpolatedAsync($"""
            INSERT INTO "Clears" ("AccountId", "Kind", "StageId", "Road", "ClearedAt") VALUES ({c.Player}, {(int)c.Kind}, {c.StageId}, {c.Road}, {c.At})
            ON CONFLICT ("AccountId", "Kind", "StageId") DO NOTHING
            """, ct);

    private static async Task<long> Score(BrookhaulDb db, string player, CancellationToken ct) =>
        await db.Scores.AsNoTracking().Where(s => s.AccountId == player).Select(s => (long?)s.Value).FirstOrDefaultAsync(ct) ?? 0;

    /// <summary>
    /// Unlocks what the player's shipped clears show among what a clear of the stage can change; progress never
    /// goes back, and an unlock keeps its first moment.
    /// </summary>
    private async Task Unlock(BrookhaulDb db, string player, string stage, long total, long now, CancellationToken ct)
    {
        var affected = shipped.Affected(stage, total);
        var cleared = await db.Clears.Where(c => c.AccountId == player && c.Kind == ClearKind.Shipped).Select(c => c.StageId).ToListAsync(ct);
        foreach (var (id, progress) in shipped.Earned(new HashSet<string>(cleared, StringComparer.Ordinal)))
        {
            if (!affected.Contains(id)) continue;
            string name = id.ToString();
            long? unlockedAt = progress >= 100 ? now : null;
            await db.Database.ExecuteSqlInterpolatedAsync($"""
                INSERT INTO "Achievements" ("AccountId", "AchievementId", "Progress", "UnlockedAt") VALUES ({player}, {name}, {progress}, {unlockedAt})
                ON CONFLICT ("AccountId", "AchievementId") DO UPDATE SET
                    "Progress" = CASE WHEN excluded."Progress" > "Achievements"."Progress" THEN excluded."Progress" ELSE "Achievements"."Progress" END,
                    "UnlockedAt" = COALESCE("Achievements"."UnlockedAt", excluded."UnlockedAt")
                """, ct);
        }
    }
}
