using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The inside of the full-screen document viewer: the pages, the return button, the title, the
    /// switch between the whole page and the page fitted to the width, and the page counter
    /// ("3/12"; "--/--" until the document is open or when it cannot be).
    /// </summary>
    public class WindowFullPDFInternal : ViewControllerBase, IData<CourseCatalog>, IView
    {
        public const string NoPages = "--/--";
        public const string FitWidthText = "适合宽度";
        public const string WholePageText = "整页";

        public PdfView? PDFViewer;
        public Button? returnb;
        public Button? fullscreen;
        public Text? title;
        public Text? Text;
        /// <summary>Fits the page to the width, or shows it whole again.</summary>
        public Button? fit;
        public Text? fitLabel;

        [NotSerialized] public CourseCatalog? _data;
        [NotSerialized] bool _subscribed;

        protected override void Start()
        {
            returnb?.onClick.AddListener(ScreenNavigation.Back);
            // Already full screen: the button has nothing to do, so it is not shown.
            fullscreen?.Node.SetActive(false);
            fit?.onClick.AddListener(ToggleFit);
            Subscribe();
        }

        // Once for the life of the panel: every update used to add another pair of handlers.
        void Subscribe()
        {
            if (_subscribed || PDFViewer == null) return;
            _subscribed = true;
            PDFViewer.CurrentPageChanged += (_, _) => ShowCounter();
            PDFViewer.DocumentLoaded += ShowCounter;
            PDFViewer.LoadFailed += _ =>
            {
                SetCounter(NoPages);
                ShowFit();
            };
            PDFViewer.ZoomChanged += ShowFit;
        }

        /// <summary>The switch's tap: the whole page when the page fills the width, otherwise the width.</summary>
        public void ToggleFit()
        {
            if (PDFViewer == null) return;
            if (PDFViewer.IsFittedToWidth) PDFViewer.FitPage(); else PDFViewer.FitWidth();
        }

        // The switch is there only while a document is open: nothing to fit over a failure's message.
        void ShowFit()
        {
            if (PDFViewer == null) return;
            if (EngineObject.IsAlive(fit)) fit!.Node.SetActive(PDFViewer.IsLoaded);
            if (EngineObject.IsAlive(fitLabel)) fitLabel!.text = PDFViewer.IsFittedToWidth ? WholePageText : FitWidthText;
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
            ShowFit();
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
