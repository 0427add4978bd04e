/*
 * Gives Postgres an index on Examination that holds a student's attempts grouped by type and
 * completion flag and ordered by id within each group. Up creates it and Down drops it by the same
 * name.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Qorv.Learn.Server.Data;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Postgres
{
    /// <summary>My exams (a student's finished exam attempts) counted and paged from an index alone.</summary>
    [DbContext(typeof(PostgresLearnDbContext))]
    [Migration("20270104205023_MyExamsIndex")]
    public partial class MyExamsIndex : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Equality on the first three columns leaves one run already sorted by id, so a page
            // needs no sort.
            migrationBuilder.CreateIndex(
                name: "IX_Examination_studentId_type_completeFlag_id",
                table: "Examination",
                columns: new[] { "studentId", "type", "completeFlag", "id" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_Examination_studentId_type_completeFlag_id",
                table: "Examination");
        }
    }
}
