/*
 * Opens the client at five window sizes and checks where the learning centre's cards and the parts
 * of a course are laid out. The one theory walks the real path against the fixture's server: sign
 * in, home, learning centre, first card, course. It waits for each screen to report that it is
 * ready before it goes on, since rectangles read earlier could be unfinished. Y grows upwards in
 * these rectangles, so the lower of two items has the smaller Y, and the comparisons leave a
 * little slack for rounding.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Layout;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// A window wider than a phone uses its width: the learning centre's cards stand in as many
/// columns as fit, and a course shows its lesson tree beside the player; a phone-sized window
/// keeps one column and the tree under the player.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class WideWindowTests
{
    private readonly ServerFixture _server;

    public WideWindowTests(ServerFixture server) => _server = server;

    [Theory]
    [InlineData(360, 640, 1, false)]
    [InlineData(450, 800, 1, false)]
    [InlineData(1280, 800, 2, true)]
    [InlineData(1920, 1080, 3, true)]
    [InlineData(2560, 1440, 3, true)]
    public void Cards_fill_the_columns_that_fit_and_the_course_tree_stands_beside_the_player_when_there_is_room(int width, int height, int columns, bool beside)
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port), size: (width, height));
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var home = c.Window<WindowHome>(WinEnum.HomePage);
        c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");

        c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
        var learn = c.Window<WindowLearn>(WinEnum.Learn);
        // More than three rows are needed because the widest cases take columns + 1 = 4 cards
        // below; with fewer, cards[columns] would be out of range.
        c.Driver.RunUntil(() => learn.IsOpen && learn.Idle && learn.rows.Count > 3, HeadlessClient.Timeout, "the learning centre");
        c.Driver.RunFrames(2);
        var list = learn.Find("Canvas/Center/Scroll View/Viewport/Content/List")!;
        Assert.Equal(columns, list.GetComponent<ColumnsLayoutGroup>()!.Columns);
        var cards = learn.rows.Take(columns + 1).Select(r => r.WorldRect).ToList();
        // The first row holds `columns` cards side by side, the next card starts the second row.
        for (int i = 1; i < columns; i++)
        {
            Assert.Equal(cards[0].Y, cards[i].Y, 1);
            Assert.True(cards[i].X >= cards[i - 1].X + cards[i - 1].Width - 0.5f, $"card {i} {cards[i]} overlaps {cards[i - 1]}");
        }
        // Y is a card's bottom edge, so the next card's top, Y + Height, must be no higher than
        // the bottom of the first card.
        Assert.True(cards[columns].Y + cards[columns].Height <= cards[0].Y + 0.5f, $"card {columns} {cards[columns]} is not under the first row");
        Assert.True(cards.Take(columns).Last().X + cards[columns - 1].Width <= width + 0.5f);

        c.ClickNode(WinEnum.Learn, learn.rows[0].Find("Card")!);
        var course = c.Window<WindowCourse>(WinEnum.Course);
        c.Driver.RunUntil(() => course.Loaded && course.currentPlayCourse != null, HeadlessClient.Timeout, "the course");
        c.Driver.RunFrames(2);
        var player = course.Find("Canvas/Center/Player")!.WorldRect;
        var tree = course.Find("Canvas/Center/TabControl")!.WorldRect;
        if (beside)
        {
            // Beside means that the tree starts at or after the player's right edge and that its
            // top rises at most one pixel above the player's top.
            Assert.True(tree.X >= player.X + player.Width && player.Y + player.Height >= tree.Y + tree.Height - 1,
                $"the tree {tree} is not beside the player {player}");
            // A player 640 wide must be 360 high, a ratio of 0.5625, compared at two decimals.
            Assert.Equal(9f / 16, player.Height / player.Width, 2);
        }
        else
        {
            Assert.True(tree.Y + tree.Height <= player.Y + 0.5f, $"the tree {tree} is not under the player {player}");
        }
        Assert.True(tree.X + tree.Width <= width + 0.5f && player.X >= -0.5f);
    }
}
