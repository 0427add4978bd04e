using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// The document card of the course window: the course cover and a button that opens the lesson's
    /// document full screen (a slide deck in the slide window). A file no viewer of the client
    /// opens gets no button but a note saying so.
    /// </summary>
    public class PDFPlayer : ViewControllerBase, IData<CourseCatalog>, IView
    {
        /// <summary>The note for a lesson file of a kind the client cannot open; {0} is its extension.</summary>
        public const string UnsupportedText = "暂不支持在应用内打开此类文件（{0}）";

        public Image? bg;
        public Button? fullPlay;
        public Node? notice;
        public Text? noticeLabel;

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
            var kind = LessonKinds.Of(_data.attachmentAddress);
            var opens = kind is LessonKind.Document or LessonKind.Slides;
            fullPlay?.Node.SetActive(opens);
            if (noticeLabel != null && !opens)
                noticeLabel.text = string.Format(UnsupportedText, LessonKinds.ShownExtension(_data.attachmentAddress) is { Length: > 0 } e ? e : "无扩展名");
            notice?.SetActive(!opens);
        }

        /// <summary>Opens the lesson's document in the full-screen viewer, or its slides in the slide window.</summary>
        public void fullPlayOnClick()
        {
            if (_data == null) return;
            switch (LessonKinds.Of(_data.attachmentAddress))
            {
                case LessonKind.Slides:
                    WindowHandOff.NavigateWith(ScreenViewEnum.LessonPPT, WinEnum.LessonPPT, _data);
                    break;
                case LessonKind.Document:
                    WindowHandOff.NavigateWith(ScreenViewEnum.FullPDF, WinEnum.FullPDF, new WindowFullPDFData { course = _data });
                    break;
            }
        }

        internal static HttpRequestManager Http() =>
            ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)
            ?? SingletonI<HttpRequestManager>.Instance
            ?? throw new InvalidOperationException("HttpRequestManager is not registered");
    }
}
