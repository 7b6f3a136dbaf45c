using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Brookhaul.Server.Data;

/// <summary>The data model on SQLite; its migrations are under Migrations/Sqlite.</summary>
public sealed class SqliteBrookhaulDb(DbContextOptions<SqliteBrookhaulDb> options) : BrookhaulDb(options);

/// <summary>Lets the migration tools build the model without starting the server.</summary>
internal sealed class SqliteDesignTimeFactory : IDesignTimeDbContextFactory<SqliteBrookhaulDb>
{
    public SqliteBrookhaulDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteBrookhaulDb>().UseSqlite("Data Source=design-time.db").Options);
}
