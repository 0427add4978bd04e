/*
 * Runs drive scripts through DriveScript and DriveRunner against a headless client and a real
 * server. DriveScript turns text into numbered steps, and DriveRunner carries them out on the
 * client, writes its progress to a text writer and saves pictures in a folder. The tests fall into
 * three groups: whole scripts from the repository that must pass, steps that must fail with an
 * exact reason, and texts that the parser must refuse or read in a certain way. Tests that change
 * or depend on server data start a FreshServer, and the others share the fixture's server.
 */
using Qorv.Learn.Drive;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>The script driver, run the way testers run it: the project's own sign-in script against the real server.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class DriveScriptTests
{
    private readonly ServerFixture _server;

    public DriveScriptTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Found from the repository root, so the test runs the script in the source tree and not a
    /// copy beside the test binaries.
    /// </summary>
    private static string SignInScript => Path.Combine(RepositoryRoot(), "scripts", "drive", "sign-in.txt");

    [Fact]
    public void The_sign_in_script_passes_from_a_fresh_data_folder()
    {
        using var client = new HeadlessClient(new HeadlessClientOptions { State = HeadlessClient.StateFor(_server.Port, agreed: false) });
        var folder = Directory.CreateTempSubdirectory("qorv-drive-").FullName;
        var output = new StringWriter();

        var result = new DriveRunner(client, output, folder).Run(DriveScript.Load(SignInScript));

        // The failed step, its reason and the whole output go into the assertion message, since a
        // bare false would not tell which line of the script stopped.
        Assert.True(result.Passed, $"{result.FailedStep}: {result.Reason}\n{output}");
        Assert.True(File.Exists(Path.Combine(folder, "sign-in-home.png")));
        // The output names a step by its line in the script file, so adding or removing a line
        // above this step in sign-in.txt breaks the check.
        Assert.Contains("  9: wait screen HomePage", output.ToString());
        // Reached only when every assertion held, so after a failure the folder and its pictures
        // stay for inspection.
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_home_course_lesson_script_passes()
    {
        using var client = new HeadlessClient(new HeadlessClientOptions { State = HeadlessClient.StateFor(_server.Port, agreed: false) });
        var folder = Directory.CreateTempSubdirectory("qorv-drive-").FullName;
        var output = new StringWriter();

        var result = new DriveRunner(client, output, folder).Run(DriveScript.Load(Path.Combine(RepositoryRoot(), "scripts", "drive", "home-course-lesson.txt")));

        Assert.True(result.Passed, $"{result.FailedStep}: {result.Reason}\n{output}");
        Assert.True(File.Exists(Path.Combine(folder, "home-course-lesson-3-document.png")));
    }

    [Fact]
    public void The_learn_filters_script_shows_lit_chips_only_for_the_filter_in_force()
    {
        using var client = new HeadlessClient(new HeadlessClientOptions { State = HeadlessClient.StateFor(_server.Port, agreed: false) });
        var folder = Directory.CreateTempSubdirectory("qorv-drive-").FullName;
        var output = new StringWriter();

        // The second argument of Run is where a picture of the failing step goes. It lies in the
        // same folder, which is kept when the test fails.
        var result = new DriveRunner(client, output, folder).Run(DriveScript.Load(Path.Combine(RepositoryRoot(), "scripts", "drive", "learn-filters.txt")), Path.Combine(folder, "failed.png"));

        Assert.True(result.Passed, $"{result.FailedStep}: {result.Reason}\n{output}");
        // The resource list after the switch asked for no category, as the lit "全部" says.
        var last = client.Log.Entries.Last(e => e.Message.Contains("WebRequest", StringComparison.Ordinal) && e.Message.Contains("/frontIndex/getResourcePage", StringComparison.Ordinal));
        // Only a digit after "classify=" counts as a category, so a request with an empty value or
        // without the parameter passes. The last request is the one checked because earlier ones
        // in the same run may carry a category.
        Assert.DoesNotMatch("classify=[0-9]", last.Message);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_messages_script_reaches_rows_of_one_template_by_their_index()
    {
        // A server of its own keeps the messages seen here independent of what other tests did on
        // the shared one.
        using var server = new FreshServer();
        using var client = new HeadlessClient(new HeadlessClientOptions { State = HeadlessClient.StateFor(server.Port, agreed: false) });
        var folder = Directory.CreateTempSubdirectory("qorv-drive-").FullName;
        var output = new StringWriter();

        var result = new DriveRunner(client, output, folder).Run(DriveScript.Load(Path.Combine(RepositoryRoot(), "scripts", "drive", "messages.txt")), Path.Combine(folder, "failed.png"));

        Assert.True(result.Passed, $"{result.FailedStep}: {result.Reason}\n{output}");
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Each row pairs one step that cannot hold on the login window with the start of the reason it
    /// must give. A bare path counts the nodes shown there, so the single login button gives "found
    /// 1" where 2 are expected.
    /// </summary>
    [Theory]
    [InlineData("expect count Window_Login:Canvas/login 2", "expected 2 shown at Window_Login:Canvas/login, found 1")]
    [InlineData("expect on Window_Login:Canvas/remeber", "expected Window_Login:Canvas/remeber on, found it is off")]
    [InlineData("expect disabled Window_Login:Canvas/login", "expected Window_Login:Canvas/login disabled, found it is enabled")]
    [InlineData("expect exists Window_Login:Canvas/nothing[2]", "expected a node at Window_Login:Canvas/nothing[2], found no such node")]
    [InlineData("wait text Window_Login:Canvas/login \"注册\" 1", "expected the text \"注册\" at Window_Login:Canvas/login in time, found \"登 录\"")]
    public void A_new_step_that_does_not_hold_says_what_it_expected_and_found(string step, string reason)
    {
        using var client = new HeadlessClient(new HeadlessClientOptions { State = HeadlessClient.StateFor(_server.Port) });
        var result = new DriveRunner(client, TextWriter.Null, Path.GetTempPath()).Run(DriveScript.Parse("wait window Window_Login\n" + step));
        Assert.Equal(2, result.FailedStep?.Line);
        Assert.StartsWith(reason, result.Reason);
    }

    [Fact]
    public void The_exam_script_takes_a_paper_end_to_end()
    {
        using var server = new FreshServer();
        using var client = new HeadlessClient(new HeadlessClientOptions { State = HeadlessClient.StateFor(server.Port, agreed: false) });
        var folder = Directory.CreateTempSubdirectory("qorv-drive-").FullName;
        var output = new StringWriter();

        var result = new DriveRunner(client, output, folder).Run(DriveScript.Load(Path.Combine(RepositoryRoot(), "scripts", "drive", "take-exam.txt")));

        Assert.True(result.Passed, $"{result.FailedStep}: {result.Reason}\n{output}");
        Assert.True(File.Exists(Path.Combine(folder, "take-exam-score.png")));
        // The score is read from the server's database, so the test proves that the paper was
        // handed in and marked, not just that a score was shown. Single also fails if the student
        // has no examination for paper 5 or more than one.
        Assert.Equal(100, server.Db(db => db.Examination.Single(e => e.paperId == 5 && e.studentId == db.Student.Single(s => s.account == "demo").id).testScore));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_wrong_expectation_stops_at_its_line_saying_what_was_expected_and_found()
    {
        using var client = new HeadlessClient(new HeadlessClientOptions { State = HeadlessClient.StateFor(_server.Port) });
        var folder = Directory.CreateTempSubdirectory("qorv-drive-").FullName;
        var shot = Path.Combine(folder, "failed.png");
        var script = DriveScript.Parse("""
            # the login button's text
            wait window Window_Login
            expect text Window_Login:Canvas/login "注册"
            click Window_Login:Canvas/login
            """);

        var result = new DriveRunner(client, TextWriter.Null, folder).Run(script, shot);

        Assert.Equal(3, result.FailedStep?.Line);
        Assert.Equal("expected the text \"注册\" at Window_Login:Canvas/login, found \"登 录\"", result.Reason);
        Assert.True(File.Exists(shot));
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The word counts in the messages leave out the step's own name: "type" with only a path has 1
    /// word of the 2 it takes, and "back now" has 1 where none is allowed.
    /// </summary>
    [Theory]
    [InlineData("clik Window_Login:Canvas/login", "line 1: unknown step 'clik'")]
    [InlineData("wait window Window_Login\ntype Window_Login:Canvas/username/InputField", "line 2: 'type' takes 2 word(s), found 1")]
    [InlineData("type x \"not closed", "line 1: a quoted text is not closed")]
    [InlineData("back now", "line 1: 'back' takes 0 word(s), found 1")]
    public void A_script_that_cannot_be_read_is_refused_before_anything_runs(string text, string message)
    {
        // Parse alone must throw. No client or runner exists here, so a bad line anywhere stops
        // the script before its first step.
        var e = Assert.Throws<DriveScriptException>(() => DriveScript.Parse(text));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Quoted_words_keep_spaces_and_escapes_and_comments_and_blank_lines_are_skipped()
    {
        var script = DriveScript.Parse("# comment\n\n  type A:b \"say \\\"hi\\\" \\\\ there\"  \nkey Enter\n");
        Assert.Equal(2, script.Steps.Count);
        Assert.Equal(3, script.Steps[0].Line);
        Assert.Equal(new[] { "A:b", "say \"hi\" \\ there" }, script.Steps[0].Args);
    }

    private static string RepositoryRoot()
    {
        // Walks up from the test binaries' folder until one holds the solution file. Parent is
        // null above the drive's root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qorv.Learn.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
