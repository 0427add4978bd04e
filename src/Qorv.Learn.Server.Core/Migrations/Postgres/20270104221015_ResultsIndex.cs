/*
 * Gives Postgres an index on Examination that keeps a paper's attempts together in score order. Up
 * creates it and Down drops it by name.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Qorv.Learn.Server.Data;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Postgres
{
    /// <summary>A paper's attempts by score, for the staff console's results.</summary>
    [DbContext(typeof(PostgresLearnDbContext))]
    [Migration("20270104221015_ResultsIndex")]
    public partial class ResultsIndex : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The id comes last so that attempts with equal scores have a fixed order, which keeps
            // pages from overlapping or skipping rows.
            migrationBuilder.CreateIndex(
                name: "IX_Examination_paperId_testScore_id",
                table: "Examination",
                columns: new[] { "paperId", "testScore", "id" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_Examination_paperId_testScore_id",
                table: "Examination");
        }
    }
}
