/*
 * Starts the server on three kinds of database and checks what its startup does to the schema: an
 * empty one, one built by hand from a fixture script, and one whose history names a migration the
 * server does not have. Each case runs per store. For the hand-built case, MakeSqlite or
 * MakePostgres prepares the database before a TestHost opens it, and SchemaOf turns the result
 * into sorted text lines that can be compared with a freshly migrated database. Hosts that share a
 * database share its settings, and one is disposed before the next starts.
 */
using System.Data.Common;
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Brookhaul.Server.Data;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;

namespace Brookhaul.Server.Tests;

/// <summary>The schema comes from the migrations, on an empty database and on one the hand-made setup made.</summary>
public class MigrationTests
{
    public static TheoryData<string> Stores => Tests.Stores.All();

    /// <summary>
    /// OldRows writes this id into the old tables and the sign-in sends it, so both must use the
    /// same constant.
    /// </summary>
    private const string PlayerId = "0123456789abcdef0123456789abcdef";
    /// <summary>
    /// The sign-in sends this plain text, while the old account row holds only its SHA-256 hash
    /// from SecretHex.
    /// </summary>
    private const string Secret = "an-old-device-secret";

    [Theory, MemberData(nameof(Stores))]
    public async Task AnEmptyDatabaseGetsEveryMigrationAndMatchesTheModel(string store)
    {
        using var host = new TestHost(store);
        await host.NewPlayer();
        await host.OnStore(async db =>
        {
            // Compares the migrations in the assembly with the rows in the history table, in
            // order, so a missing and an extra migration both fail.
            Assert.Equal(db.Database.GetMigrations(), await db.Database.GetAppliedMigrationsAsync());
            // Compares the entity model with the snapshot of the last migration, so it fails when
            // an entity was changed and no migration was added for it.
            Assert.False(db.Database.HasPendingModelChanges());
        });
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ADatabaseMadeBeforeMigrationsIsAdoptedWithItsData(string store)
    {
        var dataDir = Directory.CreateTempSubdirectory("bh-adopt-").FullName;
        try
        {
            var settings = new List<(string, string)> { ("data-dir", dataDir) };
            // PostgreSQL is reached through a connection string, SQLite through a file that must
            // lie in the data folder under the name the server opens. Either way the old schema
            // and rows exist before the host starts.
            if (store == "postgres")
            {
                var pg = Tests.Stores.NewPostgresDatabase();
                await MakePostgres(pg);
                settings.Add(("ConnectionStrings:Brookhaul", pg));
            }
            else await MakeSqlite(Path.Combine(dataDir, "brookhaul.db"));

            List<string> adopted;
            using (var host = new TestHost(store, settings.ToArray()))
            {
                var http = host.Client();
                var signIn = await http.PostAsJsonAsync("/api/v1/auth/token", new { playerId = PlayerId, secret = Secret });
                Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
                http.DefaultRequestHeaders.Authorization = new("Bearer", (await signIn.Body()).GetProperty("token").GetString());
                var save = await (await http.GetAsync("/api/v1/saves/brookhaul")).Body();
                // Version 7 and the two cleared stages are the values OldRows inserted, so they
                // prove the old save was kept rather than made anew. The commit below builds on
                // that same version 7.
                Assert.Equal(7, save.GetProperty("version").GetInt64());
                Assert.Equal("begin_1,begin_2", save.GetProperty("data").GetProperty("stageClear").GetString());
                // It still takes writes on the adopted tables, the generated keys included.
                Assert.Equal(HttpStatusCode.OK, (await http.Commit(7, new { stageClear = "begin_1,begin_2,begin_3" })).StatusCode);
                Assert.Equal(HttpStatusCode.NoContent, (await http.PostAsync("/api/v1/crashes", new StringContent("boom"))).StatusCode);

                // Set here because the compiler cannot see that the lambda assigns it. The
                // variable lives outside the using block so that it can be compared after this
                // host is gone.
                adopted = null!;
                await host.OnStore(async db =>
                {
                    Assert.Equal(db.Database.GetMigrations(), await db.Database.GetAppliedMigrationsAsync());
                    // One crash from OldRows plus the one just posted. The old row was inserted
                    // without an id, so a wrongly adopted key generator would make the second
                    // insert fail.
                    Assert.Equal(2L, await Count(db, "SELECT count(*) FROM \"Crashes\""));
                    adopted = await SchemaOf(db);
                });
            }
            // SchemaOf puts the table name into its lines, so a BrookhaulSchema table left behind
            // by the adoption would show up here.
            Assert.DoesNotContain(adopted, line => line.Contains("BrookhaulSchema", StringComparison.Ordinal));

            // Adopted and freshly migrated databases are the same tables, columns and indexes.
            using var fresh = new TestHost(store);
            await fresh.NewPlayer();
            List<string> migrated = null!;
            await fresh.OnStore(async db => migrated = await SchemaOf(db));
            // Both lists are sorted, so they are compared line by line. The order of columns
            // within a table is not part of a line and may differ.
            Assert.Equal(migrated, adopted);

            // A second start finds nothing to do.
            using var again = new TestHost(store, settings.ToArray());
            await again.OnStore(async db => Assert.Empty(await db.Database.GetPendingMigrationsAsync()));
        }
        finally
        {
            // Pooled SQLite connections keep the database file open, which can block deleting the
            // folder. The hosts are already disposed here, as their using scopes end with the try
            // block.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ADatabaseFromANewerServerIsNotTouched(string store)
    {
        var dataDir = Directory.CreateTempSubdirectory("bh-newer-").FullName;
        try
        {
            var pg = store == "postgres" ? Tests.Stores.NewPostgresDatabase() : null;
            (string, string)[] settings = [("data-dir", dataDir), ("ConnectionStrings:Brookhaul", pg ?? "")];
            // The first host creates the schema and its history table, then a migration id unknown
            // to this server is added. It is disposed at the end of this statement, before the
            // second host opens the same database.
            using (var first = new TestHost(store, settings))
                await first.OnStore(db => db.Database.ExecuteSqlRawAsync(
                    "INSERT INTO \"__EFMigrationsHistory\" (\"MigrationId\", \"ProductVersion\") VALUES ('29991231000000_FromTheFuture', '99.0.0')"));
            using var second = new TestHost(store, settings);
            // The refusal is expected from Client(), not from the constructor. Client() is
            // synchronous, so Task.Run turns its exception into a failed task that the assertion
            // can await.
            var e = await Assert.ThrowsAnyAsync<InvalidOperationException>(() => Task.Run(() => second.Client()));
            // ToString() includes inner exceptions, so the text is found even if the startup error
            // arrives wrapped in another one.
            Assert.Contains("run a newer server", e.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Reads from the test's output folder, so a new fixture must be copied there by the build.
    /// </summary>
    private static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    /// <summary>
    /// The 32 hash bytes as 64 hex digits, without a prefix, because each store writes binary
    /// literals differently: the callers of OldRows wrap it as X'…' for SQLite and as '\x…'::bytea
    /// for PostgreSQL.
    /// </summary>
    private static string SecretHex => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Secret)));

    /// <summary>The rows a player of that time had: an account, its saved game and a crash report.</summary>
    private static string OldRows(string secretHash) => $$"""
        INSERT INTO "Accounts" ("Id", "SecretHash", "Name", "NameKey", "PasswordHash", "Created") VALUES ('{{PlayerId}}', {{secretHash}}, NULL, NULL, NULL, 1);
        INSERT INTO "Saves" ("AccountId", "Version", "PlayedTime", "Description", "Modified", "Data") VALUES ('{{PlayerId}}', 7, 60, 'old', 1, '{"stageClear":"begin_1,begin_2"}');
        INSERT INTO "Crashes" ("AccountId", "Text", "Received") VALUES ('{{PlayerId}}', 'old crash', 1);
        """;

    private static async Task MakeSqlite(string file)
    {
        // Without pooling, disposing the connection really closes the file before the server opens
        // it.
        await using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        await c.OpenAsync();
        await Execute(c, Fixture("handmade-schema.sqlite.sql"));
        await Execute(c, OldRows($"X'{SecretHex}'"));
    }

    /// <summary>
    /// Creates the database the connection string names, then fills it. The database does not exist
    /// yet, so the first connection goes to the maintenance database "postgres" on the same server.
    /// </summary>
    private static async Task MakePostgres(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        var name = b.Database!;
        b.Database = "postgres";
        await using (var admin = new NpgsqlConnection(b.ToString()))
        {
            await admin.OpenAsync();
            // CREATE DATABASE takes no parameters, so the name is put into the text as a quoted
            // identifier, which also keeps its letter case.
            await Execute(admin, $"CREATE DATABASE \"{name}\"");
        }
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await Execute(c, Fixture("handmade-schema.postgres.sql"));
        await Execute(c, OldRows($"'\\x{SecretHex}'::bytea"));
    }

    /// <summary>
    /// Runs a whole script as one command, as both providers accept several statements separated by
    /// semicolons.
    /// </summary>
    private static async Task Execute(DbConnection c, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Uses the context's own connection and so does not dispose it; it is closed with the context.
    /// </summary>
    private static async Task<long> Count(BrookhaulDb db, string sql)
    {
        var c = db.Database.GetDbConnection();
        await db.Database.OpenConnectionAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every table's columns (type, nullability, key, generated ids) and every index, one line each, sorted.</summary>
    private static async Task<List<string>> SchemaOf(BrookhaulDb db)
    {
        // Each query returns one text column. An underscore is a wildcard in LIKE, so it is
        // escaped to skip just the names that start with __EF; SQLite has no default escape
        // character and needs the ESCAPE clause. In SQLite, pk is 0 outside the key, else the
        // column's place in it: a required INTEGER column Version of Saves outside the key, in a
        // table without AUTOINCREMENT, reads "Saves.Version INTEGER notnull=1 pk=0
        // autoincrement=0".
        string[] queries = db.Database.IsNpgsql()
            ?
            [
                """
                SELECT table_name || '.' || column_name || ' ' || data_type || coalesce('(' || character_maximum_length || ')', '')
                    || ' null=' || is_nullable || ' identity=' || is_identity
                FROM information_schema.columns WHERE table_schema = 'public' AND table_name NOT LIKE '\_\_EF%'
                """,
                "SELECT indexdef FROM pg_indexes WHERE schemaname = 'public' AND tablename NOT LIKE '\\_\\_EF%'",
            ]
            :
            [
                """
                SELECT m.name || '.' || p.name || ' ' || p.type || ' notnull=' || p."notnull" || ' pk=' || p.pk
                    || ' autoincrement=' || (instr(m.sql, 'AUTOINCREMENT') > 0)
                FROM sqlite_master m JOIN pragma_table_info(m.name) p
                WHERE m.type = 'table' AND m.name NOT LIKE 'sqlite\_%' ESCAPE '\' AND m.name NOT LIKE '\_\_EF%' ESCAPE '\'
                """,
                """
                SELECT m.name || ' ' || l.name || ' unique=' || l."unique" || ' ' || group_concat(i.name)
                FROM sqlite_master m JOIN pragma_index_list(m.name) l JOIN pragma_index_info(l.name) i
                WHERE m.type = 'table' AND m.name NOT LIKE '\_\_EF%' ESCAPE '\'
                GROUP BY m.name, l.name
                """,
            ];
        var lines = new List<string>();
        var c = db.Database.GetDbConnection();
        await db.Database.OpenConnectionAsync();
        foreach (var sql in queries)
        {
            await using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) lines.Add(r.GetString(0));
        }
        // The queries have no ORDER BY, so only this sort makes two databases comparable.
        lines.Sort(StringComparer.Ordinal);
        // Two empty lists would compare as equal, so a query that matches nothing must fail here.
        Assert.NotEmpty(lines);
        return lines;
    }
}
