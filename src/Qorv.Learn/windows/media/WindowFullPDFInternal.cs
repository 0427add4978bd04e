using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The inside of the full-screen document viewer: the pages, the return button, the title and
    /// the page counter ("3/12"; "--/--" until the document is open or when it cannot be).
    /// </summary>
    public class WindowFullPDFInternal : ViewControllerBase, IData<CourseCatalog>, IView
    {
        public const string NoPages = "--/--";

        public PdfView? PDFViewer;
        public Button? returnb;
        public Button? fullscreen;
        public Text? title;
        public Text? Text;

        [NotSerialized] public CourseCatalog? _data;
        [NotSerialized] bool _subscribed;

        protected override void Start()
        {
            returnb?.onClick.AddListener(ScreenNavigation.Back);
            // Already full screen: the button has nothing to do, so it is not shown.
            fullscreen?.Node.SetActive(false);
            Subscribe();
        }

        // Once for the life of the panel: every update used to add another pair of handlers.
        void Subscribe()
        {
            if (_subscribed || PDFViewer == null) return;
            _subscribed = true;
            PDFViewer.CurrentPageChanged += (_, _) => ShowCounter();
            PDFViewer.DocumentLoaded += ShowCounter;
            PDFViewer.LoadFailed += _ => SetCounter(NoPages);
        }

        public void SetData(CourseCatalog data)
        {
            _data = data;
            UpdateView();
        }

        public void UpdateView()
        {
            if (_data == null) return;
            Subscribe();
            var address = PDFPlayer.Http().GetResTargetUrl(_data.attachmentAddress ?? "");
            PDFViewer?.LoadFromUrl(address);
            SetCounter(NoPages);
            if (title != null) title.text = _data.name ?? "";
        }

        void ShowCounter()
        {
            if (PDFViewer is { IsLoaded: true } v) SetCounter(string.Format("{0}/{1}", v.CurrentPage + 1, v.PageCount));
        }

        void SetCounter(string text)
        {
            if (EngineObject.IsAlive(Text)) Text!.text = text;
        }
    }
}
