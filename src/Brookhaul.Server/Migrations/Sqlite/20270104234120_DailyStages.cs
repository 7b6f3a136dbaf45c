/*
 * Creates three SQLite tables keyed by day: the stage of each date, and per account its fetch and
 * its clear of that date. Dates are text, written by the daily stage code as yyyy-MM-dd, so text
 * order is also date order. No foreign keys tie the tables together, so the database itself
 * accepts a clear for a date with no stored stage.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Brookhaul.Server.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class DailyStages : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "DailyClears",
                columns: table => new
                {
                    Date = table.Column<string>(type: "TEXT", maxLength: 10, nullable: false),
                    AccountId = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    Milliseconds = table.Column<long>(type: "INTEGER", nullable: false),
                    ClearedAt = table.Column<long>(type: "INTEGER", nullable: false),
                    Road = table.Column<string>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // One row per account and day: a second plain insert for the same pair fails.
                    table.PrimaryKey("PK_DailyClears", x => new { x.Date, x.AccountId });
                });

            migrationBuilder.CreateTable(
                name: "DailyFetches",
                columns: table => new
                {
                    Date = table.Column<string>(type: "TEXT", maxLength: 10, nullable: false),
                    AccountId = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    FetchedAt = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_DailyFetches", x => new { x.Date, x.AccountId });
                });

            // Document takes the full stage, solution included; the solution is stripped only when
            // the served text is built. CreatedAt is in Unix milliseconds.
            migrationBuilder.CreateTable(
                name: "DailyStages",
                columns: table => new
                {
                    Date = table.Column<string>(type: "TEXT", maxLength: 10, nullable: false),
                    Code = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    Document = table.Column<string>(type: "TEXT", nullable: false),
                    CreatedAt = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // The insert's ON CONFLICT ("Date") DO NOTHING needs this unique key: when two
                    // processes make the same day, the first row stays and both read it back.
                    table.PrimaryKey("PK_DailyStages", x => x.Date);
                });

            // The primary key starts with Date, so finding one account's clears across days needs
            // this order.
            migrationBuilder.CreateIndex(
                name: "IX_DailyClears_AccountId_Date",
                table: "DailyClears",
                columns: new[] { "AccountId", "Date" });

            // Keeps one day's clears sorted by Milliseconds, so the fastest can be read without a
            // sort.
            migrationBuilder.CreateIndex(
                name: "IX_DailyClears_Date_Milliseconds",
                table: "DailyClears",
                columns: new[] { "Date", "Milliseconds" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping a table also drops its indexes and rows.
            migrationBuilder.DropTable(
                name: "DailyClears");

            migrationBuilder.DropTable(
                name: "DailyFetches");

            migrationBuilder.DropTable(
                name: "DailyStages");
        }
    }
}
