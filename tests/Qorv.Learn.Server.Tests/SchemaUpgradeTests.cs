/*
 * Builds a database as the server left it before migrations, from a frozen script and three rows,
 * then starts the real server on it and checks the result through both LearnDbContext and the HTTP
 * API. The order matters: schema, rows, id counter, and only then the server.
 * ServerFixture.OnPostgres picks the kind of database; the two branches differ in how it is
 * created and how its id counter is set, and the checks after them are shared.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Tests;

public class SchemaUpgradeTests
{
    /// <summary>A database made by the server before it had migrations (its schema from the frozen script, a few rows
    /// of a school that used it) opens with its rows intact, is recorded as migrated, and the server works on it.</summary>
    [Fact]
    public async Task A_database_from_before_migrations_opens_with_its_rows_intact()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var options = ServerFixture.Options(dir);
        var schema = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "LegacySchema", ServerFixture.OnPostgres ? "postgres.sql" : "sqlite.sql"));
        // Hashed with the server's own code, so that the old student can really sign in further
        // down with the plain password.
        var (hash, salt) = Passwords.Hash("Legacy#Pass2026");
        // Column names are quoted because PostgreSQL folds unquoted ones to lower case. The values
        // are the ones checked later: student 7 with 321 points, attempt 100005 and one day's
        // sign-in.
        var rows = $"""
            INSERT INTO "Student" (id, "studentNum", name, "className", "className1", profession, integrate, "teacherId", "delFlag",
                "createTime", "modifyTime", "createBy", "modifyBy", account, "passwordHash", "passwordSalt")
            VALUES (7, 'S2019007', '老同学', 1, '安全工程1班', 1, 321, 0, '0', '2019-09-01 08:00:00', '2019-09-01 08:00:00', 0, 0,
                'old7', '{hash}', '{salt}');
            INSERT INTO "Examination" (id, type, "testScore", "completeFlag", "paperId", "studentId", integral, "createTime", "modifyTime",
                "createBy", "modifyBy", "examinationName", "teacherId", "passFlag", "startCreateTime", "endCreateTime", "minuteTime",
                "examinationTimeStart", "examinationTimeEnd", "examinationMode")
            VALUES (100005, '2', 80, '0', 1, 7, 5, '2020-01-01 10:00:00', '2020-01-01 10:00:00', 7, 7, '旧试卷', 0, 1,
                '2020-01-01 09:30:00', '2020-01-01 10:00:00', 30, '2020-01-01 00:00:00', '2020-12-31 00:00:00', 2);
            INSERT INTO "DailySignIn" ("studentId", day, points, "createTime") VALUES (7, '2020-01-01', 10, '2020-01-01 08:00:00');
            """;
        if (ServerFixture.OnPostgres)
        {
            // CREATE DATABASE has to be sent from a connection to a database that already exists,
            // hence the detour through "postgres". The name is read first, since the next
            // assignment overwrites it in the builder; options.ConnectionString itself stays as it
            // was.
            var cs = new NpgsqlConnectionStringBuilder(options.ConnectionString);
            var name = cs.Database!;
            cs.Database = "postgres";
            await using (var admin = new NpgsqlConnection(cs.ConnectionString))
            {
                await admin.OpenAsync();
                await Exec(admin, $"CREATE DATABASE \"{name}\"");
            }
            await using var conn = new NpgsqlConnection(options.ConnectionString);
            await conn.OpenAsync();
            await Exec(conn, schema);
            // Gives the student's two times an explicit type; the other dates go in as untyped
            // literals, which PostgreSQL resolves against their columns.
            await Exec(conn, rows.Replace("'2019-09-01 08:00:00'", "timestamp '2019-09-01 08:00:00'"));
            // Rows inserted with an explicit id do not move a PostgreSQL sequence, so it is set by
            // hand and the next attempt gets 100006. The inner double quotes keep the capital E,
            // because the function reads its first argument as an identifier.
            await Exec(conn, "SELECT setval(pg_get_serial_sequence('\"Examination\"', 'id'), 100005)");
        }
        else
        {
            // Without pooling, disposing the connection really closes the file before the server
            // opens it.
            await using var conn = new SqliteConnection($"Data Source={Path.Combine(dir, "qorv-learn.db")};Pooling=False");
            await conn.OpenAsync();
            await Exec(conn, schema);
            await Exec(conn, rows);
            // SQLite creates sqlite_sequence only with the first AUTOINCREMENT table, so this has
            // to come after the schema.
            await Exec(conn, "INSERT INTO sqlite_sequence(name, seq) VALUES('Examination', 100005);");
        }

        await using (var server = await ServerHost.StartAsync(options))
        {
            using var scope = server.Services.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            // An empty pending list would also be seen if there were no migrations at all; the
            // applied list next to it rules that out.
            Assert.Empty(await db.Database.GetPendingMigrationsAsync());
            Assert.NotEmpty(await db.Database.GetAppliedMigrationsAsync());
            var old = await db.Student.AsNoTracking().SingleAsync(s => s.id == 7);
            Assert.Equal(("老同学", 321, "S2019007"), (old.name, old.integrate, old.studentNum));
            Assert.Equal(1, await db.DailySignIn.CountAsync());
            Assert.Equal(1, await db.Student.CountAsync()); // a database with students is not seeded again

            using var c = new ApiClient(server.BaseAddress);
            var login = await c.PostAsync("/login", $"username=old7&password={Passwords.EncryptSignInPassword("Legacy#Pass2026")}");
            Assert.Equal(0, login.Code);
            c.SetToken("Bearer", login.Data!["token"]!.GetValue<string>());
            var page = await c.GetAsync("/examination/getExaminationPage", "current=1&size=10&");
            Assert.Equal(100005, page.Records.Single()!["id"]!.GetValue<int>());
            Assert.Equal(1, page.Data!["total"]!.GetValue<int>()); // the attempts already there were counted
            // Adds 10 to the 321 points of the old row, which gives the 331 expected next, and
            // stores a second DailySignIn row that the restart below counts.
            Assert.Equal(0, (await c.PostAsync("/signIn", "id=7&integrate=10")).Code);
            Assert.Equal(331, (await c.GetAsync("/student/queryById", "id=7&")).Data!["integrate"]!.GetValue<int>());
        }
        // A second start finds nothing to do.
        await using (var again = await ServerHost.StartAsync(options))
        {
            // Two rows: the one of 2020-01-01 from the old database and the sign-in made above.
            using var scope = again.Services.CreateScope();
            Assert.Equal(2, await scope.ServiceProvider.GetRequiredService<LearnDbContext>().DailySignIn.CountAsync());
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the text as one command, which may hold several statements separated by semicolons, as
    /// the schema and the three inserts do. The connection must be open and stays the caller's to
    /// dispose.
    /// </summary>
    private static async Task Exec(DbConnection conn, string sql)
    {
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }
}
