/*
 * Builds the first PostgreSQL schema for accounts, their progress, shared maps, ratings and
 * tokens; EF Core calls Up to apply it and Down to undo it. Up creates the tables first and the
 * secondary indexes after them, since an index needs its table. No foreign keys are declared:
 * columns such as AccountId and MapId link rows by value alone, so the database neither rejects an
 * orphan nor cascades a delete. A database that has recorded this migration as applied does not
 * run it again, so a later schema change needs a migration of its own.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Brookhaul.Server.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Name, NameKey and PasswordHash may be null, so an account can exist with just Id,
            // SecretHash and Created. NameKey is twice as wide as Name, which leaves room for
            // folding that lengthens a text: Texts.NameKey turns the single ligature U+FB01 into
            // the two letters FI.
            migrationBuilder.CreateTable(
                name: "Accounts",
                columns: table => new
                {
                    Id = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    SecretHash = table.Column<byte[]>(type: "bytea", nullable: false),
                    Name = table.Column<string>(type: "character varying(128)", maxLength: 128, nullable: true),
                    NameKey = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: true),
                    PasswordHash = table.Column<string>(type: "text", nullable: true),
                    Created = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Accounts", x => x.Id);
                });

            // UnlockedAt is nullable, so a row can carry Progress before there is an unlock time.
            migrationBuilder.CreateTable(
                name: "Achievements",
                columns: table => new
                {
                    AccountId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    AchievementId = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Progress = table.Column<double>(type: "double precision", nullable: false),
                    UnlockedAt = table.Column<long>(type: "bigint", nullable: true)
                },
                constraints: table =>
                {
                    // A second insert for the same account and achievement fails, so progress has
                    // to be updated in place. With AccountId first, the key's index also finds all
                    // achievements of one account.
                    table.PrimaryKey("PK_Achievements", x => new { x.AccountId, x.AchievementId });
                });

            // PostgreSQL numbers the rows when an insert gives no Id, so one account can have many
            // reports, even with equal text and time. Text has no length limit here; a cap on its
            // size has to be applied before the insert.
            migrationBuilder.CreateTable(
                name: "Crashes",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    AccountId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Text = table.Column<string>(type: "text", nullable: false),
                    Received = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Crashes", x => x.Id);
                });

            // Shaped like Crashes: rows numbered by the database, several allowed per account, and
            // a Body the column does not limit.
            migrationBuilder.CreateTable(
                name: "Events",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    AccountId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Body = table.Column<string>(type: "text", nullable: false),
                    Received = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Events", x => x.Id);
                });

            // No column has a default, so an insert has to supply Plays too, for instance 0.
            // AuthorId is required but not checked against Accounts.
            migrationBuilder.CreateTable(
                name: "Maps",
                columns: table => new
                {
                    Id = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    AuthorId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Name = table.Column<string>(type: "character varying(128)", maxLength: 128, nullable: false),
                    Width = table.Column<int>(type: "integer", nullable: false),
                    Height = table.Column<int>(type: "integer", nullable: false),
                    Document = table.Column<string>(type: "text", nullable: false),
                    Created = table.Column<long>(type: "bigint", nullable: false),
                    Plays = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Maps", x => x.Id);
                });

            migrationBuilder.CreateTable(
                name: "MapsSeen",
                columns: table => new
                {
                    RaterKey = table.Column<string>(type: "character varying(80)", maxLength: 80, nullable: false),
                    MapId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false)
                },
                constraints: table =>
                {
                    // The pair is stored once, so marking the same map again has to be skipped or
                    // tolerated as a duplicate. RaterKey leads, so the key's index answers which
                    // maps one rater has seen.
                    table.PrimaryKey("PK_MapsSeen", x => new { x.RaterKey, x.MapId });
                });

            migrationBuilder.CreateTable(
                name: "Ratings",
                columns: table => new
                {
                    MapId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    RaterKey = table.Column<string>(type: "character varying(80)", maxLength: 80, nullable: false),
                    Value = table.Column<int>(type: "integer", nullable: false),
                    Updated = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // MapId leads, the reverse of MapsSeen, so the index gathers the ratings of
                    // one map for counting or averaging. A rater holds at most one rating per map;
                    // rating again means changing Value.
                    table.PrimaryKey("PK_Ratings", x => new { x.MapId, x.RaterKey });
                });

            migrationBuilder.CreateTable(
                name: "Saves",
                columns: table => new
                {
                    AccountId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Version = table.Column<long>(type: "bigint", nullable: false),
                    PlayedTime = table.Column<long>(type: "bigint", nullable: false),
                    Description = table.Column<string>(type: "text", nullable: false),
                    Modified = table.Column<long>(type: "bigint", nullable: false),
                    Data = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    // The account alone is the key, so it has a single save. Version is plain
                    // data, not part of the key: older versions cannot be kept beside the newest.
                    table.PrimaryKey("PK_Saves", x => x.AccountId);
                });

            migrationBuilder.CreateTable(
                name: "Scores",
                columns: table => new
                {
                    AccountId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Value = table.Column<long>(type: "bigint", nullable: false),
                    Updated = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // One score per account; a new result has to update the row, as a second
                    // insert fails.
                    table.PrimaryKey("PK_Scores", x => x.AccountId);
                });

            migrationBuilder.CreateTable(
                name: "Tokens",
                columns: table => new
                {
                    Hash = table.Column<byte[]>(type: "bytea", nullable: false),
                    AccountId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    ExpiresAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // A token row is found by its Hash through this key. The database does not act
                    // on ExpiresAt: an expired row stays until something deletes it, so readers
                    // have to compare the time.
                    table.PrimaryKey("PK_Tokens", x => x.Hash);
                });

            // Two accounts cannot share a folded name, even when two requests both pass an earlier
            // check at the same moment: the second write fails. PostgreSQL treats nulls as
            // distinct in a unique index, so any number of nameless accounts can coexist.
            migrationBuilder.CreateIndex(
                name: "IX_Accounts_NameKey",
                table: "Accounts",
                column: "NameKey",
                unique: true);

            // Finds one author's maps without reading the whole table.
            migrationBuilder.CreateIndex(
                name: "IX_Maps_AuthorId",
                table: "Maps",
                column: "AuthorId");

            // Serves listing maps by age; PostgreSQL can read the index backwards, so newest first
            // needs no second one.
            migrationBuilder.CreateIndex(
                name: "IX_Maps_Created",
                table: "Maps",
                column: "Created");

            migrationBuilder.CreateIndex(
                name: "IX_Maps_Plays",
                table: "Maps",
                column: "Plays");

            // Serves ranking, such as the highest scores or a count of those above a value; the
            // primary key orders by account and cannot help.
            migrationBuilder.CreateIndex(
                name: "IX_Scores_Value",
                table: "Scores",
                column: "Value");

            // The key finds a token by Hash only; this finds the tokens of an account, for example
            // to remove them together.
            migrationBuilder.CreateIndex(
                name: "IX_Tokens_AccountId",
                table: "Tokens",
                column: "AccountId");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping a table takes its indexes along, so none are dropped by name. Without
            // foreign keys the order of the drops is free, but all stored rows are lost.
            migrationBuilder.DropTable(
                name: "Accounts");

            migrationBuilder.DropTable(
                name: "Achievements");

            migrationBuilder.DropTable(
                name: "Crashes");

            migrationBuilder.DropTable(
                name: "Events");

            migrationBuilder.DropTable(
                name: "Maps");

            migrationBuilder.DropTable(
                name: "MapsSeen");

            migrationBuilder.DropTable(
                name: "Ratings");

            migrationBuilder.DropTable(
                name: "Saves");

            migrationBuilder.DropTable(
                name: "Scores");

            migrationBuilder.DropTable(
                name: "Tokens");
        }
    }
}
