/*
 * Checks that a question already in the student's collection shows its star switched on, and that
 * clicking the star removes and adds it on the server. The question is collected through the API
 * before its view is created, so the star can only learn its state from the server. After that the
 * clicks go through the view, and the results are read back through the API.
 */
using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>A question's collection star against the real server.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class QuestionCollectionTests
{
    private readonly ServerFixture _server;

    public QuestionCollectionTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Runs frames until the task ends instead of blocking on it, because replies are handled while
    /// the client's frames run. By the time Result is read the task is complete; if it failed,
    /// Result throws.
    /// </summary>
    private static T Await<T>(HeadlessClient c, Task<T> task)
    {
        c.Driver.RunUntil(() => task.IsCompleted, HeadlessClient.Timeout, "the server's reply");
        return task.Result;
    }

    [Fact]
    public void A_collected_question_opens_with_its_star_on_without_adding_it_again_and_the_star_removes_and_adds_it()
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port));
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var student = LoginManager.Instance!.loginResult!.student!.id;
        // Takes the first of up to 20 wrong questions whose type is 1, 2 or 3; First throws if
        // there is none.
        var q = Await(c, MistakesAPI.Getpagelist(1, 20))!.records!.First(r => r.questionType is "1" or "2" or "3");
        Await(c, MycollectionAPI.Add(studentId: student, tagId: q.id, type: 3));
        // Asks the server anew at each call. Inside RunUntil this means that every check runs
        // further frames of its own while it waits for the reply.
        int Collected() => Await(c, MycollectionAPI.Getmycollectionlist(studentId: student, tagId: q.id, type: 3))!.Count;

        var host = c.Runtime.Scene.CreateRoot("Questions");
        // Anchors from corner to corner with no extra size make the host fill its parent, so the
        // star gets a place where it can be clicked.
        host.AnchorMin = Vector2.Zero;
        host.AnchorMax = Vector2.One;
        host.SizeDelta = Vector2.Zero;
        var view = new QuestionBankParse().CreateComponent(q, ComponentQuestionMode.Exam, host);
        var star = view.View.Find("Panel/BAcollection")!.GetComponent<Toggle>()!;
        var heard = new List<bool>();
        // Listening starts before the server's state arrives. The list must still be empty when
        // the star goes on, which shows that it was set without raising the event a user's click
        // raises.
        star.onValueChanged.AddListener(heard.Add);
        c.Driver.RunUntil(() => star.isOn, HeadlessClient.Timeout, "the star switched on from the server's state");
        Assert.Empty(heard);

        c.Driver.Click(star.Node);
        c.Driver.RunUntil(() => Collected() == 0, HeadlessClient.Timeout, "the question removed from the collection");
        c.Driver.Click(star.Node);
        c.Driver.RunUntil(() => Collected() == 1, HeadlessClient.Timeout, "the question collected again");
        // Exactly two events in this order: off for the removal, then on for the adding.
        Assert.Equal(new[] { false, true }, heard);
    }
}
