using System.Globalization;
using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The resource page (23): a video resource's player, the name, viewers and collection star,
    /// and the resource's rich text in a web view (or, for a resource without text, the generated
    /// page of its video). The video plays once: in the native player when the resource's file is
    /// a video, and then the page leaves out its own video element of that address. Each resource
    /// gets a web view of its own, removed on return.
    /// </summary>
    [Window(WinEnum.InfoResource, "Windows/WindowResource")]
    public class WindowResource : WindowBase<WindowResourceData>, IData<WindowResourceData>, IView
    {
        /// <summary>The tip when the resource could not be loaded (for example, it no longer exists).</summary>
        public const string LoadFailedText = "资源加载失败：";

        /// <summary>The text shown for a resource the server no longer has.</summary>
        public const string GoneText = "该资源不存在或已下架";

        /// <summary>Height of the player area, in page units.</summary>
        public const float PlayerHeight = 422;

        [BindNode("Canvas/Center/Info/title")] public Text? title;
        [BindNode("Canvas/Center/Info/numberViews")] public Text? numberViews;
        [BindNode("Canvas/Center/Info/teacher")] public Text? teacher;
        [BindNode("Canvas/Center/Info/BAcollection")] public Toggle? BAcollection;
        [BindNode("Canvas/Center/Info")] public Node? info;
        [BindNode("Canvas/Center/Player")] public Node? playerArea;
        [BindNode("Canvas/Center/Player/videoPlayerControler")] public VideoPlayerControler? videoPlayer;
        [BindNode("Canvas/Center/WebHost")] public Node? uniWebView;
        [BindNode("Canvas/Center/WebHost/empty")] public Text? emptyText;
        [BindNode("Canvas/Center/WebHost/intro")] public Node? intro;
        [BindNode("Canvas/Center/WebHost/intro/Text")] public Text? introText;

        /// <summary>Height the profile of a video without a page of its own takes above the page.</summary>
        public const float IntroHeight = 200;

        /// <summary>The web view shown, or null.</summary>
        public IWebView? currentWebView;

        /// <summary>The page text last given to the web view.</summary>
        public string? currentPage;

        /// <summary>The collection records found for the resource.</summary>
        public List<QuestionBank>? mycollectionlist;

        /// <summary>True once the last load has finished (shown or failed).</summary>
        public bool Loaded { get; private set; }

        private int _loadCount;

        public override void Init()
        {
            base.Init();
            playerArea?.SetActive(false);
            emptyText?.Node.SetActive(false);
            intro?.SetActive(false);
        }

        public override void Close()
        {
            videoPlayer?.Stop();
            DestroyWebView();
            base.Close();
        }

        private static int StudentId => LoginManager.Instance?.loginResult?.student?.id ?? 0;

        public void SetData(WindowResourceData data) => LoadResource(data).Forget();

        /// <summary>Loads the full record and whether it is collected, then shows it; a newer load drops this one.</summary>
        public async Task LoadResource(WindowResourceData data)
        {
            var load = ++_loadCount;
            Loaded = false;
            SetProps(data);
            var shown = data.data;
            videoPlayer?.Stop();
            DestroyWebView();
            playerArea?.SetActive(false);
            emptyText?.Node.SetActive(false);
            intro?.SetActive(false);
            if (title != null) title.text = shown?.resourceName ?? "";
            if (numberViews != null) numberViews.text = "";
            if (teacher != null) teacher.text = "";
            BAcollection?.SetIsOnWithoutNotify(false);
            PlaceParts(false);
            if (shown == null)
            {
                Loaded = true;
                return;
            }
            LoadingUtility.OpenLoading();
            try
            {
                var full = await ResourcecenterAPI.Querybyid(shown.id);
                if (load != _loadCount) return;
                if (full == null)
                {
                    ShowEmpty(GoneText);
                    return;
                }
                Props.data = full;
                var collected = await MycollectionAPI.Getmycollectionlist(studentId: StudentId, tagId: full.id, type: (int)QueryType.Resources);
                if (load != _loadCount) return;
                mycollectionlist = collected ?? new List<QuestionBank>();
                UpdateView();
            }
            catch (Exception e)
            {
                if (load != _loadCount) return;
                DebugUtil.LogWarning("resource not loaded: " + e.Message);
                ShowEmpty(GoneText);
                if (IsOpen) FailedLoad.Show(LoadFailedText, e, () => _ = LoadResource(data));
            }
            finally
            {
                if (load == _loadCount)
                {
                    LoadingUtility.CloseLoading();
                    Loaded = true;
                }
            }
        }

        private void ShowEmpty(string text)
        {
            if (emptyText == null) return;
            emptyText.text = text;
            emptyText.Node.SetActive(true);
        }

        /// <summary>A resource whose file is a video plays it at the top of the page.</summary>
        public static bool HasVideo(ResourceCenter r) =>
            r.attachmentAddress is { Length: > 0 } a && FileUtility.GetFileType(a) == FileType.Video;

        // The player takes the top when there is one; the card and the page follow it.
        private void PlaceParts(bool withPlayer)
        {
            var top = withPlayer ? PlayerHeight : 0;
            if (info != null) info.AnchoredPosition = new System.Numerics.Vector2(0, -top);
            if (uniWebView != null) uniWebView.OffsetMax = new System.Numerics.Vector2(uniWebView.OffsetMax.X, -(top + (info?.RectSize.Y ?? 160) + 16));
        }

        /// <summary>Gap between the viewer count and the teacher on the meta line.</summary>
        private const float MetaGap = 32;

        /// <summary>The teacher follows the viewer count at one gap, however wide the count is.</summary>
        private void PlaceTeacherAfterViewers()
        {
            if (numberViews == null || teacher == null) return;
            var views = numberViews.Node;
            var width = MathF.Ceiling(numberViews.preferredWidth);
            views.SizeDelta = new System.Numerics.Vector2(width, views.SizeDelta.Y);
            var left = views.OffsetMin.X + width + MetaGap;
            teacher.Node.OffsetMin = new System.Numerics.Vector2(left, teacher.Node.OffsetMin.Y);
        }

        public void UpdateView()
        {
            var r = Props.data;
            if (r == null) return;
            BAcollection?.SetIsOnWithoutNotify(mycollectionlist is { Count: > 0 });
            if (title != null) title.text = r.resourceName ?? "";
            if (numberViews != null) numberViews.text = string.Format(CultureInfo.InvariantCulture, "{0}人浏览", r.browseNumber);
            if (teacher != null) teacher.text = string.IsNullOrEmpty(r.teacherName) ? "" : "讲师：" + r.teacherName;
            PlaceTeacherAfterViewers();
            DebugUtil.Log(" " + r.copyWriterContent);

            var http = com.qorv.game.PDFPlayer.Http();
            var withVideo = HasVideo(r);
            playerArea?.SetActive(withVideo);
            PlaceParts(withVideo);
            if (withVideo && videoPlayer != null)
            {
                videoPlayer.SetCoverUrl(r.coverUrl);
                // A player just shown sets itself up at its first frame and plays the address then.
                videoPlayer.SetURL(http.GetResTargetUrl(r.attachmentAddress!));
                videoPlayer.Play();
            }
            var generated = string.IsNullOrEmpty(r.copyWriterContent);
            var videoAddress = http.GetResTargetUrl(r.attachmentAddress ?? "");
            var page = generated
                ? withVideo ? ResourcePage.Head + ResourcePage.Tail : ResourcePage.Video(http.GetResTargetUrl(r.coverUrl ?? ""), videoAddress)
                : ResourcePage.RichText(r.copyWriterContent!);
            // The native player above plays the resource's video: the page does not play it a second time.
            if (withVideo) page = ResourcePage.WithoutVideo(page, videoAddress, http.baseUrl);
            // The generated page is a video element only; the profile says what the resource is about.
            var withIntro = generated && !string.IsNullOrEmpty(r.resourceProfile);
            intro?.SetActive(withIntro);
            if (introText != null) introText.text = r.resourceProfile ?? "";
            ShowPage(page, http.baseUrl, withIntro ? IntroHeight : 0);
        }

        private void ShowPage(string page, string baseAddress, float top)
        {
            if (uniWebView == null) return;
            DestroyWebView();
            currentPage = page;
            var view = Platform.WebViews.Create(uniWebView);
            view.CloseRequested += OnCloseRequested;
            // Links of the page resolve against the backend, the only host the client talks to.
            if (top > 0) view.SetMargins(0, top, 0, 0);
            view.LoadHtml(page, baseAddress.TrimEnd('/') + "/");
            view.Show(false, 0.4f);
            currentWebView = view;
        }

        private void OnCloseRequested(WebViewCloseRequest request)
        {
            if (currentWebView != null) OnclickReturn();
            request.Allow = true;
        }

        private void DestroyWebView()
        {
            if (currentWebView == null) return;
            var view = currentWebView;
            currentWebView = null;
            view.CloseRequested -= OnCloseRequested;
            view.ClearCache();
            view.Destroy();
        }

        /// <summary>The student turned the star: the resource is collected or let go once the server takes it.</summary>
        [BindToggle("Canvas/Center/Info/BAcollection")]
        public void OnCollection(bool isCheck)
        {
            var r = Props.data;
            if (r == null) return;
            CollectionSwitch.Change(BAcollection, isCheck, QueryType.Resources, StudentId, r.id).Forget();
        }

        [BindClick("Canvas/Top/return")]
        public void OnclickReturn()
        {
            currentWebView?.ClearCookies();
            videoPlayer?.Stop();
            DestroyWebView();
            ScreenNavigation.Back();
        }
    }

    /// <summary>Screen 11: the resource page on the top layer.</summary>
    [ScreenView(ScreenViewEnum.InfoResource)]
    public class InfoResourceView : WindowScreenView
    {
        public InfoResourceView() : base(WinEnum.InfoResource, WindowLayer.Top) { }

        public override void OnBegin()
        {
            DebugUtil.Log("[trace] InfoResourceView");
            base.OnBegin();
        }
    }
}
