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

        /// <summary>The orientation and scaler match this window changed and puts back on close.</summary>
        public readonly LandscapeTakeover takeover = new();

        public ScreenOrientation lastOrientation => takeover.LastOrientation;
        public CanvasScaler? RootCanvasScale => takeover.Scaler;
        public float oldmatchWidthOrHeight => takeover.OldMatch;

        public override void Open()
        {
            base.Open();
            takeover.Begin(windowFullPDFInternal?.Node ?? Root);
        }

        public override void Close()
        {
            takeover.End();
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
