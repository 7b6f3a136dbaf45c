using Npgsql;

namespace Brookhaul.Server.Tests;

/// <summary>
/// The stores the storage tests run on: SQLite always, PostgreSQL when BROOKHAUL_TEST_POSTGRES holds a
/// connection string to a server the tests may create databases on (CI starts a throw-away one).
/// </summary>
public static class Stores
{
    public const string PostgresVariable = "BROOKHAUL_TEST_POSTGRES";

    public static string? PostgresServer => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static TheoryData<string> All()
    {
        var data = new TheoryData<string> { "sqlite" };
        if (PostgresServer != null) data.Add("postgres");
        return data;
    }

    /// <summary>A connection string to a fresh database of its own on the test PostgreSQL server (the server creates it).</summary>
    public static string NewPostgresDatabase()
    {
        var b = new NpgsqlConnectionStringBuilder(PostgresServer ?? throw new InvalidOperationException(PostgresVariable + " is not set"))
        {
            Database = "bh_test_" + Guid.NewGuid().ToString("N")[..16],
        };
        return b.ToString();
    }
}

/// <summary>A test that needs the PostgreSQL server; skipped when none is given.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Stores.PostgresServer == null) Skip = Stores.PostgresVariable + " is not set";
    }
}
