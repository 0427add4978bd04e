/*
 * Drags one picture option around a headless canvas and checks when it counts as chosen. Each test
 * builds a Board, which lays out a target, a second picture and the option, then runs two frames.
 * The test drags by node name and reads back the letters collected by the select listener and the
 * option's own widgets. The Board owns the scene, so the test must dispose it.
 */
using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;
using Qorv.Learn.Tests.Widgets;

namespace Qorv.Learn.Tests.Questions;

/// <summary>A picture option dragged onto a target the way a student drags it.</summary>
public class ComponentImageOptionTests
{
    private sealed class Board : IDisposable
    {
        public readonly WidgetScene Scene = new();
        public readonly ComponentImageOption Option;
        public readonly List<string> Chosen = new();

        public Board(ComponentQuestionMode mode)
        {
            // Only this node carries SlotTag. Elsewhere has an Image as well, so the drags show
            // that a picture without the tag does not take the drop.
            var target = new Node("Target", Scene.Canvas) { Tag = ComponentImageOption.SlotTag, AnchorMin = new(0.5f, 1), AnchorMax = new(0.5f, 1), SizeDelta = new(300, 300), AnchoredPosition = new(0, -300) };
            target.AddComponent<Image>();
            new Node("Elsewhere", Scene.Canvas) { AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), SizeDelta = new(300, 200), AnchoredPosition = new(0, 200) }.AddComponent<Image>();
            var row = new Node("Row", Scene.Canvas) { AnchorMin = new(0, 0.5f), AnchorMax = new(0, 0.5f), SizeDelta = new(200, 248), AnchoredPosition = new(140, 0) };
            Option = TemplateLoader.Default.Instantiate("Windows/Component/ComponentImageOption", row).GetComponent<ComponentImageOption>()!;
            // The listener is attached before SetData, so a choice raised while the option is
            // being filled would show up in Chosen too.
            Option.ListenOnSelect(o => Chosen.Add(o.Data!.AnswerID));
            Option.SetData(new ComponentImageOptionData { AnswerID = "C", coverUrl = "missing/cat.png", description = "小猫 🐱" });
            Option.SetViewMode(mode);
            Scene.Runtime.RunFrames(2);
        }

        public void DragTo(string target) => Scene.Driver.Drag("Canvas/Row/ComponentImageOption", "Canvas/" + target, steps: 4);

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Dropping_on_the_target_chooses_the_option_and_anywhere_else_does_not()
    {
        using var b = new Board(ComponentQuestionMode.Exam);
        b.DragTo("Elsewhere");
        Assert.Empty(b.Chosen);
        Assert.False(b.Option.check!.isOn);
        b.DragTo("Target");
        // One "C" after two drags: the drop on Elsewhere added nothing and the drop on Target
        // raised the event once.
        Assert.Equal(new[] { "C" }, b.Chosen);
        Assert.True(b.Option.check.isOn);
        Assert.Equal("小猫 🐱", b.Option.text!.text);
        // the lifted copy is gone once dropped, and the picture that failed to load left the frame empty
        Assert.Single(b.Scene.Canvas.Find("Row")!.Children);
        Assert.Null(b.Option.image!.sprite);
    }

    [Fact]
    public void A_review_ignores_drags_and_marks_by_style()
    {
        using var b = new Board(ComponentQuestionMode.Mistakes);
        b.DragTo("Target");
        // The same drop that chooses the option in Exam mode raises nothing in Mistakes mode.
        Assert.Empty(b.Chosen);
        b.Option.SetRight();
        Assert.True(b.Option.check!.isOn);
        Assert.True(b.Option.bgImage!.Enabled);
        Assert.Equal(TemplateLoader.Default.Theme.TryGetColor("success", out var c) ? c : default, b.Option.text!.Color.ToSKColor());
    }
}
