/*
 * Shows the student's summary page and leads from it to the personal screens. Init wires the
 * frames once. Open then starts Refresh, which awaits the messages, exams and learned items in
 * turn and hands over to UpdateView. That redraws the frames and starts UpdateMyCollectionView
 * without waiting for it. Overlapping loads share one set of fields, so both loaders compare the
 * number they started with against _refreshNumber before they redraw. Clicks and the frames'
 * "more" events all leave through GoTo.
 */
using System.Globalization;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The personal page's props: none.</summary>
    public class MyListPageData : PropsBase
    {
    }

    /// <summary>
    /// The personal page (window 18), the fourth main screen: the student's name and avatar, the
    /// new-message badge, the learning, collection and exam summaries, and the entries to every
    /// personal window. Every visit loads it all again; a failed load says so and never leaves the
    /// loading ring up.
    /// </summary>
    [Window(WinEnum.MyListPage, "Windows/WindowMyListPage")]
    public class MyListPage : MainScreenWindow
    {
        /// <summary>The tip before the reason when the page could not be loaded.</summary>
        public const string FailedText = "个人中心加载失败：";

        /// <summary>
        /// Shared prefix of the node paths below. It has to be a constant because attribute
        /// arguments must be known at compile time.
        /// </summary>
        private const string Content = "Canvas/Center/Scroll View/Viewport/Content/";

        [BindNode(Content + "Panel/name")] public Text? userRealName;
        [BindNode(Content + "Panel/className")] public Text? userClassName;
        [BindNode(Content + "Panel/mask/head")] public Image? headImage;
        [BindNode(Content + "BAMyCenterFrame")] public ComponentMyFrame? learnCourseReource;
        [BindNode(Content + "BAMyCenterFrame Variant")] public ComponentMyFrame? myCollection;
        [BindNode(Content + "VerticalCenterFrame")] public ComponentCenterFrame? myExamination;
        /// <summary>
        /// Bound to the same node as myExamination: one component takes the title and category, the
        /// other the loaded exam papers.
        /// </summary>
        [BindNode(Content + "VerticalCenterFrame")] public VerticalCenterFrame? verticalCenterFrame;
        [BindNode("Canvas/Top/message/new")] public Node? messagenew;
        [BindNode("Canvas/Top/message/new/count")] public Text? messagenewcount;

        /// <summary>The signed-in student.</summary>
        public Student? myStudent;
        public Page<ExaminationPaper>? examinationPapers;
        public Page<Course>? learnedCourse;
        public Page<ResourceCenter>? learnedResource;
        public List<QuestionBank>? collectionExamination;
        public Page<Course>? collectionCourse;
        public Page<ResourceCenter>? collectionResource;
        /// <summary>
        /// Filled by the unread query alone, so it holds what the badge counts and not the whole
        /// message box.
        /// </summary>
        public List<Message>? messageList;

        /// <summary>Refreshes finished since the window was created (tests wait on it), with or without success.</summary>
        public int RefreshCount { get; private set; }

        /// <summary>Collection summaries finished since the window was created.</summary>
        public int CollectionCount { get; private set; }

        /// <summary>Unread notices shown on the badge.</summary>
        public int UnreadCount { get; private set; }

        /// <summary>
        /// Number of the newest refresh. A load that finds another number here has been overtaken
        /// and must neither redraw nor close the ring.
        /// </summary>
        private int _refreshNumber;

        /// <summary>
        /// The "more" handlers are added here and not in Open, because each visit would add them
        /// again and one click would then navigate several times.
        /// </summary>
        public override void Init()
        {
            base.Init();
            if (learnCourseReource != null) learnCourseReource.OnMore += NavTolearnCourseReource;
            if (myCollection != null) myCollection.OnMore += NavTolearnMyCollection;
            if (myExamination != null) myExamination.OnMore += NavTolearnMyExamination;
            // Stays hidden until ShowBadge has a count to show.
            messagenew?.SetActive(false);
            // The frames show their titles, and their "more" works, before the first load comes.
            learnCourseReource?.SetData(new ComponentMyCenterData { title = "学习中心" });
            myCollection?.SetData(new ComponentMyCenterData { title = "我的收藏", Limit = 2 });
            myExamination?.SetData(new ComponentCenterData(new FrontData { enumCategory = EnumCategory.Examination, examinationPaperList = new List<ExaminationPaper>() }, "我的考试"));
            myExamination?.Node.SetActive(true);
        }

        /// <summary>
        /// The override has to return void, so nobody can await it; RefreshCount is what tells that
        /// the load has ended.
        /// </summary>
        public override async void Open()
        {
            DebugUtil.Log("MyListPage");
            base.Open();
            await Refresh();
        }

        /// <summary>
        /// Read anew at each use, so a sign-out, which sets loginResult to null, is noticed. Any
        /// missing link in the chain gives 0, which the loaders take as nobody signed in.
        /// </summary>
        private static int StudentId => LoginManager.Instance?.loginResult?.student?.id ?? 0;

        /// <summary>
        /// Loads messages, exams and the learned items one after the other and redraws. A failure
        /// keeps what the frames showed, closes the ring and tells the student.
        /// </summary>
        public async Task Refresh()
        {
            // Example: a first visit takes 1 and a second takes 2 while the first still waits.
            // When the first gets its messages, 1 differs from 2, so it returns without touching
            // the badge and leaves the ring to the second.
            var number = ++_refreshNumber;
            LoadingUtility.OpenLoading("", false, false); UnblockLoading();
            try
            {
                var id = StudentId;
                myStudent = LoginManager.Instance?.loginResult?.student;
                // Comes before the id check so that a page without a signed-in student still shows
                // the placeholder name. The early return after it still passes through finally,
                // which closes the ring.
                ShowStudent();
                if (id == 0) return;
                var messages = await MessageAPI.Getmessagelist(status: 0, userId: id);
                if (number != _refreshNumber) return;
                messageList = messages ?? new List<Message>();
                ShowBadge();
                var exams = ControllerManagerManager.Instance.GetController<ExaminationManager>(ControllerManagerEnum.Examination);
                var courses = ControllerManagerManager.Instance.GetController<CourseManagerManager>(ControllerManagerEnum.Course);
                // A missing controller gives null and not an error, so the other summaries are
                // still drawn. An exception in one of these calls skips the later ones and
                // UpdateView, while the badge set above stays.
                examinationPapers = exams != null ? await exams.getStudentPage(1, 1, 2) : null;
                learnedCourse = courses != null ? await courses.getLearnedCoursePage(1, 1, id) : null;
                learnedResource = courses != null ? await courses.getLearnedResourcePage(1, 1, id) : null;
                // Checked again because the awaits above leave time for a newer refresh or for the
                // window to close. Returning here also keeps the collection load from starting.
                if (number != _refreshNumber || !IsOpen) return;
                UpdateView();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                DebugUtil.LogWarning("personal page not loaded: " + e.Message);
                // Only the newest refresh of an open window shows the tip. Its retry calls Refresh
                // again, which takes a new number.
                if (number == _refreshNumber && IsOpen) FailedLoad.Show(FailedText, e, () => _ = Refresh());
            }
            finally
            {
                if (number == _refreshNumber) LoadingUtility.CloseLoading();
                // Counted for overtaken and signed-out refreshes too. The collection summary may
                // still be loading at this point.
                RefreshCount++;
            }
        }

        // The page stays usable while it loads (its bottom bar above all): the ring lets clicks through.
        private static void UnblockLoading()
        {
            // Acts on the loading window as it is now, so it must follow OpenLoading. Without that
            // window, or with its block destroyed, nothing happens.
            if (UiManager.Instance.GetWindow<WindowLoading>(WinEnum.WindowLoading)?.block is { IsDestroyed: false } block) block.RaycastTarget = false;
        }

        private void ShowBadge()
        {
            // A missing list counts as 0, which hides the badge.
            UnreadCount = messageList?.Count(m => m.status == 0) ?? 0;
            messagenew?.SetActive(UnreadCount > 0);
            // 99 is shown as "99", while 100 becomes "99+".
            if (messagenewcount != null) messagenewcount.text = UnreadCount > 99 ? "99+" : UnreadCount.ToString(CultureInfo.InvariantCulture);
        }

        private void ShowStudent()
        {
            // A null name and an empty one both give the placeholder.
            if (userRealName != null) userRealName.text = myStudent?.name is { Length: > 0 } n ? n : "未登录";
            if (userClassName != null) userClassName.text = myStudent?.className1 ?? "";
            // The picture loads on its own while the page goes on. Without an avatar address the
            // image keeps what it had.
            if (!string.IsNullOrEmpty(myStudent?.avatar)) _ = ImageUtility.LoadByUrl(headImage, myStudent!.avatar);
        }

        /// <summary>Redraws the frames from the loaded pages and starts the collection summary.</summary>
        public void UpdateView()
        {
            learnCourseReource?.SetData(new ComponentMyCenterData
            {
                title = "学习中心",
                progerss = LearnedText(),
                CourseRecords = learnedCourse?.records ?? new List<Course>(),
                ResourceCenterRecords = learnedResource?.records ?? new List<ResourceCenter>(),
                Limit = 0,
            });
            // Called with no await since the check in Refresh, so the number passed is that of the
            // refresh being drawn.
            _ = UpdateMyCollectionView(_refreshNumber);
            myExamination?.SetData(new ComponentCenterData(new FrontData { enumCategory = EnumCategory.Examination, examinationPaperList = new List<ExaminationPaper>() }, "我的考试"));
            myExamination?.Node.SetActive(true);
            // Follows the SetData above, which gives the same node its title and an empty list.
            // With no page loaded, that empty list stands.
            if (examinationPapers != null) verticalCenterFrame?.SetData(examinationPapers);
            ShowStudent();
        }

        private string LearnedText()
        {
            // Adds the server's totals, not the rows received, as only one page of each was
            // fetched. Totals of 3 and 2 read "已学 5 项"; a missing page counts as 0, and a sum of 0
            // leaves the text empty.
            var total = (learnedCourse?.total ?? 0) + (learnedResource?.total ?? 0);
            return total > 0 ? $"已学 {total.ToString(CultureInfo.InvariantCulture)} 项" : "";
        }

        /// <summary>Collected questions, courses and resources into the collection frame; a failure leaves the frame as it was.</summary>
        public async Task UpdateMyCollectionView(int number)
        {
            var id = StudentId;
            // Returns before the try, so CollectionCount does not rise when nobody is signed in.
            if (id == 0) return;
            try
            {
                collectionExamination = await MycollectionAPI.Getmycollectionlist(type: (int)QueryType.Examination, studentId: id) ?? new List<QuestionBank>();
                collectionCourse = await FrontindexAPI.Getcoursepage(1, 100, studentId: id);
                collectionResource = await FrontindexAPI.Getresourcepage(1, 100, studentId: id);
                if (number != _refreshNumber || !IsOpen) return;
                myCollection?.SetData(new ComponentMyCenterData
                {
                    title = "我的收藏",
                    CourseRecords = collectionCourse?.records ?? new List<Course>(),
                    ResourceCenterRecords = collectionResource?.records ?? new List<ResourceCenter>(),
                    collectionExamination = collectionExamination,
                    Limit = 2,
                });
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Only logged, with no tip, unlike a failure in Refresh: the rest of the page is
                // already drawn.
                DebugUtil.LogWarning("collection summary not loaded: " + e.Message);
            }
            finally
            {
                CollectionCount++;
            }
        }

        private static void GoTo(ScreenViewEnum screen) => ContentNavigation.OpenScreen(screen);

        [BindClick(Content + "BAMyCenterFrame_1/MyIntegral")] public void OnclickMyIntegral() => GoTo(ScreenViewEnum.MyIntegral);
        [BindClick(Content + "BAMyCenterFrame_1/MyWrongQuestion")] public void OnclickMyWrongQuestion() => GoTo(ScreenViewEnum.MyWrongQuestion);
        [BindClick(Content + "BAMyCenterFrame_1/MyCollection")] public void OnclickMyCollection() => GoTo(ScreenViewEnum.MyCollection);
        [BindClick(Content + "BAMyCenterFrame_1/MyExam")] public void OnclickMyExam() => GoTo(ScreenViewEnum.MyExamPage);
        [BindClick(Content + "BAMyCenterFrame_1/MyLearn")] public void OnclickMyLearn() => GoTo(ScreenViewEnum.MyLearn);
        [BindClick("Canvas/Top/message")] public void OnclickMessage() => GoTo(ScreenViewEnum.MyMessage);
        [BindClick("Canvas/Top/Scan")] public void Scan() => GoTo(ScreenViewEnum.Scan);
        [BindClick("Canvas/Top/setting")] public void OnclickSetting() => GoTo(ScreenViewEnum.SystemSetting);
        [BindClick(Content + "Panel/MySetting")] public void OnclickMySetting() => GoTo(ScreenViewEnum.MySetting);

        /// <summary>
        /// These three answer the frames' "more" events wired in Init and open the same screens as
        /// the matching entries above.
        /// </summary>
        public void NavTolearnCourseReource() => GoTo(ScreenViewEnum.MyLearn);
        public void NavTolearnMyCollection() => GoTo(ScreenViewEnum.MyCollection);
        public void NavTolearnMyExamination() => GoTo(ScreenViewEnum.MyExamPage);

        protected override ScreenViewEnum MainScreen => ScreenViewEnum.MyListPage;
    }

    /// <summary>Screen 20: the personal page on the bottom layer.</summary>
    [ScreenView(ScreenViewEnum.MyListPage)]
    public class MyListPageView : WindowScreenView
    {
        /// <summary>
        /// Names the same WinEnum value as the Window attribute on MyListPage; the two must agree
        /// for this screen to show that window.
        /// </summary>
        public MyListPageView() : base(WinEnum.MyListPage, WindowLayer.Bottom) { }
    }
}
