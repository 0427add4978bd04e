/*
 * Checks the collection star of one course page against a server that is stopped and started again
 * within the test. The click made while the server is down must leave the star off and show the
 * reason, and the same click after the restart must turn it on and store one row. The order
 * matters, because the second click collects only if the first left the star off.
 */
using com.qorv.game;
using Qorv.Learn.Drive;
using Qorv.Learn.EndToEnd.Tests.Exams;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>The collection star of a course says what the server did, not what was asked.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class CollectionStarTests
{
    [Fact]
    public void A_change_the_server_did_not_take_puts_the_star_back_and_says_why()
    {
        using var server = new RestartableServer();
        // Removes stored collections before sign-in, so the star starts off and a click means
        // collect.
        server.Db(db => { db.MyCollection.RemoveRange(db.MyCollection); return 0; });
        using var c = new HeadlessClient(server.Port);
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        var home = c.Window<WindowHome>(WinEnum.HomePage);
        c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");
        c.Click(WinEnum.HomePage, "Canvas/Content/Scroll View/Viewport/Content/componentCourse/content/course0/Card");
        var course = c.Window<WindowCourse>(WinEnum.Course);
        c.Driver.RunUntil(() => course.Loaded, HeadlessClient.Timeout, "the course");
        Assert.False(course.BAcollection!.isOn);

        server.Stop();
        c.Click(WinEnum.Course, "Canvas/Center/Intro/BAcollection");
        c.Driver.RunUntil(() => c.TipShows(CollectionSwitch.FailedText + ServerMessage.CannotConnectText), HeadlessClient.Timeout, "the reason");
        Assert.False(course.BAcollection.isOn);
        Assert.False(course.isCollection);

        server.Start();
        c.Driver.RunUntil(() => !c.Ui.IsOpen((int)WinEnum.WindowTip), HeadlessClient.Timeout, "the tip to go");
        c.Click(WinEnum.Course, "Canvas/Center/Intro/BAcollection");
        c.WaitForTip(CollectionSwitch.CollectedText);
        Assert.True(course.BAcollection.isOn);
        // Exactly one course row (type "1") shows that only the second click was stored.
        Assert.Equal(1, server.Db(db => db.MyCollection.Count(m => m.type == "1")));
    }
}
