using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Diagnostics;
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
        var pg = config.GetConnectionString("Brookhaul");
        if (string.IsNullOrWhiteSpace(pg)) pg = Environment.GetEnvironmentVariable("BROOKHAUL_DATABASE");
        if (!string.IsNullOrWhiteSpace(pg))
        {
            var b = new NpgsqlConnectionStringBuilder(pg);
            // The same few statements run all the time: let the driver keep them prepared unless told otherwise.
            if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 32;
            return new DataStore(true, b.ConnectionString);
        }
        Directory.CreateDirectory(dataDir);
        var sqlite = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDir, "brookhaul.db"),
            Pooling = true,
            // Waits this long for another writer rather than failing at once.
            DefaultTimeout = 30,
        };
        return new DataStore(false, sqlite.ToString());
    }

    public void Configure(DbContextOptionsBuilder options)
    {
        if (IsPostgres) options.UseNpgsql(ConnectionString);
        else options.UseSqlite(ConnectionString).AddInterceptors(new SqlitePragmas());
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
/// Creates the schema on an empty database and upgrades an older one, once, even when many server
/// processes start at the same moment on one PostgreSQL database (an advisory lock) or one SQLite file
/// (an exclusive lock file beside it).
/// </summary>
public sealed partial class StoreSetup(IServiceProvider services, DataStore store, ILogger<StoreSetup> log) : IHostedService
{
    /// <summary>The schema this build writes. Raise it with a step in <see cref="Upgrade"/>.</summary>
    public const int CurrentVersion = 1;
    private const long LockKey = 0x42726f6f6b; // any fixed number all processes agree on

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
        var connection = db.Database.GetDbConnection();
        await db.Database.OpenConnectionAsync(ct);
        try
        {
            await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_lock({LockKey})", ct);
            try
            {
                var exists = await Scalar(connection, "SELECT to_regclass('\"BrookhaulSchema\"') IS NOT NULL", ct);
                await CreateOrUpgrade(db, exists is true, ct);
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
        var creator = db.GetService<IRelationalDatabaseCreator>();
        if (!await creator.ExistsAsync(ct)) await creator.CreateAsync(ct);
        var connection = db.Database.GetDbConnection();
        await db.Database.OpenConnectionAsync(ct);
        try
        {
            // Write-ahead logging lets reads go on during a write; the file keeps the mode.
            await Scalar(connection, "PRAGMA journal_mode=WAL", ct);
            var count = await Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'BrookhaulSchema'", ct);
            await CreateOrUpgrade(db, Convert.ToInt64(count, System.Globalization.CultureInfo.InvariantCulture) > 0, ct);
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    }

    private async Task CreateOrUpgrade(BrookhaulDb db, bool exists, CancellationToken ct)
    {
        if (!exists)
        {
            await db.GetService<IRelationalDatabaseCreator>().CreateTablesAsync(ct);
            db.Schema.Add(new SchemaInfo { Id = 1, Version = CurrentVersion });
            await db.SaveChangesAsync(ct);
            LogCreated(log, CurrentVersion);
            return;
        }
        var version = await db.Schema.AsNoTracking().Where(s => s.Id == 1).Select(s => (int?)s.Version).FirstOrDefaultAsync(ct);
        if (version == null)
        {
            // The tables were made but the process stopped before the version row: the tables are this build's.
            db.Schema.Add(new SchemaInfo { Id = 1, Version = CurrentVersion });
            await db.SaveChangesAsync(ct);
            return;
        }
        if (version > CurrentVersion)
            throw new InvalidOperationException($"the database holds schema version {version}, newer than this server's {CurrentVersion}; run a newer server");
        for (int v = version.Value; v < CurrentVersion; v++) await Upgrade(db, v, ct);
        if (version < CurrentVersion)
        {
            await db.Schema.Where(s => s.Id == 1).ExecuteUpdateAsync(s => s.SetProperty(x => x.Version, CurrentVersion), ct);
            LogUpgraded(log, version.Value, CurrentVersion);
        }
    }

    /// <summary>Brings a schema of version <paramref name="from"/> to the next one. Nothing to do yet.</summary>
    private static Task Upgrade(BrookhaulDb db, int from, CancellationToken ct)
    {
        _ = db;
        _ = ct;
        throw new InvalidOperationException($"no upgrade from schema version {from} is known");
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Created the schema, version {Version}")]
    private static partial void LogCreated(ILogger logger, int version);

    [LoggerMessage(Level = LogLevel.Information, Message = "Upgraded the schema from version {From} to {To}")]
    private static partial void LogUpgraded(ILogger logger, int from, int to);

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
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (attempt < 300) { await Task.Delay(100, ct); }
        }
    }
}
