/*
 * Drives the collection, my learning and the daily sign-in through the client and checks the
 * outcome on both sides: in the windows and in the server's database. Each test first calls SignIn
 * with a server of its own, because it then changes or counts rows through _own and must not
 * disturb other tests. Collected items share one table, split by type: "1" for courses, "2" for
 * resources and "3" for questions. After a click the tests wait for a stored row, a tip or the
 * window's own state before asserting, since the work finishes some frames later.
 */
using com.qorv.game;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>The collection, my learning and the daily sign-in, reached from the courses the student opens.</summary>
public sealed partial class CoursesTests
{
    [Fact]
    public void A_course_and_a_resource_collected_show_in_the_collection_and_one_removed_goes()
    {
        var home = SignIn(ownServer: true);
        // nothing collected to begin with (the seed collects one course for the demo student)
        _own!.Db(db => { db.MyCollection.RemoveRange(db.MyCollection); return 0; });
        var course = OpenFirstCourseFromHome();
        var courseName = course._data!.courseName;
        Assert.False(course.BAcollection!.isOn);
        _c.Click(WinEnum.Course, "Canvas/Center/Intro/BAcollection");
        // Waits for the stored row and not for the star, so the page is not left before the server
        // has taken the change.
        _c.Driver.RunUntil(() => _own!.Db(db => db.MyCollection.Count(m => m.type == "1")) == 1, HeadlessClient.Timeout, "the course collected");
        _c.Click(WinEnum.Course, "Canvas/Top/return");

        _c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");
        var resourceRow = home.componentCourse!.Items.First(n => n.Name.StartsWith("resource"));
        var resourceName = resourceRow.GetComponent<FrameItemResourceCenter>()!._data!.resourceName;
        // Name and form are read while the home page is in front, because they decide further down
        // which category to open and which record to expect there.
        var forms = resourceRow.GetComponent<FrameItemResourceCenter>()!._data!.courseForms;
        _c.Click(WinEnum.HomePage, HomeContent + "/componentCourse/content/" + resourceRow.Name + "/Card");
        var resource = _c.Window<WindowResource>(WinEnum.InfoResource);
        _c.Driver.RunUntil(() => resource.Loaded, HeadlessClient.Timeout, "the resource");
        _c.Click(WinEnum.InfoResource, "Canvas/Center/Info/BAcollection");
        _c.Driver.RunUntil(() => _own!.Db(db => db.MyCollection.Count(m => m.type == "2")) == 1, HeadlessClient.Timeout, "the resource collected");
        _c.Click(WinEnum.InfoResource, "Canvas/Top/return");

        var collection = OpenCollection();
        // The collection opens on courses, so the resource collected above must not be in this
        // list. Comparing whole arrays also catches a duplicate.
        Assert.Equal(new[] { courseName }, collection.collectionCourse.records.Select(c => c.courseName));
        // the mode switches where scripts find them: by category, then back by module
        _c.Click(WinEnum.MyCollection, "Canvas/BASwitch/ToggleTwo");
        Assert.Equal(FilterType.Two, collection.filterType);
        _c.Click(WinEnum.MyCollection, "Canvas/BASwitch/ToggleOne");
        Assert.Equal(FilterType.One, collection.filterType);
        _c.Driver.RunUntil(() => collection.Loaded && !collection.Loading, HeadlessClient.Timeout, "the courses again");
        // Follows whichever kind of resource the home page listed first: form "2" is looked up
        // under the first category, any other form under the second.
        _c.Click(WinEnum.MyCollection, "Canvas/Center/Content/BAVerticalContent/ComponentCategory/Scroll/Viewport/Content/" + (forms == "2" ? "视频" : "案例"));
        _c.Driver.RunUntil(() => collection.Loaded && !collection.Loading, HeadlessClient.Timeout, "the resources");
        Assert.Equal(new[] { resourceName }, collection.collectionResource.records.Select(r => r.resourceName));
        Assert.False(collection.noItemBG!.ActiveSelf);

        // the course opened from the collection knows it is collected; its star lets it go
        _c.Click(WinEnum.MyCollection, "Canvas/Center/Content/BAVerticalContent/ComponentCategory/Scroll/Viewport/Content/课程");
        _c.Driver.RunUntil(() => collection.Loaded && !collection.Loading && collection.rows.Count == 1, HeadlessClient.Timeout, "the course row");
        _c.Click(WinEnum.MyCollection, "Canvas/Center/Scroll View/Viewport/Content/course0/Card");
        // The window object from the first visit is used again, now filled from the collection's
        // row.
        _c.Driver.RunUntil(() => course.Loaded, HeadlessClient.Timeout, "the collected course");
        Assert.True(course.BAcollection!.isOn);
        _c.Click(WinEnum.Course, "Canvas/Center/Intro/BAcollection");
        // The star was on, so this click removes the row and the count goes from 1 back to 0.
        _c.Driver.RunUntil(() => _own!.Db(db => db.MyCollection.Count(m => m.type == "1")) == 0, HeadlessClient.Timeout, "the course let go");
        _c.Click(WinEnum.Course, "Canvas/Top/return");
        _c.Click(WinEnum.MyCollection, "Canvas/Top/return");

        collection = OpenCollection();
        Assert.Empty(collection.collectionCourse.records);
        // The resource is still collected, yet the picture shows: it depends on the module being
        // viewed, here courses, and not on the collection as a whole.
        Assert.True(collection.noItemBG!.ActiveSelf);
        Assert.Empty(_c.Log.Errors);
    }

    /// <summary>
    /// Navigates straight to the collection and returns only when the window is open, has loaded
    /// and is not loading again, so callers can read its records and rows at once.
    /// </summary>
    private com.qorv.game.MyCollection OpenCollection()
    {
        ScreenNavigation.Navigate(ScreenViewEnum.MyCollection, true);
        var collection = _c.Window<com.qorv.game.MyCollection>(WinEnum.MyCollection);
        _c.Driver.RunUntil(() => collection.IsOpen && collection.Loaded && !collection.Loading, HeadlessClient.Timeout, "the collection");
        return collection;
    }

    /// <summary>
    /// Stores two questions directly in the database, then narrows the list from two rows to one
    /// and then to none. Two are needed: with a single question, a search that filtered nothing
    /// would pass as well.
    /// </summary>
    [Fact]
    public void The_collection_search_matches_a_question_by_its_stem()
    {
        SignIn(ownServer: true);
        // Ordering by id makes the choice the same on each run.
        var questions = _own!.Db(db => db.QuestionBank.OrderBy(q => q.id).Take(2).ToList());
        var student = _own.Demo().id;
        _own.Db(db =>
        {
            foreach (var q in questions) db.MyCollection.Add(new Qorv.Learn.Server.Data.MyCollection { studentId = student, tagId = q.id, type = "3" });
            return 0;
        });
        var collection = OpenCollection();
        _c.Click(WinEnum.MyCollection, "Canvas/Center/Content/BAVerticalContent/ComponentCategory/Scroll/Viewport/Content/测试");
        _c.Driver.RunUntil(() => collection.Loaded && !collection.Loading && collection.rows.Count == 2, HeadlessClient.Timeout, "the questions");

        // StemText gives the stem in the form the row displays, so the same string serves for the
        // search and for the comparison below.
        var stem = FrameItemQuestionBank.StemText(questions[1].questionStem);
        // Takes at most six characters. Min keeps Substring from throwing on a shorter stem: one
        // of four characters is searched for whole. The words must not occur in the other
        // question, or two rows would remain.
        var words = stem.Substring(0, Math.Min(6, stem.Length));
        _c.Type(WinEnum.MyCollection, "Canvas/Center/Content/componentSearch/Field", words);
        _c.Click(WinEnum.MyCollection, "Canvas/Center/Content/componentSearch/Search");
        _c.Driver.RunUntil(() => collection.Loaded && !collection.Loading && collection.rows.Count == 1, HeadlessClient.Timeout, "the one question");
        Assert.Equal(stem, collection.rows[0].GetComponent<FrameItemQuestionBank>()!.introduce!.text);

        _c.Type(WinEnum.MyCollection, "Canvas/Center/Content/componentSearch/Field", "没有这样的题目");
        _c.Click(WinEnum.MyCollection, "Canvas/Center/Content/componentSearch/Search");
        _c.Driver.RunUntil(() => collection.Loaded && !collection.Loading && collection.rows.Count == 0, HeadlessClient.Timeout, "no question");
        // two questions are collected: a search that matches none shows no rows, not the empty-list picture
        Assert.False(collection.noItemBG!.ActiveSelf);
        // a module with nothing collected does show it
        _own.Db(db => { db.MyCollection.RemoveRange(db.MyCollection.Where(m => m.type == "1")); return 0; });
        // Clears the words first, so that the empty list is due to the module and not to a
        // leftover search.
        _c.Type(WinEnum.MyCollection, "Canvas/Center/Content/componentSearch/Field", "");
        _c.Click(WinEnum.MyCollection, "Canvas/Center/Content/BAVerticalContent/ComponentCategory/Scroll/Viewport/Content/课程");
        _c.Driver.RunUntil(() => collection.Loaded && !collection.Loading && collection.rows.Count == 0, HeadlessClient.Timeout, "no course");
        Assert.True(collection.noItemBG.ActiveSelf);
    }

    /// <summary>
    /// Compares two courses: one opened through the client and one only written to the collection
    /// table. My learning must list the first and leave out the second.
    /// </summary>
    [Fact]
    public void My_learning_lists_a_course_once_it_has_been_opened_and_never_one_only_collected()
    {
        SignIn(ownServer: true);
        var student = _own!.Demo().id;
        var before = _own.Db(db => db.SubscribeCourse.Where(s => s.studentId == student).Select(s => s.courseId).ToList());
        // Picks a course the student is not subscribed to. First throws if there is none, and the
        // pick must also differ from the first course on the home page, which is opened below.
        var onlyCollected = _own.Db(db => db.Course.Select(c => c.id).ToList()).First(id => !before.Contains(id));
        _own.Db(db => { db.MyCollection.Add(new Qorv.Learn.Server.Data.MyCollection { studentId = student, tagId = onlyCollected, type = "1" }); return 0; });

        var course = OpenFirstCourseFromHome();
        var opened = course._data!.id;
        _c.Click(WinEnum.Course, "Canvas/Top/return");

        ScreenNavigation.Navigate(ScreenViewEnum.MyLearn, true);
        var learned = _c.Window<WindowMyLearn>(WinEnum.WindowMyLearn);
        _c.Driver.RunUntil(() => learned.IsOpen && learned.Loaded && !learned.Loading, HeadlessClient.Timeout, "my learning");
        var shown = learned.rows.Select(r => r.GetComponent<FrameItemCourse>()!._data!.id).ToList();
        Assert.Contains(opened, shown);
        Assert.DoesNotContain(onlyCollected, shown);

        // a search that matches nothing leaves no rows, but the list is not empty: no empty-list picture
        _c.Type(WinEnum.WindowMyLearn, "Canvas/Center/Content/componentSearch/Field", "没有这样的课程");
        _c.Click(WinEnum.WindowMyLearn, "Canvas/Center/Content/componentSearch/Search");
        _c.Driver.RunUntil(() => learned.Loaded && !learned.Loading && learned.rows.Count == 0, HeadlessClient.Timeout, "no course");
        Assert.False(learned.noItemBG!.ActiveSelf);
        // An empty search brings the rows back, so the module chosen next is not narrowed by the
        // old words.
        _c.Type(WinEnum.WindowMyLearn, "Canvas/Center/Content/componentSearch/Field", "");
        _c.Click(WinEnum.WindowMyLearn, "Canvas/Center/Content/componentSearch/Search");
        _c.Driver.RunUntil(() => learned.Loaded && !learned.Loading && learned.rows.Count > 0, HeadlessClient.Timeout, "the courses again");

        _c.Click(WinEnum.WindowMyLearn, "Canvas/Center/Content/BAVerticalContent/ComponentCategory/Scroll/Viewport/Content/应急管理");
        // Waits for the module to be set and not for rows, since the student may have learned
        // nothing in it.
        _c.Driver.RunUntil(() => learned.Loaded && !learned.Loading && learned.classify != null, HeadlessClient.Timeout, "a module");
        // Assert.All passes on an empty list, so the next line covers that case by expecting the
        // empty-list picture.
        Assert.All(learned.rows, r => Assert.Contains(r.GetComponent<FrameItemCourse>()!._data!.id, learned.learnedCourses.records.Select(c => c.id)));
        if (learned.rows.Count == 0) Assert.True(learned.noItemBG!.ActiveSelf);
    }

    [Fact]
    public void The_daily_sign_in_awards_its_points_once_and_flips_only_when_the_server_takes_it()
    {
        var home = SignIn(ownServer: true);
        // The balance is read from the server before the click, so both later checks measure
        // against the stored points and not against what the client shows.
        var before = _own!.Demo().integrate;
        Assert.True(home.sigin!.ActiveSelf);

        _c.Click(WinEnum.HomePage, "Canvas/Top/sigin");
        // The request must have ended and the points must be showing before the button is checked.
        _c.Driver.RunUntil(() => !home.SigningIn && home.Integral!.ActiveSelf, HeadlessClient.Timeout, "the points");
        Assert.False(home.sigin.ActiveSelf);
        Assert.Equal("+" + WindowHome.SignInPoints, home.integralText!.text);
        Assert.Equal(before + WindowHome.SignInPoints, _own.Demo().integrate);

        // the server refuses a second one: a client that still thinks it is due keeps its button and says why
        LoginManager.Instance!.loginResult!.student!.signIn = 1;
        // Redraws the button from the client's own student record, just set back to due. The
        // server's record is untouched and still holds today's sign-in, which is why it refuses.
        home.ShowSignInState();
        _c.Log.Clear();
        _c.Click(WinEnum.HomePage, "Canvas/Top/sigin");
        _c.WaitForTip("今天已经签到过了");
        Assert.True(home.sigin.ActiveSelf);
        Assert.False(home.Integral!.ActiveSelf);
        // The same sum as after the first sign-in: a second award would have added SignInPoints
        // twice.
        Assert.Equal(before + WindowHome.SignInPoints, _own.Demo().integrate);
    }
}
