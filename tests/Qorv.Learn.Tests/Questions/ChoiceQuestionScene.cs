using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;
using Qorv.Engine.Hosting;
using Qorv.Learn.Tests.Widgets;

namespace Qorv.Learn.Tests.Questions;

/// <summary>A phone-sized headless scene showing one question view, built the way the test page builds it.</summary>
public sealed class ChoiceQuestionScene : IDisposable
{
    private readonly MemoryLogSink _log = FrameworkLog.Capture();

    public ChoiceQuestionScene(QuestionBank question, ComponentQuestionMode mode, int height = 1334)
    {
        Scene = new WidgetScene(750, height);
        // the page background the views sit on in the test page
        Scene.Canvas.AddComponent<Qorv.Engine.Widgets.Image>().Color =
            Qorv.Engine.Templates.TemplateLoader.Default.Theme.TryGetColor("background", out var bg) ? Color.FromSKColor(bg) : Color.White;
        Question = question;
        var page = new Node("Page", Scene.Canvas) { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(-48, -48) };
        View = new QuestionBankParse().CreateComponent(question, mode, page);
        Scene.Runtime.RunFrames(3);
    }

    public WidgetScene Scene { get; }
    public QuestionBank Question { get; }
    public IComponentView View { get; }
    public Driver Driver => Scene.Driver;

    /// <summary>The path of the view's root, "Canvas/Page/ComponentRadioQuestion".</summary>
    public string Root => "Canvas/Page/" + View.View.Name;

    public string TextOf(string path) => Driver.TextOf(Root + "/" + path);

    public bool IsShown(string path) => Driver.IsShown(Root + "/" + path);

    /// <summary>Taps the option of <paramref name="letter"/>, as the student does.</summary>
    public void Tap(string letter)
    {
        Driver.Click(Root + "/Container/" + letter);
        Scene.Runtime.RunFrames(1);
    }

    public IEnumerable<string> Errors => _log.Errors;

    public void Dispose()
    {
        _log.Dispose();
        Scene.Dispose();
    }
}
