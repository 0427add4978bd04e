/*
 * Checks how QuestionBankParse turns a stored question into the record a view is built from,
 * without building a view. Question makes a plain question and Wire a line-connection one; the
 * tests pass them to ConvertOptions or CreateData and compare the record, the notice, the problem
 * text and the logged error. A question that cannot be built is expected to come back as a result
 * with a notice, not as an exception. CreateData depends on the static AnswerPanelFlag, so the
 * test that raises it lowers it again in a finally block.
 */
using Qorv.Framework;

namespace Qorv.Learn.Tests.Questions;

public class QuestionBankParseTests
{
    /// <summary>
    /// The id 7 is what the log check later looks for as "question 7". The answer "A" and the
    /// student answer "B" differ, so a record that swapped the two would fail the comparison.
    /// </summary>
    private static QuestionBank Question(string type, string? a = null, string? b = null, string? c = null, string? d = null, string? e = null) => new()
    {
        id = 7, questionType = type, questionTypeName = "题型", questionStem = "题干", answer = "A", studentAnswer = "B",
        analyticalDescription = "解析", knowledgePointNames = "考点", optionA = a, optionB = b, optionC = c, optionD = d, optionE = e,
    };

    /// <summary>
    /// Each row holds the fields A to E and the expected "letter=text" list. Null and "" both leave
    /// an option out, but the letters stay with their fields: with B null, the third field is still
    /// C. A single space counts as filled and gives "C= ".
    /// </summary>
    public static TheoryData<string?[], string> Options => new()
    {
        { ["甲", null, "丙", null, null], "A=甲;C=丙" },
        { ["", "乙", "", "", "戊"], "B=乙;E=戊" },
        { [null, null, null, null, null], "" },
        { ["<b>粗</b>&nbsp;体", "😀🔥", " ", null, null], "A=<b>粗</b>&nbsp;体;B=😀🔥;C= " },
        { [new string('长', 5000), null, null, null, null], "A=" + new string('长', 5000) },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Choice_options_follow_the_filled_fields_and_keep_their_text(string?[] fields, string expected)
    {
        var options = QuestionBankParse.ConvertOptions(Question("1", fields[0], fields[1], fields[2], fields[3], fields[4]));
        Assert.Equal(expected, string.Join(";", options.Select(o => o.AnswerID + "=" + o.description)));
        // The question carries the student answer "B", yet converting must not tick option B.
        Assert.All(options, o => Assert.False(o.isCheck));
    }

    /// <summary>
    /// Types "1" and "7" share the radio record. Type "4" is absent because its rows need an answer
    /// in "letter:text" form, which Wire supplies.
    /// </summary>
    [Theory]
    [InlineData("1", typeof(ComponentRadioQuestionData))]
    [InlineData("7", typeof(ComponentRadioQuestionData))]
    [InlineData("2", typeof(ComponentMultipleQuestionData))]
    [InlineData("3", typeof(ComponentJudgmentQuestionData))]
    [InlineData("5", typeof(ComponentMatchQuestionData))]
    [InlineData("6", typeof(ComponentSortQuestionData))]
    [InlineData("8", typeof(ComponentFillBlankQuestionData))]
    public void Each_kind_gets_its_record_filled_from_the_question(string type, Type dataType)
    {
        // B is left null so that the choice kinds must give the letters A and C, not A and B.
        var q = Question(type, "甲", null, "丙");
        AnswerPanelFlag.isShowAnswerPanel = true;
        try
        {
            var result = new QuestionBankParse().CreateData(q, ComponentQuestionMode.Pacetice);
            Assert.IsType(dataType, result.Data);
            var d = result.Data!;
            Assert.Same(q, d.questionBank);
            Assert.Equal((7, "题型", "题干", "A", "B", "解析", "考点", ComponentQuestionMode.Pacetice, true),
                (d.ID, d.questionTypeName, d.questionStem, d.answer, d.studentAnswer, d.analyticalDescription, d.TestPoint, d.questionMode, d.isShowAnswerPanel));
            // Match, sort and fill-blank records fall to null here, which skips the letter check
            // below for them.
            var options = d switch
            {
                ComponentRadioQuestionData r => r.options,
                ComponentMultipleQuestionData m => m.options,
                ComponentJudgmentQuestionData j => j.options,
                _ => null,
            };
            if (options is not null) Assert.Equal(["A", "C"], options.Select(o => o.AnswerID));
            if (d is ComponentRadioQuestionData radio) Assert.Same(q, radio.question);
        }
        finally
        {
            AnswerPanelFlag.isShowAnswerPanel = false;
        }
        // The flag is down again at this point, so a newly built record must carry false.
        Assert.False(new QuestionBankParse().CreateData(q, ComponentQuestionMode.Exam).Data!.isShowAnswerPanel);
    }

    [Fact]
    public void The_record_keeps_the_answer_of_when_it_was_built_while_the_shared_question_takes_new_ones()
    {
        var q = Question("1", "甲", "乙");
        var data = new QuestionBankParse().CreateData(q, ComponentQuestionMode.Exam).Data!;
        q.studentAnswer = "A";
        // The record's own studentAnswer stays "B" from the time it was built, while questionBank
        // is the same object as q and so reads the new "A".
        Assert.Equal(("B", "A"), (data.studentAnswer, data.questionBank.studentAnswer));
    }

    [Theory]
    [InlineData("9")]
    [InlineData("10")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("abc")]
    public void A_kind_without_a_view_gives_a_notice_instead_of_failing(string? type)
    {
        // The "!" only quiets the compiler; in the null case a null type does reach CreateData.
        var result = new QuestionBankParse().CreateData(Question(type!), ComponentQuestionMode.Mistakes);
        Assert.False(result.IsBuilt);
        Assert.Equal(QuestionDataResult.UnsupportedNotice, result.Notice);
    }

    /// <summary>
    /// Builds a type "4" question whose pictures fill the options from A onwards. Two pictures
    /// leave C, D and E null, and none leaves all five null.
    /// </summary>
    private static QuestionBank Wire(string? answer, string? order, params string?[] pictures)
    {
        var q = Question("4");
        q.answer = answer;
        q.randomOrder = order;
        q.studentAnswer = "A:B";
        // Padding with five nulls before taking five means the indexes 0 to 4 exist however few
        // pictures are given.
        var fields = pictures.Concat(Enumerable.Repeat<string?>(null, 5)).Take(5).ToArray();
        (q.optionA, q.optionB, q.optionC, q.optionD, q.optionE) = (fields[0], fields[1], fields[2], fields[3], fields[4]);
        return q;
    }

    /// <summary>
    /// The order letter is found by the row's place in A to E. With "BCA", row A takes B and shows
    /// y. With "- - c" and "CBA", the only row is C, which still takes the third letter, A, and
    /// shows x. A null order gives each row its own letter, lower case is read as upper case, text
    /// after a second colon is dropped, and a trailing comma is ignored.
    /// </summary>
    [Theory]
    // answer, randomOrder, pictures of A..E ("-" none), rows as letter:orderLetter=text
    [InlineData("A:x,B:y,C:z", "BCA", "a b c", "A:B=y;B:C=z;C:A=x")]
    [InlineData("A:x,B:y,C:z", null, "a b c", "A:A=x;B:B=y;C:C=z")]
    [InlineData("A:x,B:y,C:z", "bca", "a b c", "A:B=y;B:C=z;C:A=x")]
    [InlineData("A:x,B:y,C:z", "CBA", "- - c", "C:A=x")]
    [InlineData("A:x:more,B:y,", "BA", "a b", "A:B=y;B:A=x")]
    [InlineData("A:<b>火</b>,B:😀", "BA", "a b", "A:B=😀;B:A=<b>火</b>")]
    public void Line_connection_rows_show_the_text_of_the_order_letter(string answer, string? order, string pictures, string rows)
    {
        var q = Wire(answer, order, pictures.Split(' ').Select(p => p == "-" ? null : p + ".png").ToArray());
        foreach (var mode in Enum.GetValues<ComponentQuestionMode>())
        {
            var data = Assert.IsType<ComponentWireQuestionData>(new QuestionBankParse().CreateData(q, mode).Data);
            Assert.Equal(rows, string.Join(";", data.options.Select(r => $"{r.AnswerID}:{r.answer}={r.description}")));
            // The picture belongs to the row's own letter, not to the order letter, so shuffling
            // moves only the texts.
            Assert.All(data.options, r => Assert.Equal(r.AnswerID.ToLowerInvariant() + ".png", r.coverURL));
            // The record keeps the order as stored: "bca" stays in lower case and null stays null.
            Assert.Equal(order, data.randomOrder);
        }
    }

    /// <summary>
    /// The questions here have the two rows A and B. An empty order fails at row A, unlike a null
    /// one, which keeps the rows' own letters. In the last case "ccccc" is read as C, and the
    /// missing key is reported at row A before the repeated letter matters.
    /// </summary>
    [Theory]
    [InlineData(null, "AB", "no stored answer")]
    [InlineData("", "AB", "no stored answer")]
    [InlineData("A:x,By", "AB", "has no \":\"")]
    [InlineData("A:x,A:y", "AB", "given twice")]
    [InlineData("A:x,B:y", "AC", "no key \"C\"")]
    [InlineData("A:x,B:y", "A", "no letter for row B")]
    [InlineData("A:x,B:y", "", "no letter for row A")]
    [InlineData("A:x,B:y", "AA", "gives \"A\" twice")]
    [InlineData("a:x,b:y", "ccccc", "no key \"C\"")]
    public void Line_connection_rows_that_cannot_be_built_give_the_data_notice_and_log_the_record(string? answer, string? order, string problem)
    {
        // Capturing has to start before CreateData runs, or the logged error would be missed.
        using var log = FrameworkLog.Capture();
        var result = new QuestionBankParse().CreateData(Wire(answer, order, "a.png", "b.png"), ComponentQuestionMode.Exam);
        Assert.False(result.IsBuilt);
        Assert.Equal("题目数据有误", result.Notice);
        Assert.Contains(problem, result.Problem);
        // Exactly one error is expected for each bad question, carrying its id and its fields as
        // JSON.
        var line = Assert.Single(log.Errors);
        Assert.Contains("question 7", line);
        Assert.Contains("\"optionA\":\"a.png\"", line);
    }

    [Fact]
    public void A_line_connection_row_shows_a_picture_for_a_picture_address_and_the_text_of_any_other_field()
    {
        var data = (ComponentWireQuestionData)new QuestionBankParse()
            .CreateData(Wire("A:x,B:y,C:z", "CAB", "uploads/a.JPG", "水基灭火器", "1/2"), ComponentQuestionMode.Exam).Data!;
        // Each row has either a picture address or a left text, and the other is null. The
        // upper-case extension still counts as a picture, while the slash in "1/2" does not make
        // it an address.
        Assert.Equal(new[] { ("uploads/a.JPG", (string?)null), (null, "水基灭火器"), (null, "1/2") },
            data.options.Select(r => (r.coverURL, r.leftText)));
        Assert.True(data.HasTextRows);
    }

    /// <summary>
    /// The answer and order are valid here; with all five options null there is no row to build,
    /// and that alone gives the bad-data notice.
    /// </summary>
    [Fact]
    public void A_line_connection_question_without_filled_options_cannot_be_shown()
    {
        var result = new QuestionBankParse().CreateData(Wire("A:x", "A"), ComponentQuestionMode.Pacetice);
        Assert.Equal(QuestionDataResult.BadDataNotice, result.Notice);
    }

    [Fact]
    public void One_bad_question_does_not_stop_the_ones_after_it()
    {
        // One parser handles the whole paper, so anything left over from a failed question would
        // show in the last one, which must still be built.
        var parse = new QuestionBankParse();
        var paper = new[] { Question("1", "甲", "乙"), Wire("broken", "AB", "a.png", "b.png"), Question("9"), Question("2", "甲", "乙") };
        var results = paper.Select(q => parse.CreateData(q, ComponentQuestionMode.Mistakes)).ToList();
        Assert.Equal([true, false, false, true], results.Select(r => r.IsBuilt));
        Assert.Equal([null, "题目数据有误", "暂不支持此题型", null], results.Select(r => r.Notice));
    }
}
