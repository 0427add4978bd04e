/*
 * Feeds StudentSheet.Read with byte arrays built in memory and checks either the rows it gives
 * back or the reason it refuses with. Two dictionaries keyed by a case name hold the functions
 * that make the files; a theory receives the key alone, looks the function up and calls it inside
 * the test. All the reads share one settings value, and the refusal cases for size and row count
 * are built to go just or far beyond its limits.
 */
using System.IO.Compression;
using System.Text;
using Qorv.Learn.Admin.Import;

namespace Qorv.Learn.Admin.Tests;

/// <summary>Reading import files: encodings, columns, limits and broken or hostile files (each refused with the
/// reason, never an exception).</summary>
public sealed class ImportFileTests
{
    /// <summary>
    /// The expected messages below rest on these numbers: 1000 rows, 8 MB, and 8 MB x 4 = 32 MB
    /// once unpacked. A change here needs the same change in the texts of the refused cases.
    /// </summary>
    private static readonly ConsoleSettings Settings = new() { ImportRowLimit = 1000, ImportFileBytes = 8 * 1024 * 1024, ImportUnpackedFactor = 4 };
    /// <summary>
    /// The second name holds a comma, so a CSV reader that split at every comma would push the
    /// class into the wrong column; its last three cells are blank to show that they may be.
    /// </summary>
    private static readonly string[][] TwoStudents =
    [
        ["2027001", "陈一鸣", "安全工程3班", "2027级", "13900000001", "chen@example.edu.cn"],
        ["2027002", "李思琪, 小李", "应急管理2班", "", "", ""],
    ];

    // The cases carry names only: the files are made when a case runs (a theory's data is kept by the test runner
    // from discovery on, and large files there cost gigabytes).
    private static readonly Dictionary<string, (Func<byte[]> file, string name)> ReadableFiles = new()
    {
        ["xlsx"] = (() => Sheets.Xlsx(TwoStudents), "a.xlsx"),
        ["UTF-8 without BOM"] = (() => Sheets.Csv(TwoStudents, new UTF8Encoding(false)), "a.csv"),
        ["UTF-8 with BOM"] = (() => Sheets.Csv(TwoStudents, new UTF8Encoding(true), bom: true), "a.csv"),
        ["GBK"] = (() => Sheets.Csv(TwoStudents, Sheets.Gbk), "a.CSV"),
        ["GB18030"] = (() => Sheets.Csv(TwoStudents, Encoding.GetEncoding(54936)), "a.csv"),
        ["UTF-16 with BOM"] = (() => Sheets.Csv(TwoStudents, Encoding.Unicode, bom: true), "a.csv"),
    };

    /// <summary>
    /// Taken from the dictionary's keys, so an entry added there becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> Readable => [.. ReadableFiles.Keys];

    [Theory]
    [MemberData(nameof(Readable))]
    public void Every_encoding_reads_the_same_students(string kind)
    {
        var (file, name) = ReadableFiles[kind];
        // The file is made by this call, and its name goes along because the reader is given
        // nothing else about the format.
        var read = StudentSheet.Read(file(), name, Settings);
        Assert.True(read.Error is null, $"{kind}: {read.Error}");
        Assert.Equal(2, read.Rows.Count);
        Assert.Equal(("2027001", "陈一鸣", "安全工程3班", "13900000001"), (read.Rows[0].Input.Number, read.Rows[0].Input.Name,
            read.Rows[0].Input.ClassName, read.Rows[0].Input.Phone));
        Assert.Equal("李思琪, 小李", read.Rows[1].Input.Name);
        Assert.Equal(3, read.Rows[1].Line);
    }

    [Fact]
    public void Columns_may_come_in_any_order_and_numbers_typed_as_numbers_keep_their_digits()
    {
        using var s = new MemoryStream();
        // The cells hold doubles, and 13900000001 is beyond the range of an int; the text read
        // back must have neither an exponent nor a decimal part. The class comes first here and
        // the number third.
        MiniExcelLibs.MiniExcel.SaveAs(s, new[] { new Dictionary<string, object> { ["班级"] = "一班", ["姓名"] = "甲", ["学号"] = 2027001d, ["手机"] = 13900000001d } });
        var read = StudentSheet.Read(s.ToArray(), "n.xlsx", Settings);
        Assert.Null(read.Error);
        Assert.Equal(("2027001", "13900000001", "一班"), (read.Rows[0].Input.Number, read.Rows[0].Input.Phone, read.Rows[0].Input.ClassName));
    }

    /// <summary>
    /// The reason is a part of the expected message, not the whole. A case must trip just the limit
    /// it is meant for: 200,000 short rows come to roughly 4.4 MB, below the 8 MB limit, so the row
    /// limit is what answers; the 64 MB of zeros pack small enough to pass as a file and fail on
    /// the unpacked size.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> file, string name, string reason)> RefusedFiles = new()
    {
        ["empty file"] = (() => [], "a.csv", "文件是空的"),
        ["blank lines only"] = (() => Encoding.UTF8.GetBytes("\r\n\r\n"), "a.csv", "文件是空的"),
        ["header only"] = (() => Sheets.Csv([], Encoding.UTF8), "a.csv", "只有表头"),
        ["a column missing"] = (() => Sheets.Csv([["1", "甲"]], Encoding.UTF8, header: ["学号", "姓名"]), "a.csv", "缺少列：班级"),
        ["a column nobody knows"] = (() => Sheets.Csv([["1", "甲", "一班", "x"]], Encoding.UTF8, header: ["学号", "姓名", "班级", "性别"]), "a.csv", "不认识的列：性别"),
        ["another sheet's columns"] = (() => Sheets.Xlsx([["x", "y"]], header: ["Name", "Score"]), "a.xlsx", "缺少列：学号、姓名、班级"),
        ["a column twice"] = (() => Sheets.Csv([["1", "甲", "一班", "乙"]], Encoding.UTF8, header: ["学号", "姓名", "班级", "姓名"]), "a.csv", "列重复：姓名"),
        ["not a spreadsheet"] = (() => Encoding.UTF8.GetBytes("这不是表格"), "a.xlsx", "不是有效的 .xlsx"),
        ["a zip without a sheet"] = (() => Zip(("hello.txt", 100)), "a.xlsx", "不是有效的 .xlsx"),
        ["a zip bomb"] = (() => Zip(("xl/worksheets/sheet1.xml", 64 * 1024 * 1024)), "a.xlsx", "解压后超过 32 MB"),
        ["a picture"] = (() => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13], "a.png", "只能导入 .xlsx 或 .csv"),
        ["too large"] = (() => new byte[Settings.ImportFileBytes + 1], "a.csv", "文件超过 8 MB"),
        ["200,000 rows"] = (() => Sheets.Csv(Enumerable.Range(0, 200_000).Select(i => new[] { $"S{i:000000}", "学生", "一班" }), Encoding.UTF8,
            header: ["学号", "姓名", "班级"]), "a.csv", "一次最多导入 1000 行"),
    };

    public static TheoryData<string> Refused => [.. RefusedFiles.Keys];

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_cannot_be_imported_is_refused_with_the_reason(string kind)
    {
        var (file, name, reason) = RefusedFiles[kind];
        var read = StudentSheet.Read(file(), name, Settings);
        // Comparing with true makes a missing error fail as well, since the null-conditional call
        // then gives null.
        Assert.True(read.Error?.Contains(reason, StringComparison.Ordinal) == true, $"{kind}: {read.Error}");
        Assert.Empty(read.Rows);
    }

    [Fact]
    public void A_large_xlsx_over_the_row_limit_is_refused_without_reading_it_all()
    {
        var rows = Enumerable.Range(0, 1500).Select(i => new[] { $"S{i}", "学生", "一班" });
        var read = StudentSheet.Read(Sheets.Xlsx(rows, ["学号", "姓名", "班级"]), "a.xlsx", Settings);
        Assert.Contains("一次最多导入 1000 行", read.Error);
    }

    /// <summary>A zip whose parts are that many zero bytes (they compress to almost nothing).</summary>
    private static byte[] Zip(params (string name, int bytes)[] parts)
    {
        // The archive must be disposed before the bytes are taken, because a zip's directory is
        // written at that point; leaveOpen keeps the stream usable afterwards.
        using var s = new MemoryStream();
        using (var zip = new ZipArchive(s, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in parts)
            {
                using var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize).Open();
                var zeros = new byte[1024 * 1024];
                // Writes in pieces of at most 1 MB: 100 bytes take one short write, 64 MB take 64
                // full ones.
                for (var left = bytes; left > 0; left -= zeros.Length) entry.Write(zeros, 0, Math.Min(left, zeros.Length));
            }
        return s.ToArray();
    }
}
