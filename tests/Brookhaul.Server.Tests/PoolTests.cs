/*
 * Measures from outside how many PostgreSQL sessions one server holds. A watcher polls Connections
 * while 60 requests run at once on a pool of three, and the highest count must stay within the
 * pool. Afterwards the count must fall to zero.
 */
using System.Net;
using Npgsql;

namespace Brookhaul.Server.Tests;

/// <summary>A process holds at most its pool of PostgreSQL connections and gives idle ones back.</summary>
public class PoolTests
{
    /// <summary>
    /// Asks over a connection to PostgresServer, not to the database under test, so its own session
    /// is not counted.
    /// </summary>
    private static async Task<long> Connections(string database)
    {
        await using var c = new NpgsqlConnection(Tests.Stores.PostgresServer);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT count(*) FROM pg_stat_activity WHERE datname = @d", c);
        cmd.Parameters.AddWithValue("d", database);
        return (long)(await cmd.ExecuteScalarAsync())!;
    }

    [PostgresFact]
    public async Task ABurstUsesAtMostThePoolAndIdleConnectionsAreReleased()
    {
        var cs = Tests.Stores.NewPostgresDatabase();
        var database = new NpgsqlConnectionStringBuilder(cs).Database!;
        using var host = new TestHost("postgres", ("ConnectionStrings:Brookhaul", cs), ("Server:DatabasePoolSize", "3"), ("Server:DatabaseIdleSeconds", "1"));
        var p = await host.NewPlayer();
        long most = 0;
        using var watching = new CancellationTokenSource();
        var watcher = Task.Run(async () =>
        {
            while (!watching.IsCancellationRequested)
            {
                most = Math.Max(most, await Connections(database));
                await Task.Delay(20);
            }
        });
        var replies = await Task.WhenAll(Enumerable.Range(0, 60).Select(_ => p.Http.GetAsync("/api/v1/saves/brookhaul")));
        watching.Cancel();
        // Waiting for the watcher makes the last write to most visible and surfaces any error it
        // met.
        await watcher;
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.NotFound, r.StatusCode));
        // The lower bound proves that the watcher saw the server connected at all.
        Assert.InRange(most, 1, 3);

        // Unused for a moment, the pool closes its connections.
        long now = -1;
        // Polls for up to 100 × 200 ms, about 20 seconds, and stops at the first zero.
        for (int i = 0; i < 100 && now != 0; i++)
        {
            await Task.Delay(200);
            now = await Connections(database);
        }
        Assert.Equal(0, now);
    }
}
