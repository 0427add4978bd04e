/*
 * Adds publishing and media columns to four existing tables and creates the MediaJob table on
 * SQLite. Entity Framework Core calls Up when the migration is applied and Down when it is
 * reverted, and both only queue operations on the builder, which are then turned into SQL.
 * Migrations run in the order of their ids, so this one comes before the later StaffConsole. Down
 * has to undo everything Up does, so a change to one needs its counterpart in the other.
 */
using System;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Qorv.Learn.Server.Data;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Sqlite
{
    /// <summary>Drafts and published content: courses, lessons, resources and banners carry a published flag (rows
    /// already there stay visible), lessons and resources the state of their media, a course its teacher's name, and
    /// the console's background video jobs get their table.</summary>
    [DbContext(typeof(SqliteLearnDbContext))]
    [Migration("20270104193542_ContentPublishing")]
    public partial class ContentPublishing : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // SQLite refuses to add a NOT NULL column without a non-null default, so the default
            // is required here; existing rows read as 0.
            migrationBuilder.AddColumn<int>(
                name: "mediaState",
                table: "ResourceCenter",
                type: "INTEGER",
                nullable: false,
                defaultValue: 0);

            // The default is stored as 1, so rows that exist before the migration become
            // published. It also applies to later inserts that leave the column out: a draft has
            // to write false explicitly.
            migrationBuilder.AddColumn<bool>(
                name: "published",
                table: "ResourceCenter",
                type: "INTEGER",
                nullable: false,
                defaultValue: true);

            migrationBuilder.AddColumn<int>(
                name: "mediaState",
                table: "CourseCatalog",
                type: "INTEGER",
                nullable: false,
                defaultValue: 0);

            migrationBuilder.AddColumn<bool>(
                name: "published",
                table: "CourseCatalog",
                type: "INTEGER",
                nullable: false,
                defaultValue: true);

            migrationBuilder.AddColumn<bool>(
                name: "published",
                table: "Course",
                type: "INTEGER",
                nullable: false,
                defaultValue: true);

            // Nullable, so it needs no default; courses already in the table get NULL, and readers
            // must handle that.
            migrationBuilder.AddColumn<string>(
                name: "teacherName",
                table: "Course",
                type: "TEXT",
                nullable: true);

            migrationBuilder.AddColumn<bool>(
                name: "published",
                table: "Banner",
                type: "INTEGER",
                nullable: false,
                defaultValue: true);

            // The owner is a kind and id pair with no foreign key, so the database neither checks
            // that the owner exists nor removes jobs along with it. SQLite's TEXT has no length
            // limit, so the maxLength values are not enforced by the database.
            migrationBuilder.CreateTable(
                name: "MediaJob",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    ownerKind = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    ownerId = table.Column<int>(type: "INTEGER", nullable: false),
                    kind = table.Column<int>(type: "INTEGER", nullable: false),
                    state = table.Column<int>(type: "INTEGER", nullable: false),
                    sourcePath = table.Column<string>(type: "TEXT", maxLength: 255, nullable: false),
                    targetPath = table.Column<string>(type: "TEXT", maxLength: 255, nullable: false),
                    durationSeconds = table.Column<double>(type: "REAL", nullable: false),
                    percent = table.Column<int>(type: "INTEGER", nullable: false),
                    error = table.Column<string>(type: "TEXT", maxLength: 2000, nullable: true),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_MediaJob", x => x.id);
                });

            // Not unique, so one owner can have several jobs. Kind comes first: the index serves
            // searches by kind, or by kind and id, but not a direct seek by id alone.
            migrationBuilder.CreateIndex(
                name: "IX_MediaJob_ownerKind_ownerId",
                table: "MediaJob",
                columns: new[] { "ownerKind", "ownerId" });

            // Lets jobs in a given state be found without scanning the whole table.
            migrationBuilder.CreateIndex(
                name: "IX_MediaJob_state",
                table: "MediaJob",
                column: "state");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping the table also drops its two indexes, so they need no steps of their own.
            // The job rows are lost.
            migrationBuilder.DropTable(
                name: "MediaJob");

            migrationBuilder.DropColumn(
                name: "mediaState",
                table: "ResourceCenter");

            // Reverting loses the flag for good: a row with published = 0 comes back as 1 if Up is
            // run again, because the default fills the new column.
            migrationBuilder.DropColumn(
                name: "published",
                table: "ResourceCenter");

            migrationBuilder.DropColumn(
                name: "mediaState",
                table: "CourseCatalog");

            migrationBuilder.DropColumn(
                name: "published",
                table: "CourseCatalog");

            migrationBuilder.DropColumn(
                name: "published",
                table: "Course");

            migrationBuilder.DropColumn(
                name: "teacherName",
                table: "Course");

            migrationBuilder.DropColumn(
                name: "published",
                table: "Banner");
        }
    }
}
