/*
 * Checks the pieces behind the exam page directly: TimerCount.Format, QuestionJson.Of, the
 * stepping in TestPageData and QuestionNumWidgetData.StateOf. Each test builds its own small
 * question or paper objects and shares no state with the others, so the order in which they run
 * does not matter. The sheet test takes its rows from SheetStates, and the stepping test counts
 * change notices through the nested Counter observer.
 */
using System.Text.Json;
using com.qorv.game;

namespace Qorv.Learn.Tests.Exams;

/// <summary>The test page's parts that need no server: the time text, the answer document, stepping, the sheet's states.</summary>
public class ExamSessionPartsTests
{
    /// <summary>
    /// Hours are neither padded nor wrapped into days: 90061 is 25 × 3600 + 61 and gives 25:01:01,
    /// while minutes and seconds keep two digits. The pair 3599 and 3600 pins the switch to the
    /// three-part form.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(65, "01:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3725, "1:02:05")]
    [InlineData(90061, "25:01:01")]
    public void The_elapsed_time_shows_hours_from_one_hour_on(int seconds, string text) =>
        Assert.Equal(text, TimerCount.Format(seconds));

    [Fact]
    public void The_answer_document_carries_every_member_of_each_question_in_order()
    {
        // The first question has a quote inside optionA that must survive JSON escaping. The
        // second leaves Index unset and has no student answer, so defaults and nulls are covered
        // too.
        var list = new List<QuestionBank>
        {
            new() { Index = 1, id = 11, questionType = "1", answer = "B", studentAnswer = "B", score = 20, optionA = "甲\"乙" },
            new() { id = 12, questionType = "8", answer = "a|b", studentAnswer = null },
        };
        using var doc = JsonDocument.Parse(QuestionJson.Of(list));
        var items = doc.RootElement.EnumerateArray().ToList();
        Assert.Equal(2, items.Count);
        // Comparing two sequences checks order as well as content, so adding, renaming or moving a
        // member in the written JSON fails here until this list follows.
        string[] members =
        [
            "Index", "id", "questionType", "questionTypeName", "difficulty", "knowledgePointOne", "knowledgePointTwo", "knowledgePointThree",
            "knowledgePointIds", "knowledgePointNames", "questionStem", "questionStemImg", "optionA", "optionB", "optionC", "optionD", "optionE",
            "answer", "analyticalDescription", "availableFlag", "delFlag", "createTime", "createBy", "modifyTime", "modifyBy", "category",
            "score", "studentAnswer", "randomOrder", "flag", "strokeRect", "mistakesId", "collectionId", "questionState", "isAnswered",
        ];
        Assert.Equal(members, items[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(11, items[0].GetProperty("id").GetInt32());
        Assert.Equal("甲\"乙", items[0].GetProperty("optionA").GetString());
        Assert.Equal((int)QuestionBankState.Right, items[0].GetProperty("questionState").GetInt32());
        Assert.True(items[0].GetProperty("isAnswered").GetBoolean());
        // An Index that was never set is written as -1, not 0.
        Assert.Equal(-1, items[1].GetProperty("Index").GetInt32());
        Assert.Equal(JsonValueKind.Null, items[1].GetProperty("studentAnswer").ValueKind);
        // A null answer gives Pass and not answered, whereas the first question's "B" matches its
        // answer and gives Right.
        Assert.Equal((int)QuestionBankState.Pass, items[1].GetProperty("questionState").GetInt32());
        Assert.False(items[1].GetProperty("isAnswered").GetBoolean());
    }

    [Fact]
    public void Stepping_stays_within_the_paper_and_an_empty_paper_does_not_move()
    {
        var data = new TestPageData(new ExaminationPaper { id = 1 }, ComponentQuestionMode.Exam)
        {
            examinationPaper = new ExamPageInformation { list = [new QuestionBank(), new QuestionBank(), new QuestionBank()] },
        };
        // Four step calls give two notices: stepping back from 1 and forward from 3 changes
        // nothing and notifies nobody, while 1 to 2 and 2 to 3 notify once each.
        var notices = 0;
        using var _ = data.Subscribe(new Counter(() => notices++));
        data.PreQuestion();
        Assert.Equal(1, data.current);
        Assert.Equal(0, notices);
        data.NextQuestion();
        data.NextQuestion();
        data.NextQuestion();
        Assert.Equal(3, data.current);
        Assert.True(data.IsLastPage());
        Assert.Equal(2, notices);

        // With no questions Total is 0 but current keeps its starting value 1, so current can be
        // larger than Total.
        var empty = new TestPageData(new ExaminationPaper(), ComponentQuestionMode.Exam) { examinationPaper = new ExamPageInformation() };
        empty.NextQuestion();
        empty.PreQuestion();
        Assert.Equal(1, empty.current);
        Assert.Equal(0, empty.Total);
    }

    /// <summary>
    /// The right answer is "B" in each row. The current flag wins over the answer in both modes;
    /// Exam shows a wrong "C" merely as Answered, so it gives no grade away, while Pacetice grades
    /// it.
    /// </summary>
    public static TheoryData<ComponentQuestionMode, bool, string?, QuestionNumState> SheetStates() => new()
    {
        { ComponentQuestionMode.Exam, false, null, QuestionNumState.UnAnswer },
        { ComponentQuestionMode.Exam, false, "", QuestionNumState.UnAnswer },
        { ComponentQuestionMode.Exam, false, "C", QuestionNumState.Answered },
        { ComponentQuestionMode.Exam, true, "C", QuestionNumState.Current },
        { ComponentQuestionMode.Pacetice, false, "B", QuestionNumState.Right },
        { ComponentQuestionMode.Pacetice, false, "b", QuestionNumState.Right }, // graded as the server grades: case ignored
        { ComponentQuestionMode.Pacetice, false, "C", QuestionNumState.Wrong },
        { ComponentQuestionMode.Pacetice, false, null, QuestionNumState.UnAnswer },
        { ComponentQuestionMode.Pacetice, true, "C", QuestionNumState.Current },
    };

    [Theory]
    [MemberData(nameof(SheetStates))]
    public void A_sheet_number_shows_the_state_of_its_question(ComponentQuestionMode mode, bool current, string? given, QuestionNumState state)
    {
        var q = new QuestionBank { questionType = "1", optionA = "a", optionB = "b", optionC = "c", answer = "B", studentAnswer = given };
        Assert.Equal(state, QuestionNumWidgetData.StateOf(mode, current, q));
    }

    /// <summary>
    /// Ignores completion and errors, so the count covers change notices alone.
    /// </summary>
    private sealed class Counter(Action onNext) : IObserver<TestPageData>
    {
        public void OnCompleted() { }
        public void OnError(Exception error) { }
        public void OnNext(TestPageData value) => onNext();
    }
}
