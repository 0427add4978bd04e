using System.Diagnostics;
using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The home page (13), where the login lands: the search entry, the scan button, the daily
    /// sign-in, the rotating banner, the four quick entries, the "学习中心" frame of featured
    /// courses and resources and the "在线测试" frame of papers, over the bottom bar. Every visit
    /// loads it afresh; a step that fails is left out and the others still show.
    /// </summary>
    [Window(WinEnum.HomePage, "Windows/WindowHome")]
    public class WindowHome : MainScreenWindow
    {
        /// <summary>Points a sign-in gives.</summary>
        public const int SignInPoints = 10;

        /// <summary>The module whose papers the "在线测试" frame lists.</summary>
        public const string TestModuleName = "安全技术";

        /// <summary>The tip after a visit in which some content could not be loaded.</summary>
        public const string PartlyLoadedText = "部分内容加载失败，请检查网络后重新进入首页";

        /// <summary>The start of the tip when the server refused a part of the page or sent what cannot be read; its words follow.</summary>
        public const string FailedText = "首页加载失败：";

        // The first failure of the load in progress: the words of the tip.
        private Exception? _firstFailure;

        [BindNode("Canvas/Content/Scroll View/Viewport/Content/Banner")] public ComponentBanner? componentBanner;
        [BindNode("Canvas/Top/search")] public InputField? search;
        [BindNode("Canvas/Top/Integral")] public Node? Integral;
        [BindNode("Canvas/Top/Integral/Text")] public Text? integralText;
        [BindNode("Canvas/Top/sigin")] public Node? sigin;
        [BindNode("Canvas/Top/offline")] public Node? offlineBadge;
        [BindNode("Canvas/Content/Scroll View/Viewport/Content")] public Node? contentTransform;
        [BindNode("Canvas/Content/Scroll View/Viewport/Content/ComponentCenterFrame")] public ComponentCenterFrame? cloneTarget;

        public List<Category>? categories;
        public FrontData? frontData;
        public Page<Banner>? banner;
        public Page<ExaminationPaper>? examinationPapers;

        /// <summary>The two frames shown now (null before the first load).</summary>
        public ComponentCenterFrame? componentCourse;
        public ComponentCenterFrame? componentExamiton;

        /// <summary>Milliseconds the last load took from its start to the built page.</summary>
        public double LastLoadMilliseconds { get; private set; }

        /// <summary>True once the last load has finished (the frames are built).</summary>
        public bool Loaded { get; private set; }

        /// <summary>True while a sign-in waits for the server.</summary>
        public bool SigningIn { get; private set; }

        protected override ScreenViewEnum MainScreen => ScreenViewEnum.HomePage;

        private int _openCount;
        private bool _offline;

        /// <summary>True when the last load showed kept pages because the server could not be reached.</summary>
        public bool IsOffline => _offline;

        public override void Init()
        {
            base.Init();
            cloneTarget?.Node.SetActive(false);
            offlineBadge?.SetActive(false);
        }

        public override void Open()
        {
            base.Open();
            LoadHome().Forget();
        }

        /// <summary>The load sequence: categories, front data, banners, papers, the sign-in state, then the frames.</summary>
        public async Task LoadHome()
        {
            var open = ++_openCount;
            Loaded = false;
            var watch = Stopwatch.StartNew();
            LoadingUtility.OpenLoading();
            var failed = false;
            _offline = false;
            _firstFailure = null;
            try
            {
                var tree = await Step("home.categories", () => SingletonI<CategoryAPI>.Instance!.Gettree(category: 0, disabled: false, id: -1, leaf: false, parentId: 0, type: 0));
                if (open != _openCount) return;
                failed |= !tree.ok;
                categories = tree.value ?? categories;

                var front = await Step("home.front", () => Home.getFrontData());
                if (open != _openCount) return;
                failed |= !front.ok;
                frontData = front.value ?? frontData ?? new FrontData();

                var banners = await Step("home.banners", () => Home.BannerGetPageList(1, 30, 1));
                if (open != _openCount) return;
                failed |= !banners.ok;
                banner = banners.value ?? banner;

                // The online-test frame lists the papers of one module; a tree without it lists the papers of all.
                var module = categories?.FirstOrDefault(c => c.name == TestModuleName);
                var papers = await Step("home.papers." + (module?.id.ToString() ?? "all"), () => ExaminationpaperAPI.Getstudentpage(1, 8,
                    classify: module?.id.ToString(), paperType: 1, id: 0, passScore: 0, totalNum: 0, totalScore: 0));
                if (open != _openCount) return;
                failed |= !papers.ok;
                examinationPapers = papers.value ?? examinationPapers;

                ShowSignInState();
                offlineBadge?.SetActive(_offline);
                UpdateView();
                Loaded = true;
                LastLoadMilliseconds = watch.Elapsed.TotalMilliseconds;
                DebugUtil.Log($"[home] loaded in {LastLoadMilliseconds:0} ms");
            }
            finally
            {
                if (open == _openCount) LoadingUtility.CloseLoading();
            }
            // A load that ends after the student has left the page (or opened it again) keeps quiet:
            // its tip would cover the tips of the page on screen now.
            if (failed && IsOpen && open == _openCount && _firstFailure is { } first && !FailedLoad.IsAbandoned(first))
            {
                // What was shown stays; the student may try again. No reply at all keeps the network wording.
                var text = OfflineCache.IsUnreachable(first) ? PartlyLoadedText : FailedText + ServerMessage.Of(first);
                TipUtility.OpenRetryTip(text, () => _ = LoadHome());
            }
        }

        private static HomeManagerManager Home =>
            ControllerManagerManager.Instance.GetController<HomeManagerManager>(ControllerManagerEnum.Home)
            ?? SingletonI<HomeManagerManager>.Instance
            ?? throw new InvalidOperationException("HomeManagerManager is not registered");

        // One step of the load: its answer is kept for a visit without the server, which shows the kept one.
        private async Task<(bool ok, T? value)> Step<T>(string key, Func<Task<T?>> call) where T : class
        {
            try
            {
                var (value, offline) = await OfflineCache.Fetch(key, call);
                _offline |= offline;
                return (true, value);
            }
            catch (Exception e)
            {
                DebugUtil.LogWarning("[home] a step failed: " + e.Message);
                _firstFailure ??= e;
                return (false, null);
            }
        }

        private static Student? Student => LoginManager.Instance?.loginResult?.student;

        /// <summary>The points element once the student has signed in today, the sign-in button while it is due.</summary>
        public void ShowSignInState()
        {
            var signedIn = Student is { signIn: 0 };
            Integral?.SetActive(signedIn);
            sigin?.SetActive(!signedIn);
            if (signedIn && integralText != null && string.IsNullOrEmpty(integralText.text)) integralText.text = "已签到";
        }

        /// <summary>Rebuilds the two frames and the banner from the loaded data.</summary>
        public void UpdateView()
        {
            if (componentCourse != null) EngineObject.Destroy(componentCourse.Node);
            if (componentExamiton != null) EngineObject.Destroy(componentExamiton.Node);
            componentCourse = componentExamiton = null;
            if (cloneTarget != null && contentTransform != null)
            {
                var front = frontData ?? new FrontData();
                front.enumCategory = EnumCategory.Course;
                componentCourse = EngineObject.Instantiate(cloneTarget, contentTransform);
                componentCourse.Node.Name = "componentCourse";
                componentCourse.SetData(new ComponentCenterData(front, "学习中心", 8));
                componentCourse.Node.SetActive(true);
                componentCourse.OnMore += ComponentCourseMore;

                componentExamiton = EngineObject.Instantiate(cloneTarget, contentTransform);
                componentExamiton.Node.Name = "componentExamiton";
                componentExamiton.SetData(new ComponentCenterData(new FrontData
                {
                    enumCategory = EnumCategory.Examination,
                    examinationPaperList = examinationPapers?.records,
                }, "在线测试"));
                componentExamiton.Node.SetActive(true);
                componentExamiton.OnMore += componentExamitonOnMore;
            }
            componentBanner?.SetData(banner ?? new Page<Banner>());
        }

        public void ComponentCourseMore() =>
            NotificationCenter<Uri>.Get().DispatchEvent(WindowQuickEnter.PageSwitch, Root, new Uri("page://app/Learn/Course"));

        public void componentExamitonOnMore() =>
            NotificationCenter<Uri>.Get().DispatchEvent(WindowQuickEnter.PageSwitch, Root, new Uri("page://app/TestListPage/home"));

        [BindClick("Canvas/Top/search/goSearch")]
        public void OnclickGoSearch() => ShowSearchPage();

        /// <summary>Opens the search window over the page.</summary>
        public void ShowSearchPage()
        {
            UiManager.Instance.LoadWindow(WinEnum.Search);
            UiManager.Instance.ShowWindow(WinEnum.Search, true, WindowLayer.Center);
        }

        [BindClick("Canvas/Top/scan")]
        public void Scan()
        {
            ScreenNavigation.Navigate(ScreenViewEnum.Scan, true);
        }

        /// <summary>
        /// The daily sign-in: the button gives way to the points element only once the server has
        /// taken it ("+10"); a refusal keeps the button and shows the server's words.
        /// </summary>
        [BindClick("Canvas/Top/sigin")]
        public async void Signin()
        {
            var student = Student;
            if (student is not { signIn: 1 } || SigningIn) return;
            SigningIn = true;
            try
            {
                var refusal = await ServerMessage.RefusalOf(SigninAPI.SigninResult(student.id, SignInPoints));
                if (refusal != null)
                {
                    TipUtility.OpenTip(refusal, true, false);
                    return;
                }
                student.signIn = 0;
                student.integrate += SignInPoints;
                if (integralText != null) integralText.text = "+" + SignInPoints;
                ShowSignInState();
                TipUtility.OpenTip($"签到成功，积分+{SignInPoints}", true, false);
            }
            finally
            {
                SigningIn = false;
            }
        }
    }

    /// <summary>Screen 6: the home window on the bottom layer.</summary>
    [ScreenView(ScreenViewEnum.HomePage)]
    public class ScreenView_HomePage : WindowScreenView
    {
        public ScreenView_HomePage() : base(WinEnum.HomePage, WindowLayer.Bottom) { }
    }
}
