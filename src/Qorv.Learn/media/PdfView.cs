using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// A paged PDF viewer: downloads the document into the file cache, opens it with the platform
    /// renderer and shows one page at a time, drawn off the main thread at the pixel size it is
    /// shown at; the pages before and after the current one are drawn ahead. The arrows, a swipe
    /// and the keys turn pages; Ctrl with the wheel, a pinch, and the keys + and − zoom (0 shows
    /// the whole page, W fits the width), and a zoomed page is moved by dragging or the wheel. A
    /// document that cannot be shown says why in its place (<see cref="FailureText"/>); a page
    /// that cannot be opened says so on that page only.
    /// </summary>
    public partial class PdfView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler, IPointerUpHandler
    {
        public const string LoadFailedText = "文档加载失败，请检查网络后重试";
        public const string EncryptedText = "文档已加密";
        public const string DamagedText = "文档已损坏或不完整";
        public const string NotPdfText = "不是 PDF 文档";
        public const string CannotOpenText = "文档无法打开";
        /// <summary>The notice on a page that cannot be opened; {0} is its number.</summary>
        public const string BadPageText = "第 {0} 页无法显示";

        /// <summary>The largest picture a page is drawn into (pixels), however far it is zoomed.</summary>
        public const int MaxSide = 16384, MaxPixels = 16 * 1024 * 1024;

        /// <summary>The picture of the current page.</summary>
        public RawImage? page;
        /// <summary>The part of the viewer the page is shown in (it clips the zoomed page); the page's parent when unset.</summary>
        public Node? area;
        public Node? loadingView;
        public Text? errorText;
        /// <summary>The notice shown in place of a page that cannot be opened.</summary>
        public Text? pageNotice;
        public Button? previous;
        public Button? next;
        /// <summary>Share of the view's width a swipe must cover to turn the page.</summary>
        public float swipeShare = 0.12f;

        /// <summary>The document is open: the page count is known.</summary>
        public event Action? DocumentLoaded;
        /// <summary>The page shown changed (old index, new index).</summary>
        public event Action<int, int>? CurrentPageChanged;
        /// <summary>The document could not be loaded; the text says why (for the log).</summary>
        public event Action<string>? LoadFailed;
        /// <summary>The page was zoomed, moved or laid out anew.</summary>
        public event Action? ZoomChanged;

        [NotSerialized] IPdfDocument? _document;
        [NotSerialized] int _load;
        [NotSerialized] readonly Dictionary<int, PdfPageImage> _drawn = new();
        [NotSerialized] readonly Dictionary<int, (int W, int H)> _drawnAt = new();
        [NotSerialized] readonly HashSet<int> _drawing = new();
        [NotSerialized] readonly Dictionary<int, PdfPageSize> _sizes = new();
        [NotSerialized] readonly HashSet<int> _badPages = new();
        [NotSerialized] readonly PdfZoom _zoom = new();
        [NotSerialized] Vector2 _areaSize;

        /// <summary>0-based index of the page shown.</summary>
        [NotSerialized] public int CurrentPage { get; private set; }

        /// <summary>Pages of the open document; 0 while none is open.</summary>
        [NotSerialized] public int PageCount => _document?.PageCount ?? 0;

        /// <summary>True once a document is open.</summary>
        [NotSerialized] public bool IsLoaded => _document != null;

        /// <summary>The address of the document shown (or being loaded).</summary>
        [NotSerialized] public string? Address { get; private set; }

        /// <summary>Index of the page whose picture is on screen; -1 before the first (and while a bad page's notice shows).</summary>
        [NotSerialized] public int ShownPage { get; private set; } = -1;

        /// <summary>Why the last document failed, or null.</summary>
        [NotSerialized] public PdfFailure? Failure { get; private set; }

        /// <summary>The zoom of the current page: 1 shows it whole.</summary>
        [NotSerialized] public float Zoom => _zoom.Zoom;

        /// <summary>True when the current page fills the view's width (or is zoomed further).</summary>
        [NotSerialized] public bool IsFittedToWidth => _sizes.ContainsKey(CurrentPage) && _zoom.Zoom >= _zoom.FitWidthZoom - 0.001f && _zoom.FitWidthZoom > 1.001f;

        /// <summary>Where the page lies in the area (for tests and screenshots).</summary>
        [NotSerialized] public PdfZoom Placement => _zoom;

        /// <summary>The pixel size the page on screen was drawn at.</summary>
        [NotSerialized] public (int W, int H) ShownPixels { get; private set; }

        Node Area => area ?? page?.Node.Parent ?? Node;

        protected override void Start()
        {
            previous?.onClick.AddListener(PreviousPage);
            next?.onClick.AddListener(NextPage);
            pageNotice?.Node.SetActive(false);
            UpdateButtons();
        }

        /// <summary>
        /// Keys (not while a text field has the keyboard): the arrows, PgUp/PgDn, Home and End turn
        /// pages, + and − zoom, 0 shows the whole page and W fits the width. Escape is the back
        /// key, which leaves the viewer. A change of the area's size lays the page out again.
        /// </summary>
        protected override void Update()
        {
            if (!Node.ActiveInHierarchy || PageCount == 0) return;
            if (Area.RectSize != _areaSize) Layout(redraw: true);
            if (Qorv.Engine.EventSystems.EventSystem.Current?.CurrentSelected?.GetComponent<InputField>() != null) return;
            if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.PageDown) || Input.GetKeyDown(KeyCode.DownArrow)) NextPage();
            else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.PageUp) || Input.GetKeyDown(KeyCode.UpArrow)) PreviousPage();
            else if (Input.GetKeyDown(KeyCode.Home)) GoTo(0);
            else if (Input.GetKeyDown(KeyCode.End)) GoTo(PageCount - 1);
            else if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus)) ZoomIn();
            else if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus)) ZoomOut();
            else if (Input.GetKeyDown(KeyCode.Alpha0) || Input.GetKeyDown(KeyCode.Keypad0)) FitPage();
            else if (Input.GetKeyDown(KeyCode.W)) FitWidth();
        }

        protected override void OnDestroy()
        {
            _load++;
            _document?.Dispose();
            _document = null;
            base.OnDestroy();
        }

        /// <summary>Shows the PDF at the full web address <paramref name="address"/>, replacing what was shown.</summary>
        public async void LoadFromUrl(string address)
        {
            var load = ++_load;
            Address = address;
            _document?.Dispose();
            _document = null;
            _drawn.Clear();
            _drawnAt.Clear();
            _drawing.Clear();
            _sizes.Clear();
            _badPages.Clear();
            CurrentPage = 0;
            ShownPage = -1;
            Failure = null;
            // The last document's page goes: its white would hide the message of this one.
            ClearPicture();
            pageNotice?.Node.SetActive(false);
            errorText?.Node.SetActive(false);
            loadingView?.SetActive(true);
            UpdateButtons();
            string path;
            try
            {
                var http = ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)
                           ?? SingletonI<HttpRequestManager>.Instance
                           ?? throw new InvalidOperationException("HttpRequestManager is not registered");
                // The address is complete: it goes to the file cache as the base with nothing after it.
                path = await http.GetTextAsync("", address);
            }
            catch (Exception e)
            {
                if (load != _load) return;
                Fail(null, "document " + address + " could not be downloaded: " + e.Message);
                return;
            }
            if (load != _load) return;
            try
            {
                var document = await Platform.PdfRenderer.OpenAsync(path);
                if (load != _load || !EngineObject.IsAlive(this))
                {
                    document.Dispose();
                    return;
                }
                _document = document;
            }
            catch (PdfDocumentException e)
            {
                if (load != _load) return;
                Fail(e.Failure, "document " + address + " could not be opened: " + e.Message);
                return;
            }
            loadingView?.SetActive(false);
            UpdateButtons();
            DocumentLoaded?.Invoke();
            ShowPage(0);
        }

        /// <summary>The message for a document that failed: what is wrong with it, or the network's fault when it never arrived.</summary>
        public static string FailureText(PdfFailure? failure) => failure switch
        {
            null => LoadFailedText,
            PdfFailure.Encrypted => EncryptedText,
            PdfFailure.Damaged => DamagedText,
            PdfFailure.NotPdf => NotPdfText,
            _ => CannotOpenText,
        };

        void Fail(PdfFailure? failure, string message)
        {
            DebugUtil.LogError(message);
            Failure = failure;
            loadingView?.SetActive(false);
            ClearPicture();
            if (errorText != null)
            {
                errorText.text = FailureText(failure);
                errorText.Node.SetActive(true);
            }
            UpdateButtons();
            LoadFailed?.Invoke(message);
        }

        public void NextPage() => GoTo(CurrentPage + 1);

        public void PreviousPage() => GoTo(CurrentPage - 1);

        /// <summary>Shows page <paramref name="index"/> (0-based); a page outside the document does nothing.</summary>
        public void GoTo(int index)
        {
            if (_document == null || index < 0 || index >= _document.PageCount || index == CurrentPage) return;
            var old = CurrentPage;
            CurrentPage = index;
            UpdateButtons();
            CurrentPageChanged?.Invoke(old, index);
            ShowPage(index);
        }

        void UpdateButtons()
        {
            previous?.Node.SetActive(_document != null && CurrentPage > 0);
            next?.Node.SetActive(_document != null && CurrentPage < PageCount - 1);
        }

        void ClearPicture()
        {
            if (!EngineObject.IsAlive(page)) return;
            page!.Clear();
            page.Color = Color.Clear;
        }

        /// <summary>A new current page: measured, laid out at the zoom it opens at, then drawn.</summary>
        async void ShowPage(int index)
        {
            var document = _document;
            if (document == null) return;
            ShownPage = -1;
            var size = await Measure(document, index);
            if (document != _document || index != CurrentPage) return;
            if (size == null)
            {
                ShowBadPage(index);
                return;
            }
            pageNotice?.Node.SetActive(false);
            _zoom.Measure(Area.RectSize, new Vector2((float)size.Value.Width, (float)size.Value.Height));
            _zoom.Reset();
            Layout(redraw: true);
        }

        /// <summary>The size of page <paramref name="index"/>, measured off the main thread once; null for a page that cannot be opened.</summary>
        async Task<PdfPageSize?> Measure(IPdfDocument document, int index)
        {
            if (_sizes.TryGetValue(index, out var known)) return known;
            if (_badPages.Contains(index)) return null;
            try
            {
                var size = await Task.Run(() => document.GetPageSize(index));
                if (document == _document) _sizes[index] = size;
                return size;
            }
            catch (Exception e) when (e is PdfDocumentException or ObjectDisposedException or ArgumentOutOfRangeException)
            {
                if (document == _document && _badPages.Add(index)) DebugUtil.LogError("page " + (index + 1) + " of " + document.Path + " could not be opened: " + e.Message);
                return null;
            }
        }

        void ShowBadPage(int index)
        {
            ClearPicture();
            ShownPage = -1;
            if (pageNotice == null) return;
            pageNotice.text = string.Format(BadPageText, index + 1);
            pageNotice.Node.SetActive(true);
        }

        /// <summary>Places the page node as the zoom says and, when asked, draws it at its new pixel size.</summary>
        void Layout(bool redraw)
        {
            _areaSize = Area.RectSize;
            if (!EngineObject.IsAlive(page) || !_sizes.TryGetValue(CurrentPage, out var size)) return;
            _zoom.Measure(_areaSize, new Vector2((float)size.Width, (float)size.Height));
            var node = page!.Node;
            node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
            node.Pivot = new Vector2(0.5f, 0.5f);
            node.SizeDelta = _zoom.Shown;
            node.AnchoredPosition = _zoom.Pan;
            if (redraw) Draw(CurrentPage);
            ZoomChanged?.Invoke();
        }

        /// <summary>The pixel size page <paramref name="index"/> is drawn at: its size on screen at the current zoom (neighbours as they open), capped.</summary>
        (int W, int H) PixelSize(int index)
        {
            Vector2 shown;
            if (index == CurrentPage) shown = _zoom.Shown;
            else if (_sizes.TryGetValue(index, out var s))
            {
                var neighbour = new PdfZoom();
                neighbour.Measure(_areaSize, new Vector2((float)s.Width, (float)s.Height));
                neighbour.Reset();
                shown = neighbour.Shown;
            }
            else shown = _zoom.FitSize;
            var scale = Area.LossyScale.X;
            if (scale <= 0) scale = 1;
            double w = Math.Max(1, shown.X * scale), h = Math.Max(1, shown.Y * scale);
            var cap = Math.Min(1, Math.Min(MaxSide / Math.Max(w, h), Math.Sqrt(MaxPixels / (w * h))));
            return (Math.Max(1, (int)(w * cap)), Math.Max(1, (int)(h * cap)));
        }

        /// <summary>Shows the current page (drawn now, or when its drawing ends) and draws its neighbours ahead.</summary>
        void Draw(int index)
        {
            if (_document == null) return;
            var wanted = PixelSize(index);
            if (_drawn.TryGetValue(index, out var ready) && _drawnAt[index] == wanted) Show(ready, wanted);
            else
            {
                // Until the new picture is drawn the old one stretches to the new size.
                if (_drawn.TryGetValue(index, out var stale) && ShownPage != index) Show(stale, _drawnAt[index]);
                DrawAhead(index);
            }
            DrawAhead(index + 1);
            DrawAhead(index - 1);
            // Keep the current page and its neighbours only.
            foreach (var far in _drawn.Keys.Where(k => Math.Abs(k - index) > 1).ToList())
            {
                _drawn.Remove(far);
                _drawnAt.Remove(far);
            }
        }

        async void DrawAhead(int index)
        {
            var document = _document;
            if (document == null || index < 0 || index >= document.PageCount || _badPages.Contains(index)) return;
            if (!_sizes.ContainsKey(index) && await Measure(document, index) == null) return;
            if (document != _document) return;
            var size = PixelSize(index);
            if ((_drawnAt.TryGetValue(index, out var at) && at == size) || !_drawing.Add(index)) return;
            try
            {
                var image = await document.RenderPageAsync(index, size.W, size.H);
                if (document != _document) return;
                _drawn[index] = image;
                _drawnAt[index] = size;
                if (index == CurrentPage) Show(image, size);
            }
            catch (Exception e) when (e is PdfDocumentException or ObjectDisposedException or ArgumentOutOfRangeException)
            {
                if (document != _document) return;
                if (_badPages.Add(index)) DebugUtil.LogError("page " + (index + 1) + " of " + document.Path + " could not be drawn: " + e.Message);
                if (index == CurrentPage) ShowBadPage(index);
            }
            finally
            {
                _drawing.Remove(index);
            }
            // The zoom or the area changed while it was drawn: draw it again at the size wanted now.
            if (document == _document && index == CurrentPage && !_badPages.Contains(index) && PixelSize(index) != _drawnAt.GetValueOrDefault(index)) DrawAhead(index);
        }

        void Show(PdfPageImage image, (int W, int H) size)
        {
            if (!EngineObject.IsAlive(page)) return;
            page!.SetPixels(image.Rgba, image.Width, image.Height);
            page.Color = Color.White;
            ShownPage = image.PageIndex;
            ShownPixels = size;
        }
    }
}
