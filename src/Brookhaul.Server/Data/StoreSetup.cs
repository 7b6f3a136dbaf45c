using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Microsoft.EntityFrameworkCore.Migrations;
using Microsoft.EntityFrameworkCore.Storage;
using Npgsql;

namespace Brookhaul.Server.Data;

/// <summary>Which store the server uses, decided once from the settings.</summary>
public sealed record DataStore(bool IsPostgres, string ConnectionString)
{
    /// <summary>
    /// PostgreSQL when a connection string is set (ConnectionStrings:Brookhaul, or BROOKHAUL_DATABASE), else a
    /// SQLite file in the data folder.
    /// </summary>
    public static DataStore From(IConfiguration config, string dataDir)
    {
        if (PostgresConnectionString(config) is { } pg)
        {
            var settings = config.GetSection("Server").Get<ServerSettings>() ?? new ServerSettings();
            var b = new NpgsqlConnectionStringBuilder(pg);
            // The same few statements run all the time: let the driver keep them prepared unless told otherwise.
            if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 32;
            // Every process holds at most its pool; a connection string that names a size keeps it.
            if (b.MaxPoolSize == DefaultNpgsqlPoolSize) b.MaxPoolSize = Math.Max(1, settings.DatabasePoolSize);
            b.MinPoolSize = Math.Min(b.MinPoolSize, b.MaxPoolSize);
            // Idle connections go back to the database instead of being held for minutes by a quiet process.
            b.ConnectionIdleLifetime = Math.Max(1, settings.DatabaseIdleSeconds);
            b.ConnectionPruningInterval = Math.Clamp(b.ConnectionIdleLifetime / 2, 1, 10);
            return new DataStore(true, b.ConnectionString);
        }
        if (PrepareFolder(dataDir) is { } problem) throw new IOException(problem);
        var sqlite = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDir, DatabaseFile),
            Pooling = true,
            // Waits this long for another writer rather than failing at once.
            DefaultTimeout = 30,
        };
        return new DataStore(false, sqlite.ToString());
    }

    public const string DatabaseFile = "brookhaul.db";
    private const int DefaultNpgsqlPoolSize = 100;

    /// <summary>The PostgreSQL connection string when one is set (ConnectionStrings:Brookhaul, or BROOKHAUL_DATABASE).</summary>
    public static string? PostgresConnectionString(IConfiguration config)
    {
        var pg = config.GetConnectionString("Brookhaul");
        if (string.IsNullOrWhiteSpace(pg)) pg = Environment.GetEnvironmentVariable("BROOKHAUL_DATABASE");
        return string.IsNullOrWhiteSpace(pg) ? null : pg;
    }

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Makes the data folder and the database file readable by the server's user only (they hold the
    /// password hashes) and checks that both take writes; the sentence that says why not, or null.
    /// </summary>
    public static string? PrepareFolder(string dataDir)
    {
        var file = Path.Combine(dataDir, DatabaseFile);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(dataDir);
                using (new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
                return null;
            }
            if (!Directory.Exists(dataDir)) Directory.CreateDirectory(dataDir, OwnerOnlyFolder);
            File.SetUnixFileMode(dataDir, OwnerOnlyFolder);
            // Made empty here with the owner-only mode, SQLite takes it as a new database and gives its
            // write-ahead files the same mode.
            using (new FileStream(file, new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.ReadWrite, UnixCreateMode = OwnerOnlyFile,
            })) { }
            foreach (var f in new[] { file, file + "-wal", file + "-shm" })
                if (File.Exists(f)) File.SetUnixFileMode(f, OwnerOnlyFile);
            var probe = file + ".write-probe";
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the data folder {dataDir}: {e.Message.ReplaceLineEndings(" ")}";
        }
    }

    public void Configure(DbContextOptionsBuilder options)
    {
        if (IsPostgres) options.UseNpgsql(ConnectionString);
        else options.UseSqlite(ConnectionString).AddInterceptors(new SqlitePragmas());
        // A failed command is answered and logged once by the server's failure handling; EF Core's own
        // error events would repeat it with a stack trace each.
        options.ConfigureWarnings(w => w.Log(
            (RelationalEventId.CommandError, LogLevel.Debug),
            (RelationalEventId.ConnectionError, LogLevel.Debug),
            (RelationalEventId.TransactionError, LogLevel.Debug),
            (CoreEventId.SaveChangesFailed, LogLevel.Debug),
            (CoreEventId.QueryIterationFailed, LogLevel.Debug)));
    }

    /// <summary>A unique key or primary key already held the value an insert wanted.</summary>
    public static bool IsUniqueViolation(DbUpdateException e) => e.InnerException switch
    {
        PostgresException pg => pg.SqlState == PostgresErrorCodes.UniqueViolation,
        SqliteException lite => lite.SqliteErrorCode == 19, // SQLITE_CONSTRAINT
        _ => false,
    };
}

/// <summary>
/// Per-connection SQLite setting: in write-ahead mode (set once on the file at start-up) NORMAL
/// synchronisation keeps every commit across a crash of the process without a disk flush per commit.
/// </summary>
internal sealed class SqlitePragmas : DbConnectionInterceptor
{
    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData) => Apply(connection);

    public override Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        Apply(connection);
        return Task.CompletedTask;
    }

    private static void Apply(DbConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=NORMAL;";
        cmd.ExecuteNonQuery();
    }
}

/// <summary>
/// Brings the schema up to this build's migrations, once, even when many server processes start at the same
/// moment on one PostgreSQL database (an advisory lock) or one SQLite file (an exclusive lock file beside it).
/// A database made before migrations (tables and a version row in "BrookhaulSchema") is adopted as it
/// stands: its tables are the first migration's, so that one is recorded as applied and nothing is rebuilt.
/// </summary>
public sealed partial class StoreSetup(IServiceProvider services, DataStore store, ILogger<StoreSetup> log) : IHostedService
{
    private const long LockKey = 0x42726f6f6b; // any fixed number all processes agree on
    /// <summary>The one schema version the hand-made setup ever wrote.</summary>
    private const int HandMadeVersion = 1;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<BrookhaulDb>();
        if (store.IsPostgres) await SetUpPostgres(db, cancellationToken);
        else await SetUpSqlite(db, cancellationToken);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    private async Task SetUpPostgres(BrookhaulDb db, CancellationToken ct)
    {
        var creator = db.GetService<IRelationalDatabaseCreator>();
        if (!await creator.ExistsAsync(ct))
        {
            try { await creator.CreateAsync(ct); }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DuplicateDatabase or PostgresErrorCodes.UniqueViolation)
            {
                // Another process created it first.
            }
        }
        await db.Database.OpenConnectionAsync(ct);
        try
        {
            await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_lock({LockKey})", ct);
            try
            {
                var connection = db.Database.GetDbConnection();
                bool handMade = await Scalar(connection, "SELECT to_regclass('\"BrookhaulSchema\"') IS NOT NULL", ct) is true;
                await Migrate(db, handMade, ct);
            }
            finally
            {
                await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_unlock({LockKey})", CancellationToken.None);
            }
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    }

    private async Task SetUpSqlite(BrookhaulDb db, CancellationToken ct)
    {
        var file = new SqliteConnectionStringBuilder(store.ConnectionString).DataSource;
        await using var guard = await LockFile(file + ".setup-lock", ct);
        await db.Database.OpenConnectionAsync(ct);
        try
        {
            var connection = db.Database.GetDbConnection();
            // Write-ahead logging lets reads go on during a write; the file keeps the mode.
            await Scalar(connection, "PRAGMA journal_mode=WAL", ct);
            bool handMade = await TableExists(connection, "BrookhaulSchema", ct);
            // The migrator's own lock is a row that a process killed while migrating leaves behind; the lock
            // file says no other process is migrating now, so such a row is stale.
            if (await TableExists(connection, "__EFMigrationsLock", ct))
                await db.Database.ExecuteSqlRawAsync("DELETE FROM \"__EFMigrationsLock\"", ct);
            await Migrate(db, handMade, ct);
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    }

    private async Task Migrate(BrookhaulDb db, bool handMade, CancellationToken ct)
    {
        var migrator = db.GetService<IMigrator>();
        var known = db.Database.GetMigrations().ToList();
        if (handMade) await Adopt(db, known[0], ct);
        var applied = (await db.Database.GetAppliedMigrationsAsync(ct)).ToList();
        var unknown = applied.Except(known).ToList();
        if (unknown.Count > 0)
            throw new InvalidOperationException($"the database holds schema changes this server does not know ({string.Join(", ", unknown)}); run a newer server");
        var pending = known.Except(applied).ToList();
        if (pending.Count == 0) return;
        // Name keys are folded by code, not SQL: up to the step before the marking migration, fold, then the rest.
        int fold = known.FindIndex(m => m.EndsWith("_" + NameKeys.MigrationName, StringComparison.Ordinal));
        if (fold >= 0 && pending.Contains(known[fold]))
        {
            if (fold > 0) await migrator.MigrateAsync(known[fold - 1], ct);
            int folded = await NameKeys.FoldAsync(db, ct);
            LogFolded(log, folded);
        }
        await migrator.MigrateAsync(cancellationToken: ct);
        LogMigrated(log, pending.Count, pending[^1]);
    }

    /// <summary>
    /// Records the first migration as applied on a database whose tables the hand-made setup made, and drops
    /// its version table, in one transaction: a process stopped half-way leaves the database as it was.
    /// </summary>
    private async Task Adopt(BrookhaulDb db, string firstMigration, CancellationToken ct)
    {
        var connection = db.Database.GetDbConnection();
        var version = await Scalar(connection, "SELECT \"Version\" FROM \"BrookhaulSchema\" WHERE \"Id\" = 1", ct);
        // No row: the tables were made and the process stopped before it; they are that version's still.
        if (version is not null and not DBNull && Convert.ToInt32(version, System.Globalization.CultureInfo.InvariantCulture) != HandMadeVersion)
            throw new InvalidOperationException($"the database holds schema version {version}, which this server does not know");
        var history = db.GetService<IHistoryRepository>();
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        await db.Database.ExecuteSqlRawAsync(history.GetCreateIfNotExistsScript(), ct);
        await db.Database.ExecuteSqlRawAsync(history.GetInsertScript(new HistoryRow(firstMigration, ProductInfo.GetVersion())), ct);
        await db.Database.ExecuteSqlRawAsync("DROP TABLE \"BrookhaulSchema\"", ct);
        await transaction.CommitAsync(ct);
        LogAdopted(log, firstMigration);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Applied {Count} schema migration(s), now at {Last}")]
    private static partial void LogMigrated(ILogger logger, int count, string last);

    [LoggerMessage(Level = LogLevel.Information, Message = "Folded {Count} name key(s) to their compatibility form")]
    private static partial void LogFolded(ILogger logger, int count);

    [LoggerMessage(Level = LogLevel.Information, Message = "Adopted the schema made before migrations as {Migration}")]
    private static partial void LogAdopted(ILogger logger, string migration);

    private static async Task<bool> TableExists(DbConnection connection, string table, CancellationToken ct)
    {
        await using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
        var p = cmd.CreateParameter();
        p.ParameterName = "$name";
        p.Value = table;
        cmd.Parameters.Add(p);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    private static async Task<object?> Scalar(DbConnection connection, string sql, CancellationToken ct)
    {
        await using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return await cmd.ExecuteScalarAsync(ct);
    }

    private static async Task<FileStream> LockFile(string path, CancellationToken ct)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                return new FileStream(path, options);
            }
            catch (IOException) when (attempt < 300) { await Task.Delay(100, ct); }
        }
    }
}
