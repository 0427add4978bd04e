using System.Globalization;
using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The course window (20): the lesson playing in the viewer its file type needs (the video
    /// player, a picture or drawing in the player's place, or the document card for a PDF, a slide
    /// deck or a file no viewer opens), the course's name, counts and introduction, its catalogue as a tree with the
    /// playing lesson marked, and the collection switch. A lesson chosen in the tree, or in the
    /// full-screen player's tree, plays on the one player. Leaving the window stops the video.
    /// </summary>
    [Window(WinEnum.Course, "Windows/WindowCourse")]
    public class WindowCourse : WindowBase<EmptyProps>, IData<Course>, IView
    {
        /// <summary>The tip for a course without lessons.</summary>
        public const string NoLessonsText = "获取课程数据失败";

        /// <summary>The tip when the course could not be loaded at all.</summary>
        public const string LoadFailedText = "课程加载失败：";

        [BindNode("Canvas/Top/Title")] public Text? title;
        [BindNode("Canvas/Center/Intro")] public ComponentCourseIntroduce? componentCourseIntroduce;
        [BindNode("Canvas/Center/Player/videoPlayerControler")] public VideoPlayerControler? videoPlayerControler;
        [BindNode("Canvas/Center/Player/PDFPlayer")] public PDFPlayer? PDFPlayer;
        [BindNode("Canvas/Center/Player/PicturePlayer")] public PicturePlayer? picturePlayer;
        [BindNode("Canvas/Center/Player/SVGPlayer")] public SVGPlayer? svgPlayer;
        [BindNode("Canvas/Center/Player/fullscreen")] public Node? fullscreenButton;
        [BindNode("Canvas/Center/TabControl")] public ComponentTabControl? componentTabControl;
        [BindNode("Canvas/Center/Intro/BAcollection")] public Toggle? BAcollection;
        [BindNode("Canvas/Center/TabControl/Pages/Catalog/pullDownList/Viewport/Content")] public PullDownList? pullDownList;
        [BindNode("Canvas/Center/TabControl/Pages/Catalog/empty")] public Node? emptyCatalog;

        /// <summary>The course shown, or null.</summary>
        public Course? _data;

        /// <summary>The course's lessons as one flat list (chapters too).</summary>
        public List<CourseCatalog> CourseCatalog = new();

        public List<ExaminationPaper>? myCollectionList;
        public bool isCollection;
        public CourseCatalog? currentPlayCourse;
        public bool isVideo;
        /// <summary>The viewer of the lesson shown.</summary>
        public LessonKind currentKind = LessonKind.Video;
        public string? targetVideoUrl;

        /// <summary>The same switch as <see cref="BAcollection"/>.</summary>
        public Toggle? collection => BAcollection;

        /// <summary>True when the course shown is the kept copy (the server could not be reached).</summary>
        public bool IsOffline { get; private set; }

        [BindNode("Canvas/Top/offline")] public Node? offlineBadge;

        /// <summary>True once the last load has finished (with or without a lesson).</summary>
        public bool Loaded { get; private set; }

        private int _loadCount;

        public override void Init()
        {
            base.Init();
            if (pullDownList != null) pullDownList.sameLevel = false;
            PDFPlayer?.Node.SetActive(false);
            fullscreenButton?.SetActive(false);
            emptyCatalog?.SetActive(false);
        }

        public override void Open()
        {
            base.Open();
            // The open course window hears the lesson choices, whoever held the key before.
            var hub = NotificationCenter<ItemPanel>.Get();
            hub.RemoveEventListener(EnumEvent.Select);
            hub.AddEventListener(EnumEvent.Select, OnSelect);
        }

        public override void Close()
        {
            NotificationCenter<ItemPanel>.Get().RemoveEventListener(EnumEvent.Select);
            // Whatever way the student leaves (return, back key, another screen), the video stops.
            videoPlayerControler?.Stop();
            base.Close();
        }

        private static int StudentId => LoginManager.Instance?.loginResult?.student?.id ?? 0;

        private static MyCollectionManager Collections =>
            ControllerManagerManager.Instance.GetController<MyCollectionManager>(ControllerManagerEnum.MyCollection)
            ?? throw new InvalidOperationException("MyCollectionManager is not registered");

        private static CourseManagerManager Courses =>
            ControllerManagerManager.Instance.GetController<CourseManagerManager>(ControllerManagerEnum.Course)
            ?? CourseManagerManager.Instance
            ?? throw new InvalidOperationException("CourseManagerManager is not registered");

        public void SetData(Course data) => LoadCourse(data).Forget();

        /// <summary>
        /// The course load: the full record, the collected state, the catalogue and the first
        /// playable lesson. The view is cleared first, so a load that fails never shows the
        /// previous course under the new title; a load overtaken by a newer one is dropped.
        /// </summary>
        public async Task LoadCourse(Course? course)
        {
            if (course == null) return;
            var load = ++_loadCount;
            Loaded = false;
            _data = course;
            DebugUtil.Log("course " + JsonUtils.ToJson(course));
            ClearView(course);
            IsOffline = false;
            LoadingUtility.OpenLoading();
            try
            {
                var (full, offline) = await OfflineCache.Fetch("course." + course.id, () => Courses.getQueryById(course.id));
                IsOffline = offline;
                if (load != _loadCount) return;
                if (full != null) _data = full;
                videoPlayerControler?.SetCoverUrl(_data.coverUrl);
                PDFPlayer?.SetCoverUrl(_data.coverUrl);
                await UpdateCourse(_data.id, load);
                if (load != _loadCount) return;
                ProcessCourseCatalog(CourseCatalog);
                UpdateView();
                // The tree is built; mark the playing lesson once its rows exist.
                await Frames.Wait(2);
                if (load != _loadCount) return;
                currentPlayCourse?.DefaultSelect?.Invoke();
            }
            catch (Exception e)
            {
                if (load != _loadCount) return;
                DebugUtil.LogWarning("course not loaded: " + e.Message);
                if (IsOpen) FailedLoad.Show(LoadFailedText, e, () => _ = LoadCourse(course));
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

        // The new course's name over an empty player and tree while it loads.
        private void ClearView(Course course)
        {
            videoPlayerControler?.Stop();
            CourseCatalog = new List<CourseCatalog>();
            currentPlayCourse = null;
            isVideo = false;
            currentKind = LessonKind.Video;
            isCollection = false;
            myCollectionList = null;
            targetVideoUrl = null;
            pullDownList?.SetData(null);
            emptyCatalog?.SetActive(false);
            offlineBadge?.SetActive(false);
            BAcollection?.SetIsOnWithoutNotify(false);
            ShowViewer(LessonKind.Video);
            fullscreenButton?.SetActive(false);
            videoPlayerControler?.SetCoverUrl(course.coverUrl);
            WriteLabels(course, 0);
        }

        /// <summary>Loads the collected state and the catalogue, then starts the first lesson that has a file.</summary>
        public Task UpdateCourse(int courseID) => UpdateCourse(courseID, _loadCount);

        private async Task UpdateCourse(int courseID, int load)
        {
            List<ExaminationPaper>? collected = null;
            try
            {
                collected = await Collections.GetMyCollectionList(QueryType.course, StudentId, courseID);
            }
            catch (Exception e) when (OfflineCache.IsUnreachable(e))
            {
                // Without the server the star shows "not collected"; the lessons may still be kept.
                DebugUtil.LogWarning("collected state not loaded: " + e.Message);
            }
            var (catalogue, offline) = await OfflineCache.Fetch("catalog." + courseID, () => Courses.CourseCatalogGetCourseCatalogList(courseID));
            IsOffline |= offline;
            if (load != _loadCount) return;
            myCollectionList = collected;
            CourseCatalog = catalogue ?? new List<CourseCatalog>();
            isCollection = myCollectionList is { Count: > 0 };
            if (CourseCatalog.Count == 0)
            {
                TipUtility.OpenTip(NoLessonsText, true, false);
                emptyCatalog?.SetActive(true);
                return;
            }
            var first = CourseCatalog.FirstOrDefault(c => c.attachmentAddress != null);
            if (first != null) PlayCourse(first);
        }

        /// <summary>
        /// A lesson is a video when the file-type lists say so, in any case (".MP4", ".avi" and
        /// ".webm" lessons are videos as much as ".mp4"); see <see cref="LessonKinds.Of"/> for the rest.
        /// </summary>
        public static bool IsVideo(CourseCatalog lesson) => LessonKinds.Of(lesson.attachmentAddress) == LessonKind.Video;

        public void PlayCourse(CourseCatalog? lesson)
        {
            currentPlayCourse = lesson;
            if (lesson != null)
            {
                currentKind = LessonKinds.Of(lesson.attachmentAddress);
                isVideo = currentKind == LessonKind.Video;
            }
            UpdateView();
        }

        public void UpdateView()
        {
            var kind = currentPlayCourse == null ? LessonKind.Video : currentKind;
            ShowViewer(kind);
            fullscreenButton?.SetActive(isVideo && currentPlayCourse != null);
            if (currentPlayCourse is { } lesson && _data != null)
            {
                if (kind != LessonKind.Video) videoPlayerControler?.Stop();
                switch (kind)
                {
                    case LessonKind.Video:
                        targetVideoUrl = PDFPlayer_Http().GetResTargetUrl(lesson.attachmentAddress ?? "");
                        videoPlayerControler?.SetURL(targetVideoUrl);
                        videoPlayerControler?.Play();
                        break;
                    case LessonKind.Picture when picturePlayer != null:
                        picturePlayer.SetURL(lesson.attachmentAddress ?? "");
                        picturePlayer.Play();
                        break;
                    case LessonKind.Drawing when svgPlayer != null:
                        svgPlayer.SetURL(lesson.attachmentAddress ?? "");
                        svgPlayer.Play();
                        break;
                    default:
                        lesson.coverUrl = _data.coverUrl;
                        PDFPlayer?.SetData(lesson);
                        break;
                }
            }
            BAcollection?.SetIsOnWithoutNotify(isCollection);
            offlineBadge?.SetActive(IsOffline);
            componentTabControl?.Select();
            if (_data != null) WriteLabels(_data, CourseCatalog.Count);
        }

        // One viewer in the player's place: the video player, the picture, the drawing or the document card.
        private void ShowViewer(LessonKind kind)
        {
            videoPlayerControler?.Node.SetActive(kind == LessonKind.Video);
            picturePlayer?.Node.SetActive(kind == LessonKind.Picture);
            svgPlayer?.Node.SetActive(kind == LessonKind.Drawing);
            PDFPlayer?.Node.SetActive(kind is LessonKind.Document or LessonKind.Slides or LessonKind.Unsupported);
        }

        private static HttpRequestManager PDFPlayer_Http() => com.qorv.game.PDFPlayer.Http();

        private void WriteLabels(Course course, int lessons)
        {
            if (title != null) title.text = course.courseName ?? "";
            if (componentCourseIntroduce is not { } intro) return;
            if (intro.courseName != null) intro.courseName.text = course.courseName ?? "";
            if (intro.courseIntro != null) intro.courseIntro.text = course.courseIntro ?? "";
            if (intro.browseNumberAndcatalogCount != null)
                intro.browseNumberAndcatalogCount.text = string.Format(CultureInfo.InvariantCulture, "{0}节课|{1}学习", lessons, course.browseNumber);
        }

        /// <summary>Gives the tree the catalogue, under a root named after the course.</summary>
        public void ProcessCourseCatalog(List<CourseCatalog> list)
        {
            var root = new PullDownData(list) { BaseName = _data?.courseName ?? "" };
            pullDownList?.SetData(root);
        }

        /// <summary>A lesson chosen in a tree (this window's or the full-screen player's) plays here.</summary>
        public void OnSelect(Notification<ItemPanel> notific)
        {
            var chosen = notific.param?._data?.courseCatalog;
            if (chosen == null) return;
            var lesson = CourseCatalog.FirstOrDefault(c => c.id == chosen.id);
            if (lesson != null) PlayCourse(lesson);
        }

        /// <summary>The student turned the collection switch: the course is collected or let go once the server takes it.</summary>
        [BindToggle("Canvas/Center/Intro/BAcollection")]
        public async void OnCollection(bool isCheck)
        {
            if (_data == null) return;
            isCollection = isCheck;
            if (!await CollectionSwitch.Change(BAcollection, isCheck, QueryType.course, StudentId, _data.id) && BAcollection != null)
                isCollection = BAcollection.isOn;
        }

        /// <summary>Plays the video full screen with the course's tree beside it.</summary>
        [BindClick("Canvas/Center/Player/fullscreen")]
        public void fullscreen()
        {
            if (videoPlayerControler == null) return;
            var ui = UiManager.Instance;
            ui.LoadWindow(WinEnum.FullVideoPlayer);
            ui.ShowWindow(WinEnum.FullVideoPlayer, true, WindowLayer.Top);
            if (ui.GetWindow((int)WinEnum.FullVideoPlayer) is WindowFullVideoPlayer full)
            {
                full.InitPlayerView(videoPlayerControler);
                full.ProcessCourseCatalog(CourseCatalog);
                full.SetCourseName(_data?.courseName ?? "");
            }
        }

        [BindClick("Canvas/Top/return")]
        public void Return()
        {
            videoPlayerControler?.Stop();
            ScreenNavigation.Back();
        }
    }

    /// <summary>Screen 8: the course window on the top layer.</summary>
    [ScreenView(ScreenViewEnum.CourseIntroduction)]
    public class ScreenViewCourse : WindowScreenView
    {
        public ScreenViewCourse() : base(WinEnum.Course, WindowLayer.Top) { }
    }
}
