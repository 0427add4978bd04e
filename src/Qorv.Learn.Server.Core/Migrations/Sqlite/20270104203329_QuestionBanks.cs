/*
 * Creates the Bank table and links questions to it through a nullable bankId on the existing
 * QuestionBank table, which holds the questions. The links are plain integers without foreign
 * keys, so code that deletes a bank has to deal with its questions itself. Down removes the banks
 * and every question's assignment for good.
 */
using System;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Qorv.Learn.Server.Data;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Sqlite
{
    /// <summary>Question banks: the staff's named banks (optionally filed under a module and a category) and each
    /// question's bank; the questions already there belong to none and stay as they are.</summary>
    [DbContext(typeof(SqliteLearnDbContext))]
    [Migration("20270104203329_QuestionBanks")]
    public partial class QuestionBanks : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Nullable without a default, so existing rows simply get null, meaning no bank.
            migrationBuilder.AddColumn<int>(
                name: "bankId",
                table: "QuestionBank",
                type: "INTEGER",
                nullable: true);

            // Autoincrement keeps the id of a deleted bank from being reused, so a leftover bankId
            // can't come to point at a newer bank. SQLite doesn't enforce the length of 200 on a
            // TEXT column.
            migrationBuilder.CreateTable(
                name: "Bank",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    name = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    moduleId = table.Column<int>(type: "INTEGER", nullable: true),
                    categoryId = table.Column<int>(type: "INTEGER", nullable: true),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Bank", x => x.id);
                });

            migrationBuilder.CreateIndex(
                name: "IX_QuestionBank_bankId",
                table: "QuestionBank",
                column: "bankId");

            // Two banks can't share a name; the comparison is SQLite's default, so names differing
            // only in case count as different.
            migrationBuilder.CreateIndex(
                name: "IX_Bank_name",
                table: "Bank",
                column: "name",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "Bank");

            // The index goes before its column, because SQLite refuses to drop a column that an
            // index still uses.
            migrationBuilder.DropIndex(
                name: "IX_QuestionBank_bankId",
                table: "QuestionBank");

            migrationBuilder.DropColumn(
                name: "bankId",
                table: "QuestionBank");
        }
    }
}
