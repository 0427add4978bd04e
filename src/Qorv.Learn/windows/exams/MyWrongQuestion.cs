using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The wrong-question book (window 27): the questions the student answered wrongly, as the
    /// server keeps them, each as a whole question view in review mode (the wrong answer, the
    /// correct one, the explanation), a page at a time as the list is scrolled. The search keeps
    /// the questions whose stem contains the text.
    /// </summary>
    [Window(WinEnum.MyWrongQuestion, "Windows/WindowMyWrongQuestion")]
    public class MyWrongQuestion : WindowMyBase<MyWrongQuestionData>
    {
        [BindNode("Canvas/Center/Content/componentSearch")] public ComponentSearch? componentSearch;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/FrameItemQuestionBank")] public Node? questionBankCloneTarget;

        public LoginManager? login;
        public QuestionBankParse? questionBankParse;

        /// <summary>The search text; the stems must contain it (ordinal).</summary>
        public string? filterName;

        /// <summary>Every wrong question loaded since the last reload, in the server's order.</summary>
        public readonly List<QuestionBank> mistakes = new();

        /// <summary>The review views shown, in order.</summary>
        public readonly List<IComponentView> questionViews = new();

        protected override bool IsEmpty => questionViews.Count == 0;

        public override void Init()
        {
            base.Init();
            questionBankParse = new QuestionBankParse();
            questionBankCloneTarget?.SetActive(false);
            login = ControllerManagerManager.Instance.GetController<LoginManager>(ControllerManagerEnum.Login);
            if (componentSearch != null)
            {
                componentSearch.OnSearch += OnSearch;
                componentSearch.OnClear += OnClear;
            }
        }

        public override async void Open()
        {
            base.Open();
            filterName = componentSearch?.Text;
            await OnSelectOneAsync();
            await Reload();
        }

        [BindToggle("Canvas/Center/Content/BASwitch/ToggleOne")]
        public void ToggleOne(bool isOn) => OnValueChangedToggleOne(isOn);

        [BindToggle("Canvas/Center/Content/BASwitch/ToggleTwo")]
        public void ToggleTwo(bool isOn) => OnValueChangedToggleTwo(isOn);

        public override void OnSelectOne() => _ = OnSelectOneAsync();

        // The module row; the wrong-question list has no module filter, so a choice reloads the same list.
        private async Task OnSelectOneAsync()
        {
            List<Category>? modules = null;
            try
            {
                var home = ControllerManagerManager.Instance.GetController<HomeManagerManager>(ControllerManagerEnum.Home);
                if (home != null) modules = await home.getCategoryList(-1, 1);
            }
            catch (Exception e)
            {
                DebugUtil.LogWarning("wrong-question book: modules not loaded: " + e.Message);
            }
            // "全部" first, as on every other chip row: the list is not narrowed by module.
            var list = ComponentCategoryData.WithAll(modules);
            if (IsOpen) SetCategory(new ComponentCategoryData(list, "模块:"));
        }

        public override void OnSelectTwo() => SetCategory(new ComponentCategoryData(new List<Category>(), ""));

        public override void OnSelect(ComponentCategoryItemData data)
        {
            DebugUtil.Log("OnSelectSecondCategory " + JsonUtils.ToJson(data));
            _ = Reload();
        }

        /// <summary>Shows the wrong questions whose stem contains <paramref name="text"/>.</summary>
        public void OnSearch(string text)
        {
            filterName = text;
            _ = Reload();
        }

        /// <summary>The search box was emptied: the next search or choice shows the full list.</summary>
        public void OnClear() => filterName = "";

        protected override void ClearRows()
        {
            mistakes.Clear();
            questionViews.Clear();
            if (containerTransform == null) return;
            foreach (var child in containerTransform.Children.ToList())
                if (child != questionBankCloneTarget) EngineObject.Destroy(child);
        }

        protected override async Task<MyFetchedPage?> FetchPage(int current, int size)
        {
            var student = LoginManager.Instance?.loginResult?.student;
            if (student == null) return null;
            var page = await MistakesAPI.Getpagelist(current, size, studentId: student.id);
            if (page == null) return null;
            return MyFetchedPage.Of(page, records =>
            {
                mistakes.AddRange(records);
                UpdateRecords(records);
            });
        }

        // Adds the review views of the records that pass the search, numbered on from the ones shown.
        private void UpdateRecords(List<QuestionBank> records)
        {
            if (containerTransform == null) return;
            foreach (var q in records)
            {
                if (q == null) continue;
                if (!string.IsNullOrEmpty(filterName) && (q.questionStem == null || !q.questionStem.Contains(filterName, StringComparison.Ordinal))) continue;
                q.Index = questionViews.Count + 1;
                var view = (questionBankParse ?? QuestionBankParse.getInstance()).CreateComponent(q, ComponentQuestionMode.Mistakes, containerTransform);
                view.View.LocalScale = System.Numerics.Vector3.One;
                questionViews.Add(view);
            }
        }

        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 15: the wrong-question book on the top layer.</summary>
    [ScreenView(ScreenViewEnum.MyWrongQuestion)]
    public class MyWrongQuestionView : WindowScreenView
    {
        public MyWrongQuestionView() : base(WinEnum.MyWrongQuestion, WindowLayer.Top) { }
    }
}
