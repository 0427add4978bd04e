/*
 * Runs a headless client against the shared test server while its local SQLite database fails,
 * once by refusing writes during an exam and once by being a damaged file when the client starts.
 * Both tests go through the client's own screens and then check the result in ExamDraftStore and
 * in the database itself. Each ends with a draft that did reach the database, so recovery is
 * tested as well as the failure.
 */
using com.qorv.game;
using Qorv.Framework;
using static Qorv.Learn.EndToEnd.Tests.Exams.ExamClient;

namespace Qorv.Learn.EndToEnd.Tests.Distrust;

/// <summary>The device's own faults: a local database that refuses writes or is damaged.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class LocalFaultTests
{
    private readonly ServerFixture _server;

    public LocalFaultTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Looked up anew on each use, so it gives the controller registered at that moment and not one
    /// held from an earlier client.
    /// </summary>
    private static SqliteManager Sqlite => ControllerManagerManager.Instance.GetController<SqliteManager>(ControllerManagerEnum.Sqlite)!;

    [Fact]
    public void A_draft_the_database_refuses_is_told_once_kept_in_memory_and_written_when_it_can_be()
    {
        using var c = SignedIn(_server.Port);
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        // The database takes no writes (as on a read-only folder).
        Sqlite.dbservice.Execute("PRAGMA query_only = ON");
        Answer(c, page, right: true);
        c.WaitForTip(ExamDraftStore.NotSavedText + "数据文件夹不可写");
        TipUtility.CloseTip();
        // A second answer and an explicit save fail in the same way while the database still
        // refuses writes. The first tip was closed above, so a not-saved tip found now would be a
        // repeated one.
        c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
        Answer(c, page, right: false);
        page.SaveDraft();
        c.Driver.RunFrames(3);
        Assert.False(c.Ui.IsOpen((int)WinEnum.WindowTip) && c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip)!.messageStr.StartsWith(ExamDraftStore.NotSavedText));
        // Two answers are unsaved but the count is 1, because it counts drafts and both answers
        // belong to the same paper.
        Assert.Equal(1, ExamDraftStore.UnsavedCount);

        // Leaving and opening the paper again offers what was answered, both answers.
        c.Click(WinEnum.TestPage, "Canvas/Top/return");
        c.WaitForTip(WindowTestPage.DraftInMemoryText);
        TipUtility.CloseTip();
        page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        ClickMessageBox(c, ok: true);
        Assert.Equal(2, page.examinationPaper!.AnswerCount);

        // Writable again: the next save writes it.
        Sqlite.dbservice.Execute("PRAGMA query_only = OFF");
        // No new answer is given here: saving the reopened page must be enough to write the draft
        // held in memory and bring the count back to 0.
        page.SaveDraft();
        Assert.Equal(0, ExamDraftStore.UnsavedCount);
        var demo = LoginManager.Instance!.loginResult!.student!.id;
        // The row is looked up by student, paper and mode together, which shows that the draft was
        // stored under the right key, beyond the counter being cleared.
        Assert.NotNull(Sqlite.dbservice.Find<ExamDraft>(ExamDraft.KeyOf(demo, EveryKindPaper, ComponentQuestionMode.Exam)));
    }

    [Fact]
    public void A_damaged_local_database_is_set_aside_named_in_the_log_and_made_anew()
    {
        using var c = new HeadlessClient(new HeadlessClientOptions
        {
            State = HeadlessClient.StateFor(_server.Port),
            PrepareDataFolder = dir => File.WriteAllText(Path.Combine(dir, SqliteManager.DatabaseFileName), "this is not a database, it is a damaged file of some length"),
        });
        var aside = Directory.GetFiles(c.DataDirectory, SqliteManager.DatabaseFileName + ".bad-*");
        // Exactly one file set aside, still holding the damaged text, shows that the old content
        // was kept and not overwritten.
        Assert.Single(aside);
        Assert.Contains("this is not a database", File.ReadAllText(aside[0]));
        Assert.Contains(c.Log.Errors, e => e.Contains(aside[0]));

        // The new database works: a sign-in, a paper and its draft.
        c.SignIn(Qorv.Learn.Server.SeedSettings.DemoAccount, Qorv.Learn.Server.SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        Answer(c, page, right: true);
        Assert.Equal(0, ExamDraftStore.UnsavedCount);
        // One answered paper gives one row, read from the table directly.
        Assert.Equal(1, Sqlite.dbservice.Table<ExamDraft>().Count());
    }
}
