/*
 * Simulated mouse input is sent through the fixture's driver, and the order of the handler calls
 * is checked. A test builds boxes in a fresh InputFixture and attaches recorders that append
 * entries such as "down:a" to the shared f.Log. It then drives the pointer and compares the log or
 * the recorder's state. Entry order is part of what is tested, so an extra driver step can change
 * the expected result.
 */
using System.Numerics;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Tests.Input;

public class PointerEventTests
{
    [Fact]
    public void A_Click_Runs_Down_Up_Click_On_The_Nearest_Handler_Above_The_Hit_Graphic()
    {
        using var f = new InputFixture();
        var button = f.Box("button", 100, 100, 200, 80);
        f.Record(button);
        f.Box("label", 120, 120, 50, 20, parent: button); // a graphic without handlers on top
        f.Driver.Click("Canvas/button/label");

        // The label has no recorder, so the events climb to the button, and its enter comes before
        // the press.
        Assert.Equal(new[] { "enter:button", "down:button", "up:button", "click:button" }, f.Log);
    }

    [Fact]
    public void Releasing_Somewhere_Else_Is_Not_A_Click()
    {
        using var f = new InputFixture();
        var a = f.Box("a", 0, 0, 100, 100);
        var b = f.Box("b", 300, 0, 100, 100);
        a.AddComponent<PressRecorder>().Log = f.Log;
        b.AddComponent<PressRecorder>().Log = f.Log;
        f.Driver.PointerDown("Canvas/a");
        f.Driver.Post(HostInputEvent.PointerMove(InputFixture.Center(b)));
        f.Driver.PointerUp();

        // The release is reported to a, where the press began, although the pointer is over b by
        // then. Neither node gets a click.
        Assert.Equal(new[] { "down:a", "up:a" }, f.Log);
    }

    [Fact]
    public void Two_Quick_Clicks_Count_As_A_Double_Click()
    {
        using var f = new InputFixture();
        var a = f.Box("a", 0, 0, 100, 100);
        var r = f.Record(a);
        f.Driver.Click("Canvas/a");
        f.Driver.Click("Canvas/a");
        Assert.Equal(2, r.LastClickCount);
        // The pause breaks the click series, so the counts run 1, 2 and then 1 again.
        f.Driver.RunFor(1);
        f.Driver.Click("Canvas/a");
        Assert.Equal(1, r.LastClickCount);
    }

    [Fact]
    public void Moving_Within_A_Parent_Sends_Enter_And_Exit_Only_To_The_Nodes_Left_And_Entered()
    {
        using var f = new InputFixture();
        var panel = f.Box("panel", 0, 0, 400, 200);
        var left = f.Box("left", 0, 0, 100, 100, parent: panel);
        var right = f.Box("right", 200, 0, 100, 100, parent: panel);
        f.Record(panel);
        f.Record(left);
        f.Record(right);

        f.Driver.MoveTo(InputFixture.Center(left));
        f.Driver.MoveTo(InputFixture.Center(right));
        // This point is outside the 400 x 200 panel, so right and panel are both left.
        f.Driver.MoveTo(new Vector2(700, 1000));

        // The inner node comes before its parent on enter and on exit. Going from left to right
        // stays inside panel, so panel logs nothing at that step.
        Assert.Equal(new[] { "enter:left", "enter:panel", "exit:left", "enter:right", "exit:right", "exit:panel" }, f.Log);
    }

    [Fact]
    public void A_Window_Opened_Under_A_Resting_Mouse_Gets_Enter_In_The_Next_Frame()
    {
        using var f = new InputFixture();
        var a = f.Box("a", 0, 0, 100, 100);
        f.Driver.MoveTo(new Vector2(50, 50));
        // As a later sibling, cover lies on top of a. The pointer does not move again, so the
        // enter has to come from the frame itself.
        var cover = f.Box("cover", 0, 0, 300, 300);
        f.Record(cover);
        f.Driver.RunFrames(1);
        Assert.Equal(new[] { "enter:cover" }, f.Log);
    }

    [Fact]
    public void Wheel_Scrolls_The_Nearest_Scroll_Handler_Under_The_Pointer()
    {
        using var f = new InputFixture();
        var list = f.Box("list", 0, 0, 300, 300);
        f.Record(list);
        f.Box("row", 0, 0, 300, 50, parent: list);
        f.Driver.Scroll("Canvas/list/row", -2);
        // The row has no recorder, so the scroll reaches list. Contains allows for other entries
        // in the log, such as an enter.
        Assert.Contains("scroll(-2):list", f.Log);
    }
}
