/*
 * Adds publishing and media columns to four content tables and creates the table that holds media
 * jobs. Up gives each new required column a default, because the tables may already hold rows, and
 * then builds the job table with its indexes. Down drops the job table and the added columns, so
 * the flags, media states, teacher names and jobs are lost on rollback.
 */
using System;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Qorv.Learn.Server.Data;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Postgres
{
    /// <summary>Drafts and published content: courses, lessons, resources and banners carry a published flag (rows
    /// already there stay visible), lessons and resources the state of their media, a course its teacher's name, and
    /// the console's background video jobs get their table.</summary>
    [DbContext(typeof(PostgresLearnDbContext))]
    [Migration("20270104193546_ContentPublishing")]
    public partial class ContentPublishing : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // A required column can be added to a table with rows only if they get a value; here
            // existing rows receive 0.
            migrationBuilder.AddColumn<int>(
                name: "mediaState",
                table: "ResourceCenter",
                type: "integer",
                nullable: false,
                defaultValue: 0);

            // The default fills existing rows with true and also stays on the column, so a later
            // insert that leaves the column out is published too. Code that creates a draft must
            // write false explicitly. The same holds for the other published columns below.
            migrationBuilder.AddColumn<bool>(
                name: "published",
                table: "ResourceCenter",
                type: "boolean",
                nullable: false,
                defaultValue: true);

            migrationBuilder.AddColumn<int>(
                name: "mediaState",
                table: "CourseCatalog",
                type: "integer",
                nullable: false,
                defaultValue: 0);

            migrationBuilder.AddColumn<bool>(
                name: "published",
                table: "CourseCatalog",
                type: "boolean",
                nullable: false,
                defaultValue: true);

            migrationBuilder.AddColumn<bool>(
                name: "published",
                table: "Course",
                type: "boolean",
                nullable: false,
                defaultValue: true);

            // Nullable and without a default, so existing courses have null here and readers must
            // cope with a missing name.
            migrationBuilder.AddColumn<string>(
                name: "teacherName",
                table: "Course",
                type: "text",
                nullable: true);

            migrationBuilder.AddColumn<bool>(
                name: "published",
                table: "Banner",
                type: "boolean",
                nullable: false,
                defaultValue: true);

            // The owner is given by ownerKind and ownerId together, with no foreign key, so the
            // database neither checks that the owner exists nor removes its jobs when it is
            // deleted. The database generates id unless an insert supplies one. PostgreSQL rejects
            // text beyond the declared lengths, so an error message over 2000 characters must be
            // shortened before saving. The two times carry no zone, so writers must keep to one
            // convention.
            migrationBuilder.CreateTable(
                name: "MediaJob",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    ownerKind = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    ownerId = table.Column<int>(type: "integer", nullable: false),
                    kind = table.Column<int>(type: "integer", nullable: false),
                    state = table.Column<int>(type: "integer", nullable: false),
                    sourcePath = table.Column<string>(type: "character varying(255)", maxLength: 255, nullable: false),
                    targetPath = table.Column<string>(type: "character varying(255)", maxLength: 255, nullable: false),
                    durationSeconds = table.Column<double>(type: "double precision", nullable: false),
                    percent = table.Column<int>(type: "integer", nullable: false),
                    error = table.Column<string>(type: "character varying(2000)", maxLength: 2000, nullable: true),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_MediaJob", x => x.id);
                });

            // Serves lookups of the jobs of one owner. It is not unique, so an owner may have
            // several jobs, and ownerKind comes first because the same ownerId can occur under
            // different kinds.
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
            // Its two indexes disappear with the table, so they need no separate drop.
            migrationBuilder.DropTable(
                name: "MediaJob");

            migrationBuilder.DropColumn(
                name: "mediaState",
                table: "ResourceCenter");

            // Once the flag is gone, drafts can no longer be told from published rows, and
            // applying Up again marks them all as published.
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
