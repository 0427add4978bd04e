/*
 * Widens the uniqueness of an examination attempt key from the student alone to the student and
 * paper together, and creates the table of sign-in failure counters. Up removes the narrower index
 * before building the wider one, and Down restores the earlier schema. The two changes do not
 * depend on each other.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Qorv.Learn.Server.Data;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Postgres
{
    /// <summary>Failed password checks counted in the database (they survive a restart and are shared by the servers
    /// of one database); an attempt key is unique per student and paper.</summary>
    [DbContext(typeof(PostgresLearnDbContext))]
    [Migration("20270104192126_SignInFailures")]
    public partial class SignInFailures : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // While this index stands, student 7 cannot use key "a" on both paper 1 and paper 2,
            // so it has to go for the wider rule to take effect.
            migrationBuilder.DropIndex(
                name: "IX_Examination_studentId_attemptKey",
                table: "Examination");

            // No column has a default or accepts null, so an insert must supply all five values.
            // The two time columns are plain bigint, so the schema does not enforce a unit;
            // readers and writers must agree on one.
            migrationBuilder.CreateTable(
                name: "SignInFailure",
                columns: table => new
                {
                    key = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    count = table.Column<int>(type: "integer", nullable: false),
                    windowStart = table.Column<long>(type: "bigint", nullable: false),
                    lockedUntil = table.Column<long>(type: "bigint", nullable: false),
                    lockouts = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // One row per key, so repeated failures for a key have to update its row
                    // rather than add another.
                    table.PrimaryKey("PK_SignInFailure", x => x.key);
                });

            // Rows that were unique by student and key are also unique with the paper added, so
            // existing data cannot break this index.
            migrationBuilder.CreateIndex(
                name: "IX_Examination_studentId_paperId_attemptKey",
                table: "Examination",
                columns: new[] { "studentId", "paperId", "attemptKey" },
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The counters and lockouts stored here are lost on rollback.
            migrationBuilder.DropTable(
                name: "SignInFailure");

            migrationBuilder.DropIndex(
                name: "IX_Examination_studentId_paperId_attemptKey",
                table: "Examination");

            // Fails if a student has meanwhile used one key on two papers, since those rows are
            // duplicates under the narrower rule; they must be resolved before rolling back.
            migrationBuilder.CreateIndex(
                name: "IX_Examination_studentId_attemptKey",
                table: "Examination",
                columns: new[] { "studentId", "attemptKey" },
                unique: true);
        }
    }
}
