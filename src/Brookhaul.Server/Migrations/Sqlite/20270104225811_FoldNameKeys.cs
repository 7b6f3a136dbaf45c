using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Brookhaul.Server.Migrations.Sqlite
{
    /// <summary>Marks where the stored name keys were folded; the folding itself is done in code (Data/NameKeys.cs) just before.</summary>
    public partial class FoldNameKeys : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {

        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {

        }
    }
}
