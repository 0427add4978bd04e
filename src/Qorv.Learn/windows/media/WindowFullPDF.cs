using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Layout;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The lesson whose document the full-screen viewer shows.</summary>
    public class WindowFullPDFData : PropsBase
    {
        public CourseCatalog? course;
    }

    /// <summary>
    /// The full-screen landscape document viewer (window 38). Without a lesson it shows an empty
    /// viewer with "--/--".
    /// </summary>
    [Window(WinEnum.FullPDF, "Windows/WindowFullPDF")]
    public class WindowFullPDF : WindowBase<WindowFullPDFData>, IData<WindowFullPDFData>, IView
    {
        [BindNode("Canvas/windowFullPDFInternal")] public WindowFullPDFInternal? windowFullPDFInternal;

        public ScreenOrientation lastOrientation = ScreenOrientation.Portrait;
        public CanvasScaler? RootCanvasScale;
        public float oldmatchWidthOrHeight;

        public override void Open()
        {
            base.Open();
            lastOrientation = Screen.orientation;
            Screen.orientation = ScreenOrientation.LandscapeLeft;
            RootCanvasScale = windowFullPDFInternal?.Node.GetComponentInParent<CanvasScaler>();
            if (RootCanvasScale != null)
            {
                oldmatchWidthOrHeight = RootCanvasScale.MatchWidthOrHeight;
                RootCanvasScale.MatchWidthOrHeight = WindowFullVideoPlayer.FullScreenMatch;
            }
        }

        public override void Close()
        {
            Screen.orientation = lastOrientation;
            if (RootCanvasScale != null) RootCanvasScale.MatchWidthOrHeight = oldmatchWidthOrHeight;
            base.Close();
        }

        public void SetData(WindowFullPDFData data)
        {
            SetProps(data);
            UpdateView();
        }

        public void UpdateView()
        {
            if (Props.course is { } course) windowFullPDFInternal?.SetData(course);
        }
    }

    /// <summary>Screen 25: the full-screen document on the centre layer, closed when left.</summary>
    [ScreenView(ScreenViewEnum.FullPDF)]
    public class WindowFullPDFView : WindowScreenView
    {
        public WindowFullPDFView() : base(WinEnum.FullPDF, WindowLayer.Center) { }
    }
}
