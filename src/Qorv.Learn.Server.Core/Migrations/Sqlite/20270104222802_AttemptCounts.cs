/*
 * Creates a table of attempt totals per student and kind, indexes Examination for paging within
 * one kind, and then fills the totals by running SQL held in the data layer. The fill comes last
 * because it needs the table. Down drops both, and applying Up again counts afresh.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Qorv.Learn.Server.Data;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Sqlite
{
    /// <summary>Each student's attempts counted by kind (AttemptCount), from the attempts already stored; my exams
    /// reads its total there. An index pages the app's tab of one examinationMode.</summary>
    [DbContext(typeof(SqliteLearnDbContext))]
    [Migration("20270104222802_AttemptCounts")]
    public partial class AttemptCounts : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "AttemptCount",
                columns: table => new
                {
                    studentId = table.Column<int>(type: "INTEGER", nullable: false),
                    type = table.Column<string>(type: "TEXT", nullable: false),
                    completeFlag = table.Column<string>(type: "TEXT", nullable: false),
                    examinationMode = table.Column<int>(type: "INTEGER", nullable: false),
                    count = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // One row per combination of the four values, so a student has several rows,
                    // and a total over kinds is a sum of them.
                    table.PrimaryKey("PK_AttemptCount", x => new { x.studentId, x.type, x.completeFlag, x.examinationMode });
                });

            // With the first four columns fixed, the matches form one run in id order and a page
            // needs no sort. A query that leaves out examinationMode loses that order.
            migrationBuilder.CreateIndex(
                name: "IX_Examination_studentId_type_completeFlag_examinationMode_id",
                table: "Examination",
                columns: new[] { "studentId", "type", "completeFlag", "examinationMode", "id" });

            // The full name is needed because AttemptCounts alone means this migration class here.
            migrationBuilder.Sql(global::Qorv.Learn.Server.Data.AttemptCounts.CountExisting);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "AttemptCount");

            migrationBuilder.DropIndex(
                name: "IX_Examination_studentId_type_completeFlag_examinationMode_id",
                table: "Examination");
        }
    }
}
