using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Brookhaul.Server.Data;

/// <summary>The data model on PostgreSQL; its migrations are under Migrations/Postgres.</summary>
public sealed class PostgresBrookhaulDb(DbContextOptions<PostgresBrookhaulDb> options) : BrookhaulDb(options);

/// <summary>Lets the migration tools build the model without starting the server (they never connect).</summary>
internal sealed class PostgresDesignTimeFactory : IDesignTimeDbContextFactory<PostgresBrookhaulDb>
{
    public PostgresBrookhaulDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresBrookhaulDb>().UseNpgsql("Host=localhost;Database=brookhaul").Options);
}
