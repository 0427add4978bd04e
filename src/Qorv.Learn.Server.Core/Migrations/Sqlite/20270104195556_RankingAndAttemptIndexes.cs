/*
 * Adds two composite indexes to existing tables and changes no rows, so Down only has to drop them
 * by the same names.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Qorv.Learn.Server.Data;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Sqlite
{
    /// <summary>The points ranking's first ten read in index order; a student's attempts paged newest first.</summary>
    [DbContext(typeof(SqliteLearnDbContext))]
    [Migration("20270104195556_RankingAndAttemptIndexes")]
    public partial class RankingAndAttemptIndexes : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Points run downward and ties go by ascending id: (50, 3), (50, 9), (40, 1). A query
            // must sort exactly this way, or exactly the reverse, to be read without a sort.
            migrationBuilder.CreateIndex(
                name: "IX_Student_integrate_id",
                table: "Student",
                columns: new[] { "integrate", "id" },
                descending: new[] { true, false });

            // Entries of one student lie together in id order, so newest first is a backward walk.
            migrationBuilder.CreateIndex(
                name: "IX_Examination_studentId_id",
                table: "Examination",
                columns: new[] { "studentId", "id" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_Student_integrate_id",
                table: "Student");

            migrationBuilder.DropIndex(
                name: "IX_Examination_studentId_id",
                table: "Examination");
        }
    }
}
