using System.Threading.Channels;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Data;

/// <summary>
/// SQLite takes one writer at a time, so commits on SQLite are written by one loop that takes every commit
/// waiting and writes them in one transaction: each keeps its own condition (the version it is based on),
/// in arrival order, and the cost of a transaction is shared. PostgreSQL does not use this.
/// </summary>
public sealed class SqliteCommitQueue(IServiceScopeFactory scopes) : BackgroundService
{
    private const int MaxBatch = 128;
    private readonly Channel<Pending> pending = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });

    public readonly record struct Commit(string Player, long BaseVersion, long PlayedTime, string Description, long Modified, string Data);

    private sealed record Pending(Commit Commit, TaskCompletionSource<bool> Done);

    /// <summary>Writes the commit when its base is still the current version; true when it did.</summary>
    public Task<bool> WriteAsync(Commit commit)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!pending.Writer.TryWrite(new Pending(commit, done))) done.SetException(new InvalidOperationException("the server is stopping"));
        return done.Task;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var batch = new List<Pending>(MaxBatch);
        var reader = pending.Reader;
        try
        {
            while (await reader.WaitToReadAsync(stoppingToken))
            {
                batch.Clear();
                while (batch.Count < MaxBatch && reader.TryRead(out var next)) batch.Add(next);
                await WriteBatch(batch, stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
        pending.Writer.TryComplete();
        while (reader.TryRead(out var left)) left.Done.TrySetException(new InvalidOperationException("the server is stopping"));
    }

    private async Task WriteBatch(List<Pending> batch, CancellationToken ct)
    {
        var results = new bool[batch.Count];
        try
        {
            await using var scope = scopes.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<BrookhaulDb>();
            await using var transaction = await db.Database.BeginTransactionAsync(ct);
            for (int i = 0; i < batch.Count; i++)
                results[i] = await SaveWrites.Update(db, batch[i].Commit, ct) == 1;
            await transaction.CommitAsync(ct);
        }
        catch (Exception e)
        {
            // Nothing of the batch was written; every commit in it is told so, none acknowledged.
            foreach (var p in batch) p.Done.TrySetException(e);
            return;
        }
        for (int i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(results[i]);
    }
}

/// <summary>The one conditional write that decides a commit, shared by both stores.</summary>
public static class SaveWrites
{
    /// <summary>
    /// Sets the new copy only where the stored version is the commit's base: one statement, so two commits
    /// on the same base can never both pass it. Parameters only; the same text for both stores.
    /// </summary>
    public static Task<int> Update(BrookhaulDb db, SqliteCommitQueue.Commit c, CancellationToken ct) =>
        db.Database.ExecuteSqlInterpolatedAsync($"""
            UPDATE "Saves" SET "Version" = {c.BaseVersion + 1}, "PlayedTime" = {c.PlayedTime}, "Description" = {c.Description},
                "Modified" = {c.Modified}, "Data" = {c.Data}
            WHERE "AccountId" = {c.Player} AND "Version" = {c.BaseVersion}
            """, ct);
}
