/*
 * Starts a server inside this process on a loopback port picked by the system, writes one
 * generated paper with its attempts into a new database, and prints how long the pages and the
 * export take. Order matters: the accounts and rows must exist before the two sign-ins, and the
 * paper id returned by Generate.SchoolAsync goes into each path. GetAsync, SignInAsync and the
 * export steps throw on an unexpected answer, so a failed request ends the run instead of being
 * timed. Generate draws from a fixed random seed, so runs of the same size store the same answers
 * and scores.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;

// The results pages of the staff console on a paper with 10,000 attempts of 50 questions, through the pages of a real
// server (127.0.0.1, a fresh SQLite file, or PostgreSQL with --postgres CONNECTION): the paper's results page, its item
// analysis and its .xlsx export, each timed several times (medians printed), and the server's memory during the export.
//   dotnet bench/Qorv.Bench.Results/bin/Release/net10.0/Qorv.Bench.Results.dll [--attempts N] [--questions N]
//       [--runs N] [--postgres CONNECTION]
var attempts = 10_000;
var questions = 50;
var runs = 11;
string? postgres = null;
// Stops one short of the end because each option takes the next word as its value. With
// "--attempts 2000 --runs 5", i=0 consumes 2000 and the loop goes on at i=2. Words it doesn't know
// are passed over, which lets --keep be looked up separately at the end.
for (var i = 0; i < args.Length - 1; i++)
    switch (args[i])
    {
        case "--attempts": attempts = int.Parse(args[++i]); break;
        case "--questions": questions = int.Parse(args[++i]); break;
        case "--runs": runs = int.Parse(args[++i]); break;
        case "--postgres": postgres = args[++i]; break;
    }

var dir = Path.Combine(Path.GetTempPath(), "qorv-bench-results-" + Guid.NewGuid().ToString("N"));
var options = new ServerStartOptions { DataDirectory = dir, Urls = "http://127.0.0.1:0", Seed = false };
if (postgres is not null)
{
    options.DatabaseProvider = "Postgres";
    // A trailing semicolon is trimmed so the database name can be appended as one more setting.
    // Each run gets its own name of 51 characters, within PostgreSQL's 63-byte limit for
    // identifiers.
    options.ConnectionString = $"{postgres.TrimEnd(';')};Database=qorv_bench_results_{Guid.NewGuid():N}";
}
await using var server = await ServerHost.StartAsync(options);
Console.WriteLine($"Results benchmark on {(postgres is null ? "SQLite" : "PostgreSQL")}, {Environment.ProcessorCount} cores, " +
                  $"{attempts:N0} attempts of {questions} questions");
// Started after the server is up, so the "data written" time covers the accounts, the rows and the
// checkpoint, but not the server's start.
var clock = Stopwatch.StartNew();
int paperId;
using (var scope = server.Services.CreateScope())
{
    var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
    // SignInAsync posts this same password for both accounts; change it in all three places
    // together.
    await scope.ServiceProvider.GetRequiredService<StaffAccounts>().AddAsync(db, Actor.CommandLine, "bench", "bench", StaffRoles.Admin,
        "Bench@Console1", CancellationToken.None);
    paperId = await Generate.SchoolAsync(db, attempts, questions);
    // A teacher of two of the 40 classes: their pages count their classes' attempts only.
    var teacher = await scope.ServiceProvider.GetRequiredService<StaffAccounts>().AddAsync(db, Actor.CommandLine, "teacher", "teacher",
        StaffRoles.Teacher, "Bench@Console1", CancellationToken.None);
    // Ids 1 and 2 rely on a new database numbering its classes from 1, as does the class=1 page
    // below. With 10,000 attempts over 40 classes, each class has 250, so this teacher has 500.
    db.StaffClass.AddRange(new StaffClass { staffId = teacher.id, classId = 1 }, new StaffClass { staffId = teacher.id, classId = 2 });
    await db.SaveChangesAsync();
    // Half a million rows written at once sit in SQLite's write-ahead log until a checkpoint moves them into the
    // database file; a school's attempts, stored over weeks, are long checkpointed. Read from where they would be.
    if (postgres is null) await db.Database.ExecuteSqlRawAsync("PRAGMA wal_checkpoint(TRUNCATE)");
    // Half a million rows written at once sit in SQLite's write-ahead log until a checkpoint moves them into the
    // database file; a school's attempts, stored over weeks, are long checkpointed. Read from where they would be.
    if (postgres is null) await db.Database.ExecuteSqlRawAsync("PRAGMA wal_checkpoint(TRUNCATE)");
}
Console.WriteLine($"data written in {clock.Elapsed.TotalSeconds:0.0} s");

// Each client has its own cookie container, so the two sessions don't mix.
using var admin = await SignInAsync(server.BaseAddress);
using var teacherSession = await SignInAsync(server.BaseAddress, "teacher");
var pages = new (string name, string path, HttpClient who)[]
{
    ("results page (figures, histogram, classes, first page of attempts)", $"/admin/results/papers/{paperId}", admin),
    ("results page sorted by score, page 200", $"/admin/results/papers/{paperId}?sort=-score&page=200", admin),
    ("item analysis", $"/admin/results/papers/{paperId}/items", admin),
    ("results page of one class", $"/admin/results/papers/{paperId}?class=1", admin),
    ("results page as a teacher of 2 classes", $"/admin/results/papers/{paperId}", teacherSession),
    ("item analysis as a teacher of 2 classes", $"/admin/results/papers/{paperId}/items", teacherSession),
};
foreach (var (name, path, who) in pages)
{
    await GetAsync(who, path); // warm
    var times = new List<double>();
    for (var i = 0; i < runs; i++)
    {
        var t = Stopwatch.GetTimestamp();
        await GetAsync(who, path);
        times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    }
    times.Sort();
    // The list is sorted, so the ends are the minimum and maximum. With 11 runs the median is
    // index 5; an even count takes the upper of the two middle values.
    Console.WriteLine($"{name}: median {times[times.Count / 2]:0.0} ms (min {times[0]:0.0}, max {times[^1]:0.0}, {runs} runs)");
}

// The export: the time to the last byte, and the server's memory (this process: the server runs in it) above what it
// held before, sampled every 10 ms.
var exportTimes = new List<double>();
long peakGrowth = 0, size = 0;
// At least three exports; the default 11 runs give 5.
for (var i = 0; i < Math.Max(3, runs / 2); i++)
{
    // The second collection frees objects whose finalizers ran after the first, so leftovers of
    // the page runs or the previous export don't raise the starting level.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    using var self = Process.GetCurrentProcess();
    self.Refresh();
    var before = self.WorkingSet64;
    var peak = before;
    using var stop = new CancellationTokenSource();
    // Only the sampler writes peak while it runs; the main flow reads it after awaiting the
    // sampler, so the two never touch it at once. Refresh is needed on each pass because Process
    // keeps the figures it read before.
    var sampler = Task.Run(async () =>
    {
        while (!stop.IsCancellationRequested)
        {
            self.Refresh();
            peak = Math.Max(peak, self.WorkingSet64);
            await Task.Delay(10);
        }
    });
    var t = Stopwatch.GetTimestamp();
    // ResponseHeadersRead hands over the body as a stream. Otherwise HttpClient would buffer the
    // whole file in this process, and the client's copy would be counted as the server's memory.
    using (var reply = await admin.GetAsync($"/admin/results/papers/{paperId}/export", HttpCompletionOption.ResponseHeadersRead))
    {
        if (reply.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException("export answered " + reply.StatusCode);
        await using var body = await reply.Content.ReadAsStreamAsync();
        var buffer = new byte[1 << 16];
        long n = 0;
        int read;
        while ((read = await body.ReadAsync(buffer)) > 0) n += read; // read and dropped: the client holds nothing
        size = n;
    }
    // Taken before the sampler is stopped, so its last 10 ms delay isn't part of the export's
    // time.
    exportTimes.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    await stop.CancelAsync();
    await sampler;
    // Keeps the largest growth of the runs, while size holds just the last run's bytes.
    peakGrowth = Math.Max(peakGrowth, peak - before);
}
exportTimes.Sort();
Console.WriteLine($"export ({size / 1024:N0} KB): median {exportTimes[exportTimes.Count / 2] / 1000:0.00} s (min {exportTimes[0] / 1000:0.00}, " +
                  $"max {exportTimes[^1] / 1000:0.00}, {exportTimes.Count} runs); process memory above its level before the export: " +
                  $"at most {peakGrowth / 1024.0 / 1024:0} MB");
// The same export from the command line (in this process, over the same database).
{
    var file = Path.Combine(dir, "export.xlsx");
    var cli = new List<string> { "export", "results", paperId.ToString(), file, "--data-dir", dir };
    if (options.DatabaseProvider is { } provider) cli.AddRange(["--database-provider", provider]);
    if (options.ConnectionString is { } cs) cli.AddRange(["--connection-string", cs]);
    var t = Stopwatch.GetTimestamp();
    // Normal output is dropped and errors still reach the console; a non-zero code ends the run.
    var code = await ServerCommands.RunAsync([.. cli], TextReader.Null, TextWriter.Null, Console.Error);
    if (code != 0) throw new InvalidOperationException("export results answered " + code);
    Console.WriteLine($"export results from the command line: {Stopwatch.GetElapsedTime(t).TotalSeconds:0.00} s (the server's start included)");
}
// A folder that can't be deleted because of an I/O error doesn't fail a finished benchmark.
if (args.Contains("--keep")) Console.WriteLine($"data kept in {dir}");
else try { Directory.Delete(dir, recursive: true); } catch (IOException) { }

static async Task GetAsync(HttpClient http, string path)
{
    // The body is read to its end before the status is checked, so a caller's timing includes the
    // last byte. Redirects aren't followed, so being sent elsewhere counts as a failure.
    using var reply = await http.GetAsync(path);
    await reply.Content.ReadAsByteArrayAsync();
    if (reply.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"{path} answered {reply.StatusCode}");
}

static async Task<HttpClient> SignInAsync(Uri address, string account = "bench")
{
    // Redirects stay visible because a 302 is how SignInAsync recognises success. The container
    // carries the cookies of the first GET into the POST and the session into later requests.
    var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false })
    {
        BaseAddress = address, Timeout = TimeSpan.FromMinutes(5),
    };
    // The form's hidden token has to be fetched first, as it is posted back with the account and
    // password.
    var token = Regex.Match(await http.GetStringAsync("/admin"), "name=\"__form\" type=\"hidden\" value=\"([^\"]+)\"").Groups[1].Value;
    using var reply = await http.PostAsync("/admin", new FormUrlEncodedContent(new Dictionary<string, string>
    {
        ["account"] = account, ["password"] = "Bench@Console1", ["__form"] = token,
    }));
    if (reply.StatusCode != HttpStatusCode.Redirect) throw new InvalidOperationException("sign-in failed: " + reply.StatusCode);
    return http;
}

/// <summary>The school: 40 classes, one student per attempt, one paper of 2-point questions (pass mark 60 % of the
/// total), each attempt graded from the student's ability and the question's difficulty (some left blank).</summary>
internal static class Generate
{
    /// <summary>
    /// Saves in stages because later rows store ids the database gave to earlier ones: classes
    /// before students, paper and questions before their links, attempts before answers. Returns
    /// the paper's id.
    /// </summary>
    public static async Task<int> SchoolAsync(LearnDbContext db, int attempts, int questions)
    {
        var now = new DateTime(2027, 1, 4, 8, 0, 0);
        var classes = Enumerable.Range(1, 40).Select(i => new ClassInfo { name = $"基准{i:00}班" }).ToList();
        db.ClassInfo.AddRange(classes);
        await db.SaveChangesAsync();
        // Student i makes attempt i; i % 40 deals the students out evenly over the classes.
        var students = Enumerable.Range(0, attempts).Select(i => new Student
        {
            account = $"b{i}", studentNum = $"B{i:000000}", name = $"学生{i}", className = classes[i % 40].id, className1 = classes[i % 40].name,
            grade = "2027级", delFlag = "0", createTime = now, modifyTime = now,
        }).ToList();
        db.Student.AddRange(students);
        var bank = Enumerable.Range(1, questions).Select(i => new QuestionBank
        {
            questionType = "1", questionStem = $"第{i}题：以下哪一项是正确的？", optionA = "甲", optionB = "乙", optionC = "丙", optionD = "丁", answer = "A",
            score = 2, delFlag = "0", availableFlag = "1",
        }).ToList();
        db.QuestionBank.AddRange(bank);
        // Integer arithmetic rounds the pass mark down: 50 questions give 100 points and a mark of
        // 60, while 7 questions give 14 points and 84 / 10 = 8.
        var paper = new ExaminationPaper
        {
            examinationName = "基准试卷", totalScore = questions * 2, passScore = questions * 2 * 6 / 10, totalNum = questions, delFlag = 0,
            createTime = now, modifyTime = now, examinationTimeStart = now, examinationTimeEnd = now.AddDays(30), type = "2",
        };
        db.ExaminationPaper.Add(paper);
        await db.SaveChangesAsync();
        db.TestQuestion.AddRange(bank.Select((q, i) => new TestQuestion { examinationPaperId = paper.id, questionBankId = q.id, fraction = 2, sort = i + 1 }));
        await db.SaveChangesAsync();
        // Stops tracking the saved rows, so later saves don't scan them. The lists still hold the
        // objects with their ids.
        db.ChangeTracker.Clear();

        // The order of the draws is part of the data: adding or moving one changes the answers and
        // scores that follow.
        var random = new Random(7);
        var difficulty = bank.Select(_ => random.NextDouble() * 2 - 1).ToArray();
        // Held in memory because an answer row needs its attempt's id, and the attempt's row needs
        // the score of its answers first.
        var answers = new string?[attempts, questions];
        var exams = new List<Examination>(attempts);
        for (var a = 0; a < attempts; a++)
        {
            var ability = random.NextDouble() * 3 - 1;
            var score = 0;
            for (var q = 0; q < questions; q++)
            {
                // Logistic curve: equal ability and difficulty give 0.5, and ability 1 against
                // difficulty 0 gives about 0.88. Ability lies from -1 up to 2, difficulty from -1
                // up to 1.
                var p = 1 / (1 + Math.Exp(-(ability - difficulty[q]) * 2));
                var roll = random.NextDouble();
                // One roll decides everything: below 0.03 is blank, from there up to p is right,
                // the rest is B, C or D. At p = 0.88 about 85 % are right; where p is under 0.03,
                // none are.
                answers[a, q] = roll < 0.03 ? null : roll < p ? "A" : "BCD"[random.Next(3)].ToString();
                if (answers[a, q] == "A") score += 2;
            }
            // Attempts are 7 s apart, so 10,000 of them span about 19 hours, inside the paper's 30
            // days.
            var at = now.AddSeconds(a * 7);
            exams.Add(new Examination
            {
                type = "2", completeFlag = "0", paperId = paper.id, studentId = students[a].id, studentName = students[a].name,
                studentNum = students[a].studentNum, className = students[a].className1, examinationName = paper.examinationName, testScore = score,
                passFlag = score >= paper.passScore ? 1 : 0, minuteTime = 10 + random.Next(40), createTime = at, modifyTime = at,
                startCreateTime = at, endCreateTime = at, examinationMode = 2,
            });
        }
        db.Examination.AddRange(exams);
        await db.SaveChangesAsync();
        db.ChangeTracker.Clear();

        // The answers: 500,000 rows in multi-row INSERTs in one transaction (the same text on both databases).
        await using var tx = await db.Database.BeginTransactionAsync();
        var connection = db.Database.GetDbConnection();
        // A full statement binds 6 values a row plus the shared time, 3,001 in all. Raising this
        // is bounded by the parameter limits, 32,766 by default in SQLite and 65,535 in
        // PostgreSQL.
        const int perStatement = 500;
        var rows = new List<(int exam, int question, string? answer, int sort)>(perStatement);
        for (var a = 0; a < attempts; a++)
            for (var q = 0; q < questions; q++)
            {
                rows.Add((exams[a].id, bank[q].id, answers[a, q], q + 1));
                // InsertAsync empties the list, so the next batch starts from zero.
                if (rows.Count == perStatement) await InsertAsync(connection, tx.GetDbTransaction(), rows, now);
            }
        // Writes a last batch of under 500 rows. The default 500,000 rows fill 1,000 statements
        // exactly and leave none.
        if (rows.Count > 0) await InsertAsync(connection, tx.GetDbTransaction(), rows, now);
        await tx.CommitAsync();
        return paper.id;
    }

    private static async Task InsertAsync(DbConnection connection, DbTransaction tx, List<(int exam, int question, string? answer, int sort)> rows,
        DateTime now)
    {
        await using var cmd = connection.CreateCommand();
        // The command is made on the raw connection, outside Entity Framework, so it has to be
        // given the open transaction itself.
        cmd.Transaction = tx;
        var values = new List<string>(rows.Count);
        void Add(string name, object? value)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // A blank answer is null in C#, but ADO.NET expects DBNull for a database NULL.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        // Bound once and used for both times of each row, which saves two parameters a row.
        Add("@now", now);
        for (var i = 0; i < rows.Count; i++)
        {
            var (exam, question, answer, sort) = rows[i];
            values.Add($"(@e{i}, @q{i}, @a{i}, @c{i}, @now, 0, @now, 0, @f{i}, @s{i})");
            Add($"@e{i}", exam);
            Add($"@q{i}", question);
            Add($"@a{i}", answer);
            Add($"@c{i}", answer == "A" ? "1" : "0");
            // Same 2 points as the score added up in SchoolAsync, so an attempt's fractions sum to
            // its testScore. A blank counts as wrong, with 0.
            Add($"@f{i}", answer == "A" ? 2 : 0);
            Add($"@s{i}", sort);
        }
        // The quotes keep the mixed-case names, which PostgreSQL would otherwise fold to lower
        // case.
        cmd.CommandText = "INSERT INTO \"ExaminationResult\" (\"examinationId\", \"examinationQuestionId\", \"answer\", \"correctFlag\", " +
                          "\"createTime\", \"createBy\", \"modifyTime\", \"modifyBy\", \"fraction\", \"sort\") VALUES " + string.Join(", ", values);
        await cmd.ExecuteNonQueryAsync();
        rows.Clear();
    }
}
