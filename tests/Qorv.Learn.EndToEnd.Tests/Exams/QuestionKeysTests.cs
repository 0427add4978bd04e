using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using static Qorv.Learn.EndToEnd.Tests.Exams.ExamClient;

namespace Qorv.Learn.EndToEnd.Tests.Exams;

/// <summary>The keyboard on the test page: the arrows and the page keys step between questions.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class QuestionKeysTests
{
    private readonly ServerFixture _server;

    public QuestionKeysTests(ServerFixture server) => _server = server;

    [Fact]
    public void The_arrow_keys_step_to_the_previous_and_next_question_but_not_out_of_a_text_field_or_the_answer_sheet()
    {
        using var c = SignedIn(_server.Port, size: (1280, 800));
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Pacetice);
        int Current() => int.Parse(page.Progress!.text.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);
        var total = page.examinationPaper!.Total;

        c.Driver.PressKey(KeyCode.LeftArrow);
        Assert.Equal(1, Current()); // not before the first
        c.Driver.PressKey(KeyCode.RightArrow);
        Assert.Equal(2, Current());
        c.Driver.PressKey(KeyCode.PageDown);
        Assert.Equal(3, Current());
        c.Driver.PressKey(KeyCode.PageUp);
        c.Driver.PressKey(KeyCode.LeftArrow);
        Assert.Equal(1, Current());

        // The answer sheet open: the keys leave the page alone.
        c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/TitleJumpView");
        c.Driver.PressKey(KeyCode.RightArrow);
        Assert.Equal(1, Current());
        page.componentTitleJumpView!.Hide();

        for (var i = 1; i < total; i++) c.Driver.PressKey(KeyCode.RightArrow);
        Assert.Equal(total, Current());
        c.Driver.PressKey(KeyCode.RightArrow);
        Assert.Equal(total, Current()); // not past the last

        // The last question fills in blanks: in its text field the arrows move the caret.
        var field = page.CurrentView!.View.GetComponentsInChildren<InputField>().First(f => f.Node.ActiveInHierarchy);
        c.Driver.Focus(field.Node.GetPath());
        c.Driver.PressKey(KeyCode.LeftArrow);
        Assert.Equal(total, Current());
    }
}
