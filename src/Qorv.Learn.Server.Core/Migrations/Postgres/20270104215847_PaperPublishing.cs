/*
 * Adds six columns to ExaminationPaper on Postgres for publishing, practice, versioning and the
 * draw bank, and Down removes the same six. Columns that may not be null carry a default, which
 * fills the papers already stored; the others start as null.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Qorv.Learn.Server.Data;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Postgres
{
    /// <summary>Papers made in the console: draft or published (papers already there stay visible), practice allowed
    /// (as before), versions (a paper whose questions change after it has attempts is copied to a new version), and
    /// the bank a paper of random questions draws from.</summary>
    [DbContext(typeof(PostgresLearnDbContext))]
    [Migration("20270104215847_PaperPublishing")]
    public partial class PaperPublishing : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Null on papers already stored. It is a plain integer with no foreign key, so the
            // database does not check that the bank exists.
            migrationBuilder.AddColumn<int>(
                name: "drawBankId",
                table: "ExaminationPaper",
                type: "integer",
                nullable: true);

            // A required column can be added to a table with rows only if it has a default; true
            // keeps practice open on existing papers.
            migrationBuilder.AddColumn<bool>(
                name: "practiceAllowed",
                table: "ExaminationPaper",
                type: "boolean",
                nullable: false,
                defaultValue: true);

            migrationBuilder.AddColumn<int>(
                name: "previousVersionId",
                table: "ExaminationPaper",
                type: "integer",
                nullable: true);

            // The default of true also applies to a later insert that leaves the column out, so a
            // draft has to write false explicitly.
            migrationBuilder.AddColumn<bool>(
                name: "published",
                table: "ExaminationPaper",
                type: "boolean",
                nullable: false,
                defaultValue: true);

            migrationBuilder.AddColumn<int>(
                name: "replacedById",
                table: "ExaminationPaper",
                type: "integer",
                nullable: true);

            // Existing papers become version 1, with both version links null.
            migrationBuilder.AddColumn<int>(
                name: "version",
                table: "ExaminationPaper",
                type: "integer",
                nullable: false,
                defaultValue: 1);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping the columns discards their values; running Up again brings back only the
            // defaults and nulls.
            migrationBuilder.DropColumn(
                name: "drawBankId",
                table: "ExaminationPaper");

            migrationBuilder.DropColumn(
                name: "practiceAllowed",
                table: "ExaminationPaper");

            migrationBuilder.DropColumn(
                name: "previousVersionId",
                table: "ExaminationPaper");

            migrationBuilder.DropColumn(
                name: "published",
                table: "ExaminationPaper");

            migrationBuilder.DropColumn(
                name: "replacedById",
                table: "ExaminationPaper");

            migrationBuilder.DropColumn(
                name: "version",
                table: "ExaminationPaper");
        }
    }
}
