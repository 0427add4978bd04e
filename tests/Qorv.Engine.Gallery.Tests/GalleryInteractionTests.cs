/*
 * Drives the widget gallery page through a headless driver and checks how its widgets respond to
 * synthetic input. xUnit creates a new instance of the class for each test, so the constructor
 * builds a fresh runtime and page and Dispose tears that runtime down. A test finds its widget by
 * path, sends input through the driver, and then reads the widget's state or the node's position.
 * Movement that continues after the input, such as scrolling inertia or video frames, needs RunFor
 * to advance time before it is checked.
 */
using Qorv.Engine.Hosting;
using Qorv.Engine.Widgets;

namespace Qorv.Engine.Gallery.Tests;

/// <summary>The gallery driven the way a person uses it: taps, typing, drags and the wheel through the real event system.</summary>
public class GalleryInteractionTests : IDisposable
{
    const string Content = "Gallery/Page/Viewport/Content/";
    /// <summary>
    /// The screen is 3200 tall so the cards can be reached without scrolling the page first; the
    /// test that uses a 1334-tall screen has to move the page by hand to bring the inputs into
    /// view.
    /// </summary>
    readonly Driver _d = Driver.CreateHeadless(750, 3200);

    public GalleryInteractionTests()
    {
        _d.Scene.AddRoot(WidgetGallery.Instantiate());
        // The page needs frames to be laid out before a test reads a position or taps on it.
        _d.RunFrames(2);
    }

    public void Dispose() => _d.Runtime.Dispose();

    /// <summary>
    /// Looks the node up again on each call. A node without the component yields null here, which
    /// only shows up where the caller uses the result.
    /// </summary>
    T Get<T>(string path) where T : class => _d.Find(path).GetComponent<T>()!;

    [Fact]
    public void Tapping_Chips_And_Checkboxes_Changes_Them()
    {
        _d.Click(Content + "ToggleCard/Chips/Video");
        Assert.True(Get<Toggle>(Content + "ToggleCard/Chips/Video").isOn);
        // The chips work as one exclusive choice, so turning Video on must leave All off.
        Assert.False(Get<Toggle>(Content + "ToggleCard/Chips/All").isOn);
        _d.Click(Content + "ToggleCard/AutoLogin");
        Assert.True(Get<Toggle>(Content + "ToggleCard/AutoLogin").isOn);
        Assert.True(_d.Find(Content + "ToggleCard/AutoLogin/Box/Check").ActiveSelf);
    }

    [Fact]
    public void Buttons_Click_Unless_Disabled()
    {
        var clicks = new List<string>();
        Get<Button>(Content + "Primary").onClick.AddListener(() => clicks.Add("primary"));
        Get<Button>(Content + "Disabled").onClick.AddListener(() => clicks.Add("disabled"));
        _d.Click(Content + "Primary");
        // Taps by screen point, because Click by path first checks that its target can be reached,
        // and here the press itself has to arrive and be ignored.
        _d.ClickAt(_d.ScreenCenter(_d.Find(Content + "Disabled")));
        Assert.Equal(["primary"], clicks);
    }

    [Fact]
    public void Typing_Into_A_Field_With_The_Ime()
    {
        _d.Type(Content + "Account", "学生");
        _d.Compose("hao");
        Assert.Equal("hao", Get<InputField>(Content + "Account").compositionString);
        _d.CommitComposition("好");
        _d.PressKey(KeyCode.Backspace);
        _d.TypeText("😀");
        // Traced: 学生 is typed, "hao" stays in compositionString only, the commit gives 学生好,
        // Backspace removes 好, and the emoji is appended.
        Assert.Equal("学生😀", Get<InputField>(Content + "Account").text);
        Assert.True(_d.Host.IsTextInputActive);
        _d.Click(Content + "Primary");            // tapping elsewhere ends editing
        Assert.False(Get<InputField>(Content + "Account").isFocused);
    }

    [Fact]
    public void The_List_Scrolls_By_Drag_And_Wheel_And_Stays_In_Its_Bounds()
    {
        var list = Get<ScrollRect>(Content + "List");
        var rows = _d.Find(Content + "List/Viewport/Content");
        _d.DragBy(Content + "List/Viewport/Content/Row3", new System.Numerics.Vector2(0, 150));
        // The drag is 150 but only 100 is required, which leaves room for the distance used up
        // before a drag is recognised.
        Assert.True(rows.AnchoredPosition.Y > 100);
        _d.Scroll(Content + "List/Viewport", -50);
        _d.RunFor(2);
        // A wheel turn of 50 goes far past the end of the list, so after settling it must rest at
        // its lower bound: normalized position 0, with the content offset by its height less the
        // viewport's, 832 - 320 = 512.
        Assert.Equal(0, list.verticalNormalizedPosition, 2);
        Assert.Equal(832 - 320, rows.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Dragging_Or_Wheeling_Over_An_Input_That_Is_Not_Being_Edited_Scrolls_The_Page()
    {
        var d = Driver.CreateHeadless(750, 1334);
        using var rt = d.Runtime;
        d.Scene.AddRoot(WidgetGallery.Instantiate());
        d.RunFrames(2);
        var page = d.Find("Gallery/Page/Viewport/Content");
        page.AnchoredPosition = new System.Numerics.Vector2(0, 900);     // the inputs in view
        d.RunFrames(1);
        var before = page.AnchoredPosition.Y;
        d.DragBy(Content + "Account", new System.Numerics.Vector2(0, 200));
        Assert.True(page.AnchoredPosition.Y > before + 150, $"moved {page.AnchoredPosition.Y - before}");
        var afterDrag = page.AnchoredPosition.Y;
        d.RunFor(1);
        d.Scroll(Content + "Account", -1);
        d.RunFor(1);
        Assert.True(page.AnchoredPosition.Y > afterDrag + 30);
        // The gestures must scroll the page without putting anything into the field they passed
        // over.
        Assert.Equal("", d.Find(Content + "Account").GetComponent<InputField>()!.text);
    }

    [Fact]
    public void The_Raw_Image_Shows_New_Frames_As_Time_Passes()
    {
        var raw = Get<RawImage>(Content + "Frames/Video");
        var before = raw.frameVersion;
        _d.RunFor(0.5);
        // Half a second at 30 frames a second is 15 new frames; the range allows five either way.
        Assert.InRange(raw.frameVersion - before, 10, 20);     // 30 frames a second
        Assert.Equal((160, 90), raw.textureSize);
    }

    [Fact]
    public void A_Fling_Keeps_The_List_Moving_After_Release()
    {
        var rows = _d.Find(Content + "List/Viewport/Content");
        var start = _d.ScreenCenter(_d.Find(Content + "List/Viewport/Content/Row2"));
        // Four steps of 30 each keep the pointer moving until release, which leaves the list with
        // a velocity to coast on.
        _d.DragPoints(start, start + new System.Numerics.Vector2(0, 120), 4);
        var atRelease = rows.AnchoredPosition.Y;
        _d.RunFor(0.3);
        Assert.True(rows.AnchoredPosition.Y > atRelease + 20, $"{atRelease} -> {rows.AnchoredPosition.Y}");
        _d.RunFor(3);
        // The comparison is exact, so the slowing list must come to a full stop and not merely
        // approach zero.
        Assert.Equal(0, Get<ScrollRect>(Content + "List").velocity.Y);
    }

    [Fact]
    public void The_Slider_Follows_A_Drag()
    {
        var slider = Get<Slider>(Content + "ProgressCard/Slider");
        var track = _d.Find(Content + "ProgressCard/Slider");
        var r = track.WorldRect;
        _d.DragPoints(new System.Numerics.Vector2(r.X + r.Width * 0.4f, r.Center.Y), new System.Numerics.Vector2(r.X + r.Width * 0.9f, r.Center.Y));
        // Dragging from 40% to 90% of the track must give 0.9; both sides are rounded to one
        // decimal, so about 0.85 to 0.95 passes.
        Assert.Equal(0.9f, slider.value, 1);
    }
}
