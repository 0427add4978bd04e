/*
 * Adds two single-column indexes to Student, one for filtering by class and one for ordering by
 * number; no rows change, and Down drops both by name.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Qorv.Learn.Server.Data;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Sqlite
{
    /// <summary>Indexes for the console's lists: a class's students, students in 学号 order.</summary>
    [DbContext(typeof(SqliteLearnDbContext))]
    [Migration("20270104202938_StudentListIndexes")]
    public partial class StudentListIndexes : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Not unique, as many students share a class; their entries lie side by side, so one
            // class is found without scanning the table.
            migrationBuilder.CreateIndex(
                name: "IX_Student_className",
                table: "Student",
                column: "className");

            // Also not unique: the index gives order only, and the database accepts two students
            // with the same number.
            migrationBuilder.CreateIndex(
                name: "IX_Student_studentNum",
                table: "Student",
                column: "studentNum");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_Student_className",
                table: "Student");

            migrationBuilder.DropIndex(
                name: "IX_Student_studentNum",
                table: "Student");
        }
    }
}
