/*
 * Moves the schema to verified clears, ratings averaged on the map itself, and per-account quotas,
 * and converts the rows already stored. Up adds columns, tables and indexes first, then deletes
 * rows that no longer count, and only then computes the map averages and seeds the quotas from
 * what remains. That order matters: averages taken before the deletes would include ratings that
 * are about to go. Down removes the added structure but cannot bring back the deleted rows.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Brookhaul.Server.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class VerifiedProgress : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // A required column added to a table with rows needs a default. Weight 1 for old
            // ratings is also what lets the update below use a plain count as RatingWeight and a
            // plain sum as RatingSum.
            migrationBuilder.AddColumn<double>(
                name: "Weight",
                table: "Ratings",
                type: "double precision",
                nullable: false,
                defaultValue: 1.0); // ratings kept from before were all players' own

            migrationBuilder.AddColumn<string>(
                name: "Board",
                table: "Maps",
                type: "text",
                nullable: true);

            // Existing maps get null here, and no later step fills it.
            migrationBuilder.AddColumn<string>(
                name: "BoardKey",
                table: "Maps",
                type: "character varying(64)",
                maxLength: 64,
                nullable: true);

            // The zeros in this and the next three columns only satisfy NOT NULL at first; the
            // update below replaces them with real totals.
            migrationBuilder.AddColumn<double>(
                name: "Rating",
                table: "Maps",
                type: "double precision",
                nullable: false,
                defaultValue: 0.0);

            migrationBuilder.AddColumn<int>(
                name: "RatingCount",
                table: "Maps",
                type: "integer",
                nullable: false,
                defaultValue: 0);

            migrationBuilder.AddColumn<double>(
                name: "RatingSum",
                table: "Maps",
                type: "double precision",
                nullable: false,
                defaultValue: 0.0);

            migrationBuilder.AddColumn<double>(
                name: "RatingWeight",
                table: "Maps",
                type: "double precision",
                nullable: false,
                defaultValue: 0.0);

            migrationBuilder.CreateTable(
                name: "Clears",
                columns: table => new
                {
                    AccountId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Kind = table.Column<int>(type: "integer", nullable: false),
                    StageId = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Road = table.Column<string>(type: "text", nullable: false),
                    ClearedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // One clear per account, kind and stage. Kind is part of the key, so the same
                    // StageId can be cleared once under each kind.
                    table.PrimaryKey("PK_Clears", x => new { x.AccountId, x.Kind, x.StageId });
                });

            migrationBuilder.CreateTable(
                name: "MapPlays",
                columns: table => new
                {
                    MapId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    AccountId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false)
                },
                constraints: table =>
                {
                    // An account can appear once per map, so a repeated play adds no row. The
                    // table starts empty; the Plays totals already on Maps are left as they are.
                    table.PrimaryKey("PK_MapPlays", x => new { x.MapId, x.AccountId });
                });

            migrationBuilder.CreateTable(
                name: "Quotas",
                columns: table => new
                {
                    AccountId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Kind = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    Day = table.Column<int>(type: "integer", nullable: false),
                    Used = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // Used is a counter per account, kind and day. The last statement of Up writes
                    // kind 'maps' with Day 0 as a running total rather than a daily one: an author
                    // with three maps gets Used 3, and an author with none gets no row.
                    table.PrimaryKey("PK_Quotas", x => new { x.AccountId, x.Kind, x.Day });
                });

            // Can be built over existing maps although their BoardKey is null, because nulls do
            // not collide in a PostgreSQL unique index. Two maps with the same non-null key are
            // refused.
            migrationBuilder.CreateIndex(
                name: "IX_Maps_BoardKey",
                table: "Maps",
                column: "BoardKey",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Maps_Rating",
                table: "Maps",
                column: "Rating");

            // Serves selecting events by time, such as old ones; the primary key orders by Id
            // only.
            migrationBuilder.CreateIndex(
                name: "IX_Events_Received",
                table: "Events",
                column: "Received");

            migrationBuilder.CreateIndex(
                name: "IX_Crashes_Received",
                table: "Crashes",
                column: "Received");

            // Day is last in the primary key, so finding rows by day across accounts needs this
            // index.
            migrationBuilder.CreateIndex(
                name: "IX_Quotas_Day",
                table: "Quotas",
                column: "Day");

            // What the server took on trust before clears were verified cannot stand: scores and the
            // achievements clears show come back from verified clears; unknown achievement ids go.
            migrationBuilder.Sql("DELETE FROM \"Scores\"");
            // The comparison is exact, including case: an id that differs from these two in any
            // letter is deleted.
            migrationBuilder.Sql("DELETE FROM \"Achievements\" WHERE \"AchievementId\" NOT IN ('Cul_de_sac', 'Misdelivery')");
            // Anonymous ratings and authors' ratings of their own stages go; averages are then kept on the stage.
            migrationBuilder.Sql("DELETE FROM \"Ratings\" WHERE \"RaterKey\" NOT LIKE 'p:%'");
            // For a map whose AuthorId is a1, this removes the rating keyed p:a1 and keeps those
            // of other players.
            migrationBuilder.Sql("DELETE FROM \"Ratings\" WHERE EXISTS (SELECT 1 FROM \"Maps\" m WHERE m.\"Id\" = \"Ratings\".\"MapId\" AND 'p:' || m.\"AuthorId\" = \"Ratings\".\"RaterKey\")");
            // Ratings of 4 and 5 give RatingCount 2, RatingWeight 2, RatingSum 9 and Rating 4.5.
            // For a map without ratings, sum and avg return null, which the required columns would
            // reject, so COALESCE turns it into 0; count already gives 0.
            migrationBuilder.Sql("""
                UPDATE "Maps" SET
                    "RatingCount" = (SELECT count(*) FROM "Ratings" r WHERE r."MapId" = "Maps"."Id"),
                    "RatingWeight" = (SELECT count(*) FROM "Ratings" r WHERE r."MapId" = "Maps"."Id"),
                    "RatingSum" = COALESCE((SELECT sum(r."Value") FROM "Ratings" r WHERE r."MapId" = "Maps"."Id"), 0),
                    "Rating" = COALESCE((SELECT avg(r."Value") FROM "Ratings" r WHERE r."MapId" = "Maps"."Id"), 0)
                """);
            // The cap on stages shared in all counts from what each player has shared so far.
            migrationBuilder.Sql("""
                INSERT INTO "Quotas" ("AccountId", "Kind", "Day", "Used")
                SELECT "AuthorId", 'maps', 0, count(*) FROM "Maps" GROUP BY "AuthorId"
                """);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Clears recorded since the upgrade are lost here, and Up has no source to rebuild
            // them from.
            migrationBuilder.DropTable(
                name: "Clears");

            migrationBuilder.DropTable(
                name: "MapPlays");

            migrationBuilder.DropTable(
                name: "Quotas");

            migrationBuilder.DropIndex(
                name: "IX_Maps_BoardKey",
                table: "Maps");

            migrationBuilder.DropIndex(
                name: "IX_Maps_Rating",
                table: "Maps");

            // Events and Crashes stay, so their indexes have to be dropped by name; the one on
            // Quotas went with its table.
            migrationBuilder.DropIndex(
                name: "IX_Events_Received",
                table: "Events");

            migrationBuilder.DropIndex(
                name: "IX_Crashes_Received",
                table: "Crashes");

            // Applying the migration again gives every remaining rating weight 1, whatever it had
            // before.
            migrationBuilder.DropColumn(
                name: "Weight",
                table: "Ratings");

            migrationBuilder.DropColumn(
                name: "Board",
                table: "Maps");

            migrationBuilder.DropColumn(
                name: "BoardKey",
                table: "Maps");

            // The rating totals can be rebuilt, since Up computes them from the Ratings rows that
            // stay; Board and BoardKey cannot.
            migrationBuilder.DropColumn(
                name: "Rating",
                table: "Maps");

            migrationBuilder.DropColumn(
                name: "RatingCount",
                table: "Maps");

            migrationBuilder.DropColumn(
                name: "RatingSum",
                table: "Maps");

            migrationBuilder.DropColumn(
                name: "RatingWeight",
                table: "Maps");
        }
    }
}
