using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The slide window's props: none.</summary>
    public class LessonPPTData : PropsBase
    {
    }

    /// <summary>
    /// The slide window (22): a lesson's slides as pages, turned with the arrows or a swipe, in the
    /// page column under its title bar. Without a lesson it shows an empty viewer.
    /// </summary>
    [Window(WinEnum.LessonPPT, "Windows/WindowLessonPPT")]
    public class LessonPPT : WindowBase<LessonPPTData>, IData<CourseCatalog>, IView
    {
        [BindNode("Canvas/Center/PDFViewer")] public PdfView? pdfView;
        [BindNode("Canvas/Top/Title")] public Qorv.Engine.Widgets.Text? title;
        [BindNode("Canvas/Center/Counter/Text")] public Qorv.Engine.Widgets.Text? counter;

        /// <summary>The lesson shown, or null.</summary>
        public CourseCatalog? lesson;

        public override void Init()
        {
            base.Init();
            if (pdfView != null)
            {
                pdfView.CurrentPageChanged += (_, page) => { if (counter != null) counter.text = $"{page + 1}/{pdfView.PageCount}"; };
                pdfView.DocumentLoaded += () => { if (counter != null && pdfView.PageCount > 0) counter.text = $"{pdfView.CurrentPage + 1}/{pdfView.PageCount}"; };
            }
        }

        public override void Open()
        {
            base.Open();
            if (counter != null) counter.text = "--/--";
        }

        public void SetData(CourseCatalog data)
        {
            lesson = data;
            UpdateView();
        }

        public void UpdateView()
        {
            if (title != null) title.text = lesson?.name ?? "课件";
            if (lesson?.attachmentAddress is { Length: > 0 } address)
                pdfView?.LoadFromUrl(com.qorv.game.PDFPlayer.Http().GetResTargetUrl(address));
        }

        [BindClick("Canvas/Top/return")]
        public void Return() => ScreenNavigation.Back();
    }

    /// <summary>Screen 10: the slide window on the bottom layer.</summary>
    [ScreenView(ScreenViewEnum.LessonPPT)]
    public class LessonPPTView : WindowScreenView
    {
        public LessonPPTView() : base(WinEnum.LessonPPT, WindowLayer.Bottom) { }
    }
}
