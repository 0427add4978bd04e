/*
 * Lets the database itself refuse a second examination row with the same student and attempt key.
 * Up adds the nullable column and then a unique index over it; Down undoes both in reverse.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Qorv.Learn.Server.Data;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Postgres
{
    /// <summary>The client's attempt key on a submitted paper, unique per student, so a repeated submission is
    /// recognised.</summary>
    [DbContext(typeof(PostgresLearnDbContext))]
    [Migration("20261224230003_ExaminationAttemptKey")]
    public partial class ExaminationAttemptKey : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Nullable, so rows that exist before the migration need no value and simply hold
            // null.
            migrationBuilder.AddColumn<string>(
                name: "attemptKey",
                table: "Examination",
                type: "text",
                nullable: true);

            // PostgreSQL treats nulls as distinct in a unique index, so a student may have many
            // rows without a key, but only one per actual key.
            migrationBuilder.CreateIndex(
                name: "IX_Examination_studentId_attemptKey",
                table: "Examination",
                columns: new[] { "studentId", "attemptKey" },
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_Examination_studentId_attemptKey",
                table: "Examination");

            migrationBuilder.DropColumn(
                name: "attemptKey",
                table: "Examination");
        }
    }
}
