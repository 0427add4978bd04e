/*
 * Times question imports on generated data: the builders below make a GIFT text, a sheet of mixed
 * kinds and a sheet whose cells name pictures in a zip. RunAsync starts one server and runs the
 * measurements one after another against its database. MeasureAsync calls the parser and the
 * importer directly, while CommandAsync runs the command-line entry point on a file on disk. Both
 * build a bank name from the label and the run number, and throw when a question is left out, so a
 * printed median stands for full imports.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Admin;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Import;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;

/// <summary>
/// "--questions [--count N] [--runs N] [--postgres CONNECTION]": a GIFT file and a question sheet (.xlsx) of N questions
/// (5,000), and a sheet of N/5 line connections naming N/50 pictures of a zip, each read and imported into a new bank of a real server's database (127.0.0.1, a fresh SQLite file) through
/// the importer the page and the command line share: the dry run (read, check against the bank) and the import (read,
/// check again, one transaction). Prints each run and the medians.
/// </summary>
internal static class QuestionImportBench
{
    public static async Task RunAsync(string[] args)
    {
        var count = 5_000;
        var runs = 5;
        string? postgres = null;
        // Steps by one, so the valueless --questions may stand anywhere among the options.
        for (var i = 0; i < args.Length - 1; i++)
            switch (args[i])
            {
                case "--count": count = int.Parse(args[i + 1]); break;
                case "--runs": runs = int.Parse(args[i + 1]); break;
                case "--postgres": postgres = args[i + 1]; break;
            }
        var dir = Path.Combine(Path.GetTempPath(), "qorv-bench-questions-" + Guid.NewGuid().ToString("N"));
        var options = new ServerStartOptions { DataDirectory = dir, Urls = "http://127.0.0.1:0", Seed = false };
        if (postgres is not null)
        {
            options.DatabaseProvider = "Postgres";
            options.ConnectionString = $"{postgres.TrimEnd(';')};Database=qorv_bench_questions_{Guid.NewGuid():N}";
        }
        await using var server = await ServerHost.StartAsync(options);
        try
        {
            Console.WriteLine($"Question import benchmark on {(postgres is null ? "SQLite" : "PostgreSQL")}, {Environment.ProcessorCount} cores, {count:N0} questions, {runs} runs");
            var gift = Encoding.UTF8.GetBytes(Gift(count));
            var sheet = Spreadsheets.Write(QuestionSheet.Columns, SheetRows(count));
            Console.WriteLine($"GIFT file: {gift.Length / 1024:N0} KB, sheet: {sheet.Length / 1024:N0} KB");
            await MeasureAsync(server, "GIFT", gift, "题目.gift", count, runs);
            await MeasureAsync(server, "xlsx", sheet, "题目.xlsx", count, runs);
            // The default 5,000 gives 1,000 rows over 100 pictures. Keep count at 50 or more: from
            // 5 to 49 there are rows but no pictures, and the modulo in PictureSheet divides by
            // zero.
            var (pictureSheet, zip) = PictureSheet(count / 5, count / 50);
            Console.WriteLine($"sheet with pictures: {count / 5:N0} line connections naming {count / 50:N0} pictures (zip {zip.Length / 1024:N0} KB)");
            await MeasureAsync(server, "xlsx+zip", pictureSheet, "题目.xlsx", count / 5, runs, zip);
            await CommandAsync(options, dir, "GIFT", gift, "题目.gift", runs);
            await CommandAsync(options, dir, "xlsx", sheet, "题目.xlsx", runs);
        }
        finally
        {
            // Runs before the server is disposed, since that is declared outside the try, so files
            // may still be open and an IOException is ignored.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task MeasureAsync(RunningServer server, string label, byte[] file, string name, int count, int runs, byte[]? zip = null)
    {
        var settings = server.Services.GetRequiredService<ConsoleSettings>();
        var dry = new List<double>();
        var import = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            using var scope = server.Services.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            var importer = scope.ServiceProvider.GetRequiredService<QuestionImport>();
            // Label and run number make the bank name new, so the check meets no questions from an
            // earlier run.
            var bank = $"基准{label}{run}";

            var clock = Stopwatch.StartNew();
            var (read, error) = QuestionSource.Parse(file, name, zip, settings, 10 * 1024 * 1024);
            if (read is null) throw new InvalidOperationException(error);
            var check = await importer.RunAsync(db, Actor.CommandLine, read, bank, name, dryRun: true, CancellationToken.None);
            dry.Add(clock.Elapsed.TotalSeconds);

            // The file is parsed a second time so that the import figure covers reading, checking
            // and writing from the start. The dry run has to come first, while the bank is still
            // empty.
            clock.Restart();
            (read, _) = QuestionSource.Parse(file, name, zip, settings, 10 * 1024 * 1024);
            var done = await importer.RunAsync(db, Actor.CommandLine, read!, bank, name, dryRun: false, CancellationToken.None, zip);
            import.Add(clock.Elapsed.TotalSeconds);
            // The dry run reports in Imported what it would import, so both figures must equal
            // count; the message shows the first line left out.
            if (check.Imported != count || done.Imported != count)
                throw new InvalidOperationException($"{label}: {check.Imported}/{done.Imported} of {count} imported ({done.Lines.FirstOrDefault(l => !l.Imported)})");
            Console.WriteLine($"  {label} run {run + 1}: dry run {dry[^1]:F2} s, import {import[^1]:F2} s");
        }
        Console.WriteLine($"{label}, {count:N0} questions: dry run (read, check) median {Median(dry):F2} s; import (read, check, one transaction) median {Median(import):F2} s   (target ≤ 5 s)");
    }

    /// <summary>The whole command "import questions FILE --bank NAME" (opening the database included), in this process.</summary>
    private static async Task CommandAsync(ServerStartOptions options, string dir, string label, byte[] file, string name, int runs)
    {
        var path = Path.Combine(dir, name);
        await File.WriteAllBytesAsync(path, file);
        var times = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            List<string> command = ["import", "questions", path, "--bank", $"命令行{label}{run}", "--data-dir", dir];
            // The command opens the database itself, so it needs the provider and connection
            // string the server was started with; RunAsync sets the two together, hence the
            // null-forgiving operator.
            if (options.DatabaseProvider is { } provider) command.AddRange(["--database-provider", provider, "--connection-string", options.ConnectionString!]);
            var output = new StringWriter();
            var clock = Stopwatch.StartNew();
            var code = await ServerCommands.RunAsync([.. command], TextReader.Null, output, TextWriter.Null);
            times.Add(clock.Elapsed.TotalSeconds);
            // TrimEnd drops the final line break, so the last piece of the split is the summary
            // line. It has to end in exactly "skipped 0"; "skipped 10" does not match.
            var last = output.ToString().TrimEnd().Split('\n')[^1];
            if (code != 0 || !last.EndsWith("skipped 0", StringComparison.Ordinal)) throw new InvalidOperationException($"{label}: exit {code}, {last}");
        }
        Console.WriteLine($"{label}, command line (import questions FILE, opening the database included): median {Median(times):F2} s");
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy, so the caller's list keeps its run order. Five values give the one at
        // index 2; 1, 2, 3, 4 give (2 + 3) / 2 = 2.5. An empty list throws, so runs must be at
        // least 1.
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>The four kinds in turn, a category every 500 questions, titles, feedback, comments.</summary>
    private static string Gift(int count)
    {
        var text = new StringBuilder("// 基准题库\n\n");
        for (var i = 0; i < count; i++)
        {
            if (i % 500 == 0) text.Append($"$CATEGORY: $course$/top/第{i / 500 + 1}章\n\n");
            // Doubled braces print as single ones, which GIFT wants around the answers: = marks a
            // right answer, ~ a wrong or weighted one, # feedback. The number in the text keeps
            // the questions distinct.
            text.Append((i % 4) switch
            {
                0 => $"::第{i}题::第 {i} 题：发现火情后应拨打的电话是？{{=119#正确 ~110 ~120 ~122####火警电话是 119。}}\n\n",
                1 => $"第 {i} 题：火场逃生的正确做法有？{{~%50%用湿毛巾捂住口鼻 ~%50%低姿前行 ~%-100%乘坐电梯}}\n\n",
                2 => $"第 {i} 题：油锅起火可以直接用水浇灭。{{F#会使油火飞溅。}}\n\n",
                _ => $"第 {i} 题：我国的火警电话是{{=119}}。\n\n",
            });
        }
        return text.ToString();
    }

    /// <summary>Line connections of three picture rows each, the pictures (96×96 PNG) taken in turn from a zip.</summary>
    private static (byte[] sheet, byte[] zip) PictureSheet(int rows, int pictures)
    {
        using var output = new MemoryStream();
        // The archive is closed at the end of this statement, before output.ToArray(), because
        // disposing it writes the zip's central directory; without that the bytes are not a
        // readable zip.
        using (var archive = new System.IO.Compression.ZipArchive(output, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
            for (var p = 0; p < pictures; p++)
            {
                using var bitmap = new SkiaSharp.SKBitmap(96, 96);
                bitmap.Erase(new SkiaSharp.SKColor((byte)p, (byte)(p * 7), 200));
                using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
                using var png = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
                using var entry = archive.CreateEntry($"p{p}.png").Open();
                png.SaveTo(entry);
            }
        // Row i names three neighbouring pictures and wraps round: with 100 pictures, row 98 names
        // p98, p99 and p0. Empty strings hold the places of unused columns.
        var sheet = Spreadsheets.Write(QuestionSheet.Columns, Enumerable.Range(0, rows).Select(i => (IReadOnlyList<string>)
            ["连线题", $"第 {i} 题：将标志与含义连线。", $"p{i % pictures}.png", $"p{(i + 1) % pictures}.png", $"p{(i + 2) % pictures}.png", "", "",
                "A:禁止吸烟,B:当心触电,C:安全出口", "", "3"]));
        return (sheet, output.ToArray());
    }

    private static IEnumerable<IReadOnlyList<string>> SheetRows(int count)
    {
        // Rows are built as the writer enumerates them. A choice question's answer cell names
        // options by letter, so B in the first kind is the second option, 119; empty strings keep
        // the ten cells aligned with the columns.
        for (var i = 0; i < count; i++)
            yield return (i % 4) switch
            {
                0 => ["单选题", $"第 {i} 题：发现火情后应拨打的电话是？", "110", "119", "120", "122", "", "B", "火警电话是 119。", "2"],
                1 => ["多选题", $"第 {i} 题：下列属于个人防护用品的有？", "安全帽", "防护手套", "手机", "护目镜", "", "ABD", "", "3"],
                2 => ["判断题", $"第 {i} 题：油锅起火可以直接用水浇灭。", "", "", "", "", "", "错", "会使油火飞溅。", ""],
                _ => ["填空题", $"第 {i} 题：火警电话是（），急救电话是（）。", "", "", "", "", "", "119|120", "", "2"],
            };
    }
}
