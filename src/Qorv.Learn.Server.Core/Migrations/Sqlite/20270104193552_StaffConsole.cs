/*
 * Creates three new tables on SQLite, for staff accounts, their class assignments and the audit
 * log, with the indexes used to search them and keep them unique. Up creates the tables before the
 * indexes that refer to them, and Down removes the tables, indexes included. The tables are tied
 * together only by staffId values, with no foreign keys, so keeping those references valid is left
 * to the code that writes them.
 */
using System;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Qorv.Learn.Server.Data;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Sqlite
{
    /// <summary>Staff accounts of the console, the classes assigned to teachers, and the audit log.</summary>
    [DbContext(typeof(SqliteLearnDbContext))]
    [Migration("20270104193552_StaffConsole")]
    public partial class StaffConsole : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // staffName is stored beside staffId, so an entry still shows a name when the account
            // row is gone or renamed. Autoincrement keeps SQLite from reusing the ids of deleted
            // rows. before and after may be NULL, while the other columns must be supplied on
            // insert, as none has a default.
            migrationBuilder.CreateTable(
                name: "AuditEntry",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    time = table.Column<DateTime>(type: "TEXT", nullable: false),
                    staffId = table.Column<int>(type: "INTEGER", nullable: false),
                    staffName = table.Column<string>(type: "TEXT", nullable: false),
                    action = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    target = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    before = table.Column<string>(type: "TEXT", maxLength: 1000, nullable: true),
                    after = table.Column<string>(type: "TEXT", maxLength: 1000, nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_AuditEntry", x => x.id);
                });

            // Hash and salt are separate required columns, so an account can't be inserted without
            // both. No default is set for disabled or sessionStamp either, so each insert has to
            // give them a value.
            migrationBuilder.CreateTable(
                name: "StaffAccount",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    account = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    name = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    role = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    passwordHash = table.Column<string>(type: "TEXT", nullable: false),
                    passwordSalt = table.Column<string>(type: "TEXT", nullable: false),
                    disabled = table.Column<bool>(type: "INTEGER", nullable: false),
                    sessionStamp = table.Column<string>(type: "TEXT", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_StaffAccount", x => x.id);
                });

            // Each row links one staff id to one class id. Neither is checked against another
            // table, so deleting an account leaves its rows here.
            migrationBuilder.CreateTable(
                name: "StaffClass",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    staffId = table.Column<int>(type: "INTEGER", nullable: false),
                    classId = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_StaffClass", x => x.id);
                });

            migrationBuilder.CreateIndex(
                name: "IX_AuditEntry_staffId",
                table: "AuditEntry",
                column: "staffId");

            // Date values are saved as text with the year first, so their text order is also time
            // order and this index can serve date ranges and newest-first listings.
            migrationBuilder.CreateIndex(
                name: "IX_AuditEntry_time",
                table: "AuditEntry",
                column: "time");

            // A second row with the same account fails on insert or update. SQLite compares text
            // case-sensitively by default and no other collation is set here, so "Anna" and "anna"
            // count as two accounts.
            migrationBuilder.CreateIndex(
                name: "IX_StaffAccount_account",
                table: "StaffAccount",
                column: "account",
                unique: true);

            // Stops a class from being assigned twice to the same person: after (3, 7), another
            // (3, 7) fails, while (3, 8) and (4, 7) are accepted. With staffId first it also
            // serves lookups of one person's classes, so that column has no separate index.
            migrationBuilder.CreateIndex(
                name: "IX_StaffClass_staffId_classId",
                table: "StaffClass",
                columns: new[] { "staffId", "classId" },
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // With no foreign keys between them, the three tables can be dropped in any order.
            // Their rows, including the audit history, are lost.
            migrationBuilder.DropTable(
                name: "AuditEntry");

            migrationBuilder.DropTable(
                name: "StaffAccount");

            migrationBuilder.DropTable(
                name: "StaffClass");
        }
    }
}
