using Brookhaul.Server.Data;
using Microsoft.Data.Sqlite;

namespace Brookhaul.Server.Ops;

/// <summary>
/// Whether the store can serve: it answers, its last failures are not too recent, and (SQLite) its folder
/// still takes a write. Reaching the database is not enough: a full disk still lets it answer reads.
/// </summary>
public sealed class StoreHealth(DataStore store, TimeProvider time)
{
    /// <summary>How long a failed request keeps the health check saying so.</summary>
    public static readonly TimeSpan Memory = TimeSpan.FromSeconds(10);
    /// <summary>What a client is told to wait before trying again, in seconds.</summary>
    public const int RetryAfterSeconds = 5;
    private const int ProbeBytes = 64 * 1024;

    private long lastFailure = long.MinValue;
    private int lastWasDiskFull;

    /// <summary>Records that a request found the store unable to serve.</summary>
    public void Failed(Exception e)
    {
        Volatile.Write(ref lastWasDiskFull, StoreFailures.IsDiskFull(e) ? 1 : 0);
        Interlocked.Exchange(ref lastFailure, time.GetUtcNow().ToUnixTimeMilliseconds());
    }

    /// <summary>Why the store cannot serve now, or null when it can.</summary>
    public async Task<string?> ProblemAsync(BrookhaulDb db, CancellationToken ct)
    {
        long since = time.GetUtcNow().ToUnixTimeMilliseconds() - Interlocked.Read(ref lastFailure);
        if (since >= 0 && since < Memory.TotalMilliseconds)
            return Volatile.Read(ref lastWasDiskFull) == 1 ? "the database's disk is full" : "the database failed to answer in the last few seconds";
        try
        {
            if (!await db.Database.CanConnectAsync(ct)) return "the database cannot be reached";
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return "the database cannot be reached";
        }
        if (!store.IsPostgres && !CanWriteBeside(new SqliteConnectionStringBuilder(store.ConnectionString).DataSource))
            return "the data folder cannot be written (is the disk full?)";
        return null;
    }

    /// <summary>Writes and flushes a small file beside the database, as a commit would need room for.</summary>
    private static bool CanWriteBeside(string file)
    {
        var probe = file + ".health-probe";
        try
        {
            using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                f.Write(new byte[ProbeBytes]);
                f.Flush(true);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
