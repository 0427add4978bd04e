using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;
using Qorv.Engine.Hosting;
using Qorv.Learn.Tests.Widgets;

namespace Qorv.Learn.Tests.Questions;

/// <summary>A phone-sized headless scene showing one question view, built the way the test page builds it.</summary>
public sealed class QuestionScene : IDisposable
{
    private readonly MemoryLogSink _log = FrameworkLog.Capture();

    public QuestionScene(QuestionBank question, ComponentQuestionMode mode, int height = 1334, int width = 750)
    {
        Scene = new WidgetScene(width, height);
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

    /// <summary>Drags the ordering piece of <paramref name="piece"/> into the slot of row <paramref name="row"/>.</summary>
    public void DragPiece(string piece, string row)
    {
        var view = (ComponentSortQuestion)View;
        Driver.Drag(view.optionItems[piece].left!.Node.GetPath(), Root + "/Container/" + row + "/Slot", steps: 4);
        Scene.Runtime.RunFrames(1);
    }

    /// <summary>Drags the matching picture of <paramref name="letter"/> onto the target.</summary>
    public void DragOntoTarget(string letter)
    {
        Driver.Drag(Root + "/Container/" + letter, Root + "/Panel_2/introduceImage", steps: 4);
        Scene.Runtime.RunFrames(1);
    }

    /// <summary>Draws a line from the left item of row <paramref name="left"/> to the right item of row <paramref name="right"/>.</summary>
    public void DrawLine(string left, string right)
    {
        Driver.Drag(Root + "/Container/" + left + "/Left", Root + "/Container/" + right + "/Right", steps: 4);
        Scene.Runtime.RunFrames(1);
    }

    /// <summary>
    /// Answers the question the way a student does so that the view records <paramref name="answer"/>: taps for the
    /// choice kinds, typing into the boxes, dragging pieces into the rows in turn, dragging a picture onto the
    /// target, drawing the lines in the order given.
    /// </summary>
    public void Answer(string answer)
    {
        switch (View)
        {
            case ComponentFillBlankQuestion:
                var texts = answer.Split('|');
                for (var i = 0; i < texts.Length; i++)
                    if (texts[i].Length > 0) Driver.Type(Root + "/questionTypeName/Container/" + (i + 1), texts[i]);
                break;
            case ComponentSortQuestion sort:
                for (var i = 0; i < answer.Length; i++) DragPiece(answer[i].ToString(), sort.Rows[i].Node.Name);
                break;
            case ComponentMatchQuestion:
                DragOntoTarget(answer);
                break;
            case ComponentWireQuestion:
                foreach (var (l, r) in AnswerForms.WirePairs(answer)) DrawLine(l, r);
                break;
            default:
                foreach (var letter in answer.Split(',')) Tap(letter);
                break;
        }
    }

    /// <summary>Presses on <paramref name="from"/> and moves the pointer over <paramref name="to"/> in a few frames,
    /// without releasing (<see cref="Driver.PointerUp"/> drops).</summary>
    public void HoldOver(Node from, Node to)
    {
        var a = Driver.PointOn(from);
        var b = Driver.ScreenCenter(to);
        Driver.Post(HostInputEvent.PointerMove(a));
        Driver.Post(HostInputEvent.PointerDown(a));
        Driver.RunFrames(1);
        for (var i = 1; i <= 4; i++)
        {
            Driver.Post(HostInputEvent.PointerMove(System.Numerics.Vector2.Lerp(a, b, i / 4f)));
            Driver.RunFrames(1);
        }
        Driver.RunFrames(1);
    }

    /// <summary>A colour of the client's theme ("success", "primary", ...).</summary>
    public static SkiaSharp.SKColor Theme(string name) =>
        Qorv.Engine.Templates.TemplateLoader.Default.Theme.TryGetColor(name, out var c) ? c : throw new InvalidOperationException(name);

    public IEnumerable<string> Errors => _log.Errors;

    public void Dispose()
    {
        _log.Dispose();
        Scene.Dispose();
    }
}
