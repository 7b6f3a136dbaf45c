/*
 * Adds the table in which SignInLimits counts failed sign-ins and new accounts, one row per event,
 * with the indexes its queries use.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Brookhaul.Server.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class SignInAttempts : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "SignInAttempts",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Key = table.Column<string>(type: "character varying(300)", maxLength: 300, nullable: false),
                    At = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Key cannot be the primary key, since repeated failures add rows with the
                    // same Key and possibly the same At.
                    table.PrimaryKey("PK_SignInAttempts", x => x.Id);
                });

            // Serves SignInLimits.Prune, which deletes by At alone; the index below starts with
            // Key and does not suit that.
            migrationBuilder.CreateIndex(
                name: "IX_SignInAttempts_At",
                table: "SignInAttempts",
                column: "At");

            // Key comes first because the limits match it exactly and then take a range of At.
            migrationBuilder.CreateIndex(
                name: "IX_SignInAttempts_Key_At",
                table: "SignInAttempts",
                columns: new[] { "Key", "At" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Drops the counts too, so applying the migration again starts each limit from zero.
            migrationBuilder.DropTable(
                name: "SignInAttempts");
        }
    }
}
