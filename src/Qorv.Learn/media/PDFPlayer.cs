using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// The document card of the course window: the course cover and a button that opens the lesson's
    /// document full screen.
    /// </summary>
    public class PDFPlayer : ViewControllerBase, IData<CourseCatalog>, IView
    {
        public Image? bg;
        public Button? fullPlay;

        /// <summary>The document's full address once a lesson is set.</summary>
        [NotSerialized] public string atttachmentAddress = "";
        [NotSerialized] public CourseCatalog? _data;

        protected override void Start()
        {
            fullPlay?.onClick.AddListener(fullPlayOnClick);
        }

        /// <summary>Shows the picture at <paramref name="url"/> (below "/upFiles/") as the cover.</summary>
        public void SetCoverUrl(string? url) => ImageUtility.LoadByUrl(bg, url).Forget();

        public void SetURL(string address) => atttachmentAddress = address;

        public void SetData(CourseCatalog data)
        {
            _data = data;
            UpdateView();
        }

        public void UpdateView()
        {
            if (_data == null) return;
            atttachmentAddress = Http().GetResTargetUrl(_data.attachmentAddress ?? "");
            SetCoverUrl(_data.coverUrl);
        }

        /// <summary>Opens the lesson's document in the full-screen viewer.</summary>
        public void fullPlayOnClick()
        {
            if (_data == null) return;
            WindowHandOff.NavigateWith(ScreenViewEnum.FullPDF, WinEnum.FullPDF, new WindowFullPDFData { course = _data });
        }

        internal static HttpRequestManager Http() =>
            ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)
            ?? SingletonI<HttpRequestManager>.Instance
            ?? throw new InvalidOperationException("HttpRequestManager is not registered");
    }
}
