using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Brookhaul.Server.Data;

/// <summary>Tells a store that cannot serve now (down, unreachable, full, out of connections) from a fault of the request.</summary>
public static class StoreFailures
{
    // SQLite result codes (the low byte of an extended code).
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteNoMem = 7, SqliteReadOnly = 8, SqliteIoErr = 10,
        SqliteFull = 13, SqliteCantOpen = 14;

    public static bool IsUnavailable(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            switch (x)
            {
                case PostgresException pg when IsUnavailableState(pg.SqlState):
                    return true;
                case PostgresException:
                    return false;
                case SqliteException lite when (lite.SqliteErrorCode & 0xff) is SqliteBusy or SqliteLocked or SqliteNoMem
                    or SqliteReadOnly or SqliteIoErr or SqliteFull or SqliteCantOpen:
                    return true;
                case SqliteException:
                    return false;
                // Npgsql's own failures to reach the server or to get a pooled connection in time.
                case NpgsqlException { InnerException: SocketException or TimeoutException or IOException or EndOfStreamException }:
                case NpgsqlException { IsTransient: true }:
                case SocketException:
                    return true;
            }
            if (x is AggregateException { InnerExceptions.Count: > 1 }) break;
        }
        return false;
    }

    /// <summary>
    /// Connection exceptions (08), insufficient resources such as a full disk or too many clients (53),
    /// operator intervention such as a shutting-down server (57P), a system error (58).
    /// </summary>
    private static bool IsUnavailableState(string state) =>
        state.StartsWith("08", StringComparison.Ordinal) || state.StartsWith("53", StringComparison.Ordinal)
        || state.StartsWith("57P", StringComparison.Ordinal) || state.StartsWith("58", StringComparison.Ordinal)
        || state == PostgresErrorCodes.ObjectNotInPrerequisiteState; // a database closed to connections

    /// <summary>The PostgreSQL state of a full disk.</summary>
    public static bool IsDiskFull(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is PostgresException pg) return pg.SqlState == PostgresErrorCodes.DiskFull;
            if (x is SqliteException lite) return (lite.SqliteErrorCode & 0xff) == SqliteFull;
        }
        return false;
    }
}
