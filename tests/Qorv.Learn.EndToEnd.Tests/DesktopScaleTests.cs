using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Learn.Server;
using static Qorv.Learn.EndToEnd.Tests.Exams.ExamClient;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// The window is scaled by the screen, not by its own size: text is the same size on screen in a
/// phone-sized and in a maximised window of the same display, twice the pixels on a display of
/// scale 2, and the text size chosen in the settings makes it larger at once.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class DesktopScaleTests
{
    private const string Label = "Canvas/Header/Title";

    private readonly ServerFixture _server;

    public DesktopScaleTests(ServerFixture server) => _server = server;

    // The login title's height in pixels and the size its letters are drawn at, in pixels.
    private (float Height, float FontPixels) LabelOnScreen((int, int) size, float displayScale, TextSize textSize = TextSize.Standard)
    {
        var state = HeadlessClient.StateFor(_server.Port);
        state.textSize = (int)textSize;
        using var c = new HeadlessClient(state, size: size, displayScale: displayScale);
        var node = c.LoginWindow!.Find(Label)!;
        var text = node.GetComponent<Text>()!;
        return (node.WorldRect.Height, text.fontSize * node.LossyScale.Y);
    }

    [Theory]
    [InlineData(1f, 450, 800, 1920, 1080)]
    [InlineData(1f, 450, 800, 2560, 1440)]
    [InlineData(2f, 900, 1600, 3840, 2160)]   // the first window on a display of scale 2, and a 4K screen
    public void The_same_label_is_the_same_size_in_the_first_and_a_maximised_window(float displayScale, int smallW, int smallH, int largeW, int largeH)
    {
        var small = LabelOnScreen((smallW, smallH), displayScale);
        var large = LabelOnScreen((largeW, largeH), displayScale);
        Assert.True(Math.Abs(large.Height / small.Height - 1) <= 0.10f,
            $"{small.Height} px at {smallW}x{smallH}, {large.Height} px at {largeW}x{largeH}: more than 10 % apart");
        // On a display of scale 2 the same size on screen is twice the pixels: drawn at them, sharp.
        var atScaleOne = LabelOnScreen((largeW, largeH), 1f);
        Assert.Equal(atScaleOne.FontPixels * displayScale, large.FontPixels, 1);
    }

    [Fact]
    public void A_phone_sized_window_keeps_the_design_fitted_to_it()
    {
        // The design's 750 units across, as on a phone, whatever the text size leaves room for.
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port), size: (360, 640));
        Assert.Equal(750, c.Ui.Root.RectSize.X, 0);
        Assert.Equal(360f / 750, c.Ui.Root.LossyScale.X, 3);
    }

    [Fact]
    public void A_larger_text_size_draws_the_label_larger_and_shows_at_once()
    {
        var standard = LabelOnScreen((1920, 1080), 1f);
        var extraLarge = LabelOnScreen((1920, 1080), 1f, TextSize.ExtraLarge);
        var small = LabelOnScreen((1920, 1080), 1f, TextSize.Small);
        Assert.Equal(standard.FontPixels * AppTextSize.FactorOf(TextSize.ExtraLarge), extraLarge.FontPixels, 1);
        Assert.Equal(standard.FontPixels * AppTextSize.FactorOf(TextSize.Small), small.FontPixels, 1);

        // Chosen in the system settings: stored, and the open window is laid out at it in the next frame.
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port), size: (1280, 800));
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        ScreenNavigation.Navigate(ScreenViewEnum.SystemSetting, true);
        c.Driver.RunFrames(5);
        var title = c.Window<WindowSystemSettings>(WinEnum.SystemSetting).Find("Canvas/Center/Group_2/TextSize/title")!;
        var before = title.WorldRect.Height;
        c.Click(WinEnum.SystemSetting, "Canvas/Center/Group_2/TextSize/Options/Large");
        c.Driver.RunFrames(2);
        Assert.Equal(TextSize.Large, AppTextSize.Size);
        Assert.Equal((int)TextSize.Large, c.StoredState()!.textSize);
        Assert.Equal(before * AppTextSize.FactorOf(TextSize.Large), title.WorldRect.Height, 1);
        Assert.True(c.Window<WindowSystemSettings>(WinEnum.SystemSetting).Find("Canvas/Center/Group_2/TextSize/Options/Large")!
            .GetComponent<Toggle>()!.isOn);
        c.Restart();
        Assert.Equal(TextSize.Large, AppTextSize.Size);
    }

    public static TheoryData<int, int, TextSize> QuestionWindows()
    {
        var data = new TheoryData<int, int, TextSize>();
        foreach (var size in AppTextSize.Choices) data.Add(1920, 1080, size);
        data.Add(1280, 800, TextSize.Standard);
        data.Add(2560, 1440, TextSize.ExtraLarge);
        return data;
    }

    [Theory]
    [MemberData(nameof(QuestionWindows))]
    public void A_four_option_question_shows_every_option_above_its_bar(int width, int height, TextSize textSize)
    {
        using var server = new FreshServer();
        var state = HeadlessClient.StateFor(server.Port);
        state.textSize = (int)textSize;
        using var c = new HeadlessClient(state, size: (width, height));
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        var options = page.CurrentView!.View.GetComponentsInChildren<ComponentTextOption>().Where(o => o.Node.ActiveInHierarchy).ToList();
        Assert.Equal(4, options.Count);

        var bar = page.Find("Canvas/ComponentTitleJump")!.WorldRect;
        Assert.True(bar.Y >= -0.5f && bar.X >= -0.5f && bar.X + bar.Width <= width + 0.5f, $"the bar {bar} leaves the {width}x{height} window");
        foreach (var option in options)
        {
            var r = option.Node.WorldRect;
            Assert.True(r.X >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{option.Node.Name} {r} leaves the {width}x{height} window");
            Assert.True(r.Y >= bar.Y + bar.Height, $"{option.Node.Name} {r} lies under the bar {bar} at {width}x{height}");
            c.Driver.PointOn(option.Node); // nothing covers it
        }
        // A readable line: the question's column stays well short of the window's width.
        var card = page.CurrentView!.View.WorldRect;
        Assert.True(card.Width <= 1200 * c.Ui.Root.LossyScale.X + 1, $"the question is {card.Width} px wide");
    }
}
