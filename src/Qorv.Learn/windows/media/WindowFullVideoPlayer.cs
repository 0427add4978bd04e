using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Layout;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The full-screen player takes no record: it is handed the course window's controller.</summary>
    public class WindowFullVideoPlayerData : PropsBase
    {
    }

    /// <summary>
    /// The landscape full-screen player (window 21). It takes over the playback of the course
    /// window's controller (the same platform player, a new picture), adds the speed chooser and the
    /// lesson tree, and hands the playback back when it closes.
    /// </summary>
    [Window(WinEnum.FullVideoPlayer, "Windows/WindowFullVideoPlayer")]
    public class WindowFullVideoPlayer : WindowBase<WindowFullVideoPlayerData>, IClosesOnBack
    {
        /// <summary>The match factor the window's canvas scaler uses while it is open.</summary>
        public const float FullScreenMatch = LandscapeTakeover.FullScreenMatch;

        [BindNode("Canvas/videoPlayer")] public VideoPlayerControler? videoPlayer;
        [BindNode("Canvas/lessonList")] public Node? lessonList;
        [BindNode("Canvas/lessonList/Panel/pullDownList/Viewport/Content")] public PullDownList? pullDownList;
        [BindNode("Canvas/speedPanel")] public SpeedPanel? speedPanel;
        [BindNode("Canvas/Top/title")] public Text? title;

        /// <summary>The course window's controller this window took the playback from.</summary>
        public VideoPlayerControler? oldControler;
        /// <summary>The orientation and scaler match this window changed and puts back on close.</summary>
        public readonly LandscapeTakeover takeover = new();

        public ScreenOrientation lastOrientation => takeover.LastOrientation;
        public CanvasScaler? RootCanvasScale => takeover.Scaler;
        public float oldmatchWidthOrHeight => takeover.OldMatch;

        public override void Init()
        {
            base.Init();
            lessonList?.SetActive(false);
            speedPanel?.Node.SetActive(false);
            if (pullDownList != null) pullDownList.isDefaultOpen = false;
        }

        public override void Open()
        {
            base.Open();
            takeover.Begin(Root);
        }

        /// <summary>Plays what <paramref name="controller"/> plays, full screen, on the same platform player.</summary>
        public void InitPlayerView(VideoPlayerControler controller)
        {
            ArgumentNullException.ThrowIfNull(controller);
            oldControler = controller;
            if (controller.surfaceVideoPlayer is not { } player || videoPlayer == null) return;
            var w = Math.Max(Screen.width, Screen.height);
            var h = Math.Min(Screen.width, Screen.height);
            videoPlayer.InitPlayeView(player, ScreenOrientation.LandscapeLeft, new Vector2(w, h));
            videoPlayer.SetTimeInfo();
            speedPanel?.SetData(new speedPanelData { surfaceVideoPlayer = player });
        }

        /// <summary>The course's lessons as the tree of the lesson panel.</summary>
        public void ProcessCourseCatalog(List<CourseCatalog> list) => pullDownList?.SetData(new PullDownData(list));

        public void SetCourseName(string name)
        {
            if (title != null) title.text = name ?? "";
        }

        [BindClick("Canvas/ControlExtra/speed")]
        public void ShowSpeedPanel()
        {
            speedPanel?.UpdateView();
            speedPanel?.Node.SetActive(true);
        }

        [BindClick("Canvas/ControlExtra/list")]
        public void ShowLessonList() => lessonList?.SetActive(true);

        /// <summary>The back key (Escape) returns like the return button.</summary>
        public void CloseOnBack() => Return();

        [BindClick("Canvas/Top/return")]
        public void Return()
        {
            var ui = UiManager.Instance;
            if (ui.IsRegistered((int)WinEnum.Course)) ui.ShowWindow(WinEnum.Course, true, WindowLayer.Top);
            ui.CloseWindow(WinEnum.FullVideoPlayer);
        }

        public override void Close()
        {
            base.Close();
            takeover.End();
            speedPanel?.Node.SetActive(false);
            lessonList?.SetActive(false);
            videoPlayer?.Unbind();
            if (oldControler != null && EngineObject.IsAlive(oldControler) && oldControler.surfaceVideoPlayer is { } player)
                oldControler.InitPlayeView(player, ScreenOrientation.Portrait);
            oldControler = null;
        }

        public void CreateView() => videoPlayer?.CreateView();

        public void SetURL(string url) => videoPlayer?.SetURL(url);

        public void Play() => videoPlayer?.Play();

        public void Seek(double seconds) => videoPlayer?.Seek(seconds);
    }

    /// <summary>Screen 9: the full-screen player on the bottom layer.</summary>
    [ScreenView(ScreenViewEnum.FullVideoPlayer)]
    public class WindowFullVideoPlayerView : WindowScreenView
    {
        public WindowFullVideoPlayerView() : base(WinEnum.FullVideoPlayer, WindowLayer.Bottom) { }
    }
}
