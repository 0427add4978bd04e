/*
 * Exercises FileDataBase with ApplicationState records against real files in a temporary folder.
 * The tests write either through Set or directly to StatePath, then read through Get, which covers
 * missing, stored, hand-edited and malformed files.
 */
using Qorv.Framework;

namespace Qorv.Learn.Tests.Startup;

[Collection(StartupCollection.Name)]
public sealed class ApplicationStateStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so every run gets its own
    /// empty folder and no state file leaks into another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qorv-state-" + Guid.NewGuid().ToString("N"));
    private readonly FileDataBase _db;

    public ApplicationStateStoreTests()
    {
        Directory.CreateDirectory(_dir);
        _db = new FileDataBase(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private string StatePath => Path.Combine(_dir, "ApplicationState");

    /// <summary>
    /// A missing file gives null, not an empty list, so the caller has to supply the default record
    /// itself.
    /// </summary>
    [Fact]
    public void A_missing_file_gives_nothing_and_a_new_record_has_the_defaults()
    {
        Assert.Null(_db.Get<ApplicationState>());
        var s = new ApplicationState();
        Assert.Equal((false, "127.0.0.1", 20300, "http://127.0.0.1:20300"), (s.isAgreeLicenses, s.DomainIP, s.Port, s.BaseUrl));
    }

    [Fact]
    public void A_stored_record_reads_back_from_the_file_named_after_its_type()
    {
        Assert.True(_db.Set(new ApplicationState { isAgreeLicenses = true, Domain = "learn.example", DomainIP = "10.0.0.5", Port = 8081 }));

        var back = Assert.Single(_db.Get<ApplicationState>()!);
        Assert.Equal((true, "learn.example", "10.0.0.5", 8081), (back.isAgreeLicenses, back.Domain, back.DomainIP, back.Port));
        Assert.True(File.Exists(StatePath));
        // No temporary file may be left beside the stored one once Set has returned.
        Assert.False(File.Exists(StatePath + ".tmp"));
    }

    /// <summary>
    /// Numbers and booleans may be quoted, a number may stand for a string or a boolean, names
    /// match in any case, and comments and trailing commas are accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"Port\":\"20301\",\"DomainIP\":\"192.168.1.2\"}", 20301, "192.168.1.2", false)]
    [InlineData("{\"port\":20302,\"domainip\":10,\"isAgreeLicenses\":1}", 20302, "10", true)]
    [InlineData("{ \"isAgreeLicenses\": \"true\", // written by hand\n \"Port\": 20303, }", 20303, "127.0.0.1", true)]
    public void Hand_written_files_are_read_leniently(string json, int port, string ip, bool agreed)
    {
        File.WriteAllText(StatePath, json);
        var s = Assert.Single(_db.Get<ApplicationState>()!);
        Assert.Equal((port, ip, agreed), (s.Port, s.DomainIP, s.isAgreeLicenses));
    }

    /// <summary>
    /// Covers truncated JSON, plain text, valid JSON that is not an object, and a value that cannot
    /// become a number.
    /// </summary>
    [Theory]
    [InlineData("{\"Port\": 20300")]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"Port\":\"abc\"}")]
    public void A_malformed_file_is_reported_and_kept_aside_and_gives_nothing(string content)
    {
        File.WriteAllText(StatePath, content);
        // Capturing starts before the read, since the error is logged during Get.
        using var log = FrameworkLog.Capture();

        Assert.Null(_db.Get<ApplicationState>());

        var error = Assert.Single(log.Errors);
        Assert.Contains(StatePath, error);
        Assert.False(File.Exists(StatePath));
        // The ending after "bad-" varies, so the file is found by pattern; exactly one must exist.
        var aside = Assert.Single(Directory.GetFiles(_dir, "ApplicationState.bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // writing the settings again leaves the bad file where it was put
        _db.Set(new ApplicationState());
        Assert.Equal(content, File.ReadAllText(aside));
    }
}
