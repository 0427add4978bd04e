/*
 * Builds three category widgets from their templates inside a signed-in headless client and checks
 * what they select, show and report. The constructor signs in and lays a stage node over the home
 * screen, and each test builds its widget on that stage through Build. Tests then feed data or tap
 * chips by node path, run frames so the client can react, and compare the values caught by event
 * handlers with the chips that are on. The client and stage are made anew for each test, while the
 * server comes from the shared fixture.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>The category chips, rows, stack and switch, built from their templates in the signed-in client and tapped by path.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class CategoryWidgetsTests : IDisposable
{
    private readonly HeadlessClient _c;
    private readonly Node _stage;

    public CategoryWidgetsTests(ServerFixture server)
    {
        _c = new HeadlessClient(server.Port);
        _c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        // The stage hangs on the signed-in client's UI, so the home screen must be current before
        // any widget is built over it.
        _c.Driver.RunUntil(() => _c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        // A page of its own on the top layer, over the home screen.
        _stage = new Node("Stage", _c.Ui.GetLayer(WindowLayer.Top)) { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(0, 0) };
        _stage.AddComponent<Qorv.Engine.Widgets.Image>().Color = new Color(0.96f, 0.97f, 0.98f, 1);
    }

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Two frames run between instantiating and returning, so the widget has had time to set itself
    /// up and be laid out before a test reads or taps it. The result is null at run time if the
    /// template's root node lacks T.
    /// </summary>
    private T Build<T>(string template) where T : Component
    {
        var node = Templates.Instantiate(template, _stage);
        _c.Driver.RunFrames(2);
        return node.GetComponent<T>()!;
    }

    private static List<Category> Row(params (int id, string name)[] items) =>
        items.Select(i => new Category { id = i.id, name = i.name }).ToList();

    /// <summary>
    /// Lists the names of the chips that are on, in row order, so one comparison checks both which
    /// chip is chosen and that no second one is.
    /// </summary>
    private static IEnumerable<string> OnChips(ComponentCategory row) =>
        row.componentCategoryItems.Where(i => i.check!.isOn).Select(i => i.Data!.data.name ?? "");

    [Fact]
    public void A_pending_choice_is_marked_silently_and_kept_until_the_student_taps_a_chip()
    {
        var row = Build<ComponentCategory>("Windows/Component/ComponentCategory");
        var heard = new List<int>();
        row.OnSelect += d => heard.Add(d.data.id);

        // The choice is made before the row has data, so id 3 has no chip yet and must wait as
        // SetNextSelectID until SetData builds one.
        row.SetSelect(3);
        row.SetData(new ComponentCategoryData(Row((-1, "全部"), (2, "视频"), (3, "案例"))));
        _c.Driver.RunFrames(2);

        Assert.Equal(new[] { "案例" }, OnChips(row));
        Assert.Empty(heard);
        Assert.Equal(3, row.SetNextSelectID);
        row.UpdateView(); // a rebuild keeps the pending choice
        Assert.Equal(new[] { "案例" }, OnChips(row));

        // Index 1 is the chip with id 2. It is tapped twice, and the counter for clicks joins only
        // after the first tap, so it counts the second alone. The list heard must still hold a
        // single 2: tapping a chip that is already on reports nothing more.
        var chip = row.componentCategoryItems[1];
        var raised = new List<bool>();
        chip.check!.onValueChanged.AddListener(raised.Add);
        _c.Driver.Click(chip.Node.GetPath());
        var clicks = 0; chip.check.onClick.AddListener(() => clicks++);
        _c.Driver.Click(chip.Node.GetPath());
        Assert.True(raised.Count > 0, $"no change; clicks={clicks} interactable={chip.check.interactable} enabled={chip.check.IsActiveAndEnabled} on={chip.check.isOn} path={chip.Node.GetPath()} hit={_c.Driver.NodeAt(_c.Driver.ScreenCenter(chip.Node))?.GetPath()}");
        Assert.Equal(new[] { 2 }, heard);
        // The tap replaces the pending choice, so a later rebuild has no id 3 left to restore.
        Assert.Null(row.SetNextSelectID);
        Assert.Equal(new[] { "视频" }, OnChips(row));
        // the chip the group turned off shows it
        var off = row.componentCategoryItems[2];
        Assert.Equal(off.uncheckedColor, off.name!.Color);
    }

    [Fact]
    public async Task Choosing_a_first_level_category_shows_its_sub_categories_from_the_server_and_reports_the_most_specific_choice()
    {
        var home = ControllerManagerManager.Instance.GetController<HomeManagerManager>(ControllerManagerEnum.Home)!;
        // The reply resumes on the client's main thread, so frames run until it is there.
        var request = home.getCategoryList(-1, 1);
        _c.Driver.RunUntil(() => request.IsCompleted, HeadlessClient.Timeout, "the categories");
        var top = await request ?? throw new InvalidOperationException("no categories");
        var safety = top.First(c => c.name == "安全技术");
        var stack = Build<ComponentCategoryMultiple>("Windows/Component/ComponentCategoryMultiple");
        var heard = new List<string>();
        stack.OnSelectSecondCategory += d => heard.Add(d.data.name ?? "");
        stack.SetData(new ComponentCategoryMultiData(new ComponentCategoryData(ComponentCategoryData.WithAll(top))));
        _c.Driver.RunFrames(2);

        var first = stack.firstComponentCategoryItem!;
        Assert.Equal(new[] { "全部" }, OnChips(first));
        // Until a first-level category is tapped there is no second row and nothing is reported,
        // although the chip for all is already on.
        Assert.Null(stack.secondCategory);
        Assert.Empty(heard);

        _c.Driver.Click(first.componentCategoryItems.First(i => i.Data!.data.id == safety.id).Node.GetPath());
        // The pattern is false while secondCategory is null and while the row has one chip or
        // none, so the wait ends only when the server's sub-categories are in.
        _c.Driver.RunUntil(() => stack.secondCategory is { componentCategoryItems.Count: > 1 }, HeadlessClient.Timeout, "the second row");
        var second = stack.secondCategory!;
        Assert.Equal("分类:", second.categoryTitle!.text);
        Assert.Equal(new[] { "全部", "消防安全", "电气安全", "机械安全", "危化品安全" }, second.componentCategoryItems.Select(i => i.Data!.data.name));
        Assert.Equal(new[] { "全部" }, OnChips(second));
        Assert.Equal(new[] { "安全技术" }, heard);

        // Index 2 is 电气安全 and index 0 is the chip for all. Going back to all reports the parent
        // 安全技术 again, because that is then the most specific choice.
        _c.Driver.Click(second.componentCategoryItems[2].Node.GetPath());
        _c.Driver.Click(second.componentCategoryItems[0].Node.GetPath());
        Assert.Equal(new[] { "安全技术", "电气安全", "安全技术" }, heard);
        _c.Driver.Screenshot(Path.Combine(Path.GetTempPath(), "qorv-category-stack.png"));

        // Choosing all at the first level hides the second row instead of removing it, so the
        // reference taken earlier can still be checked.
        _c.Driver.Click(first.componentCategoryItems[0].Node.GetPath());
        Assert.False(second.Node.ActiveSelf);
        Assert.Equal("全部", heard[^1]);

        // new data: the old second row goes, and none comes until the next first-level choice
        stack.SetData(new ComponentCategoryMultiData(new ComponentCategoryData(ComponentCategoryData.WithAll(top))));
        _c.Driver.RunFrames(2);
        Assert.Null(stack.secondCategory);
        Assert.Single(stack.contentTransform!.Children, n => n.ActiveSelf);
    }

    [Fact]
    public void The_course_and_resource_switch_reports_changes_only()
    {
        var select = Build<CategorySelect>("Windows/Component/CategorySelect");
        var heard = new List<EnumCategory>();
        select.OnSelect += heard.Add;

        // Of the four steps only two are reported: the first Resource and the tap on the course.
        // The repeated Resource changes nothing, and Examination adds no entry either.
        select.SetSelect(EnumCategory.Resource);
        select.SetSelect(EnumCategory.Resource);
        select.SetSelect(EnumCategory.Examination);
        _c.Driver.Click(select.course!.Node.GetPath());

        Assert.Equal(new[] { EnumCategory.Resource, EnumCategory.Course }, heard);
        Assert.False(select.resource!.isOn);
        Assert.Equal(select.selectColor, select.course.Node.GetComponentInChildren<Qorv.Engine.Widgets.Text>()!.Color);
    }
}
