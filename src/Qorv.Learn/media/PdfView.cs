using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// A paged PDF viewer: downloads the document into the file cache, opens it with the platform
    /// renderer and shows one page at a time, drawn off the main thread at the picture's pixel size;
    /// the pages before and after the current one are drawn ahead. A swipe or the arrow buttons turn
    /// pages. A document that cannot be loaded shows <see cref="LoadFailedText"/> in its place.
    /// </summary>
    public class PdfView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public const string LoadFailedText = "文档加载失败，请检查网络后重试";

        /// <summary>The picture of the current page.</summary>
        public RawImage? page;
        public Node? loadingView;
        public Text? errorText;
        public Button? previous;
        public Button? next;
        /// <summary>Share of the view's width a swipe must cover to turn the page.</summary>
        public float swipeShare = 0.12f;

        /// <summary>The document is open: the page count is known.</summary>
        public event Action? DocumentLoaded;
        /// <summary>The page shown changed (old index, new index).</summary>
        public event Action<int, int>? CurrentPageChanged;
        /// <summary>The document could not be loaded; the text says why.</summary>
        public event Action<string>? LoadFailed;

        [NotSerialized] IPdfDocument? _document;
        [NotSerialized] int _load;
        [NotSerialized] float _dragStartX;
        [NotSerialized] readonly Dictionary<int, PdfPageImage> _drawn = new();
        [NotSerialized] readonly HashSet<int> _drawing = new();
        [NotSerialized] (int W, int H) _drawnSize;

        /// <summary>0-based index of the page shown.</summary>
        [NotSerialized] public int CurrentPage { get; private set; }

        /// <summary>Pages of the open document; 0 while none is open.</summary>
        [NotSerialized] public int PageCount => _document?.PageCount ?? 0;

        /// <summary>True once a document is open.</summary>
        [NotSerialized] public bool IsLoaded => _document != null;

        /// <summary>The address of the document shown (or being loaded).</summary>
        [NotSerialized] public string? Address { get; private set; }

        /// <summary>Index of the page whose picture is on screen; -1 before the first.</summary>
        [NotSerialized] public int ShownPage { get; private set; } = -1;

        protected override void Start()
        {
            previous?.onClick.AddListener(PreviousPage);
            next?.onClick.AddListener(NextPage);
            UpdateButtons();
        }

        /// <summary>The arrows and PgUp/PgDn turn pages (Escape is the back key, which leaves the viewer); not while a text field has the keyboard.</summary>
        protected override void Update()
        {
            if (!Node.ActiveInHierarchy || PageCount == 0) return;
            if (Qorv.Engine.EventSystems.EventSystem.Current?.CurrentSelected?.GetComponent<InputField>() != null) return;
            if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.PageDown) || Input.GetKeyDown(KeyCode.DownArrow)) NextPage();
            else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.PageUp) || Input.GetKeyDown(KeyCode.UpArrow)) PreviousPage();
            else if (Input.GetKeyDown(KeyCode.Home)) GoTo(0);
            else if (Input.GetKeyDown(KeyCode.End)) GoTo(PageCount - 1);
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
            _drawing.Clear();
            CurrentPage = 0;
            ShownPage = -1;
            page?.Clear();
            errorText?.Node.SetActive(false);
            loadingView?.SetActive(true);
            UpdateButtons();
            try
            {
                var http = ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)
                           ?? SingletonI<HttpRequestManager>.Instance
                           ?? throw new InvalidOperationException("HttpRequestManager is not registered");
                // The address is complete: it goes to the file cache as the base with nothing after it.
                var path = await http.GetTextAsync("", address);
                if (load != _load) return;
                var document = await Platform.PdfRenderer.OpenAsync(path);
                if (load != _load || !EngineObject.IsAlive(this))
                {
                    document.Dispose();
                    return;
                }
                _document = document;
            }
            catch (Exception e)
            {
                if (load != _load) return;
                Fail("document " + address + " could not be loaded: " + e.Message);
                return;
            }
            loadingView?.SetActive(false);
            UpdateButtons();
            DocumentLoaded?.Invoke();
            Draw(0);
        }

        void Fail(string message)
        {
            DebugUtil.LogError(message);
            loadingView?.SetActive(false);
            if (errorText != null)
            {
                errorText.text = LoadFailedText;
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
            Draw(index);
        }

        void UpdateButtons()
        {
            previous?.Node.SetActive(_document != null && CurrentPage > 0);
            next?.Node.SetActive(_document != null && CurrentPage < PageCount - 1);
        }

        (int W, int H) PixelSize()
        {
            var size = page != null ? page.Node.RectSize : Node.RectSize;
            var scale = (page?.Node ?? Node).LossyScale.X;
            if (scale <= 0) scale = 1;
            return (Math.Clamp((int)(size.X * scale), 1, 4096), Math.Clamp((int)(size.Y * scale), 1, 4096));
        }

        /// <summary>Shows the current page (drawn now, or when its drawing ends) and draws its neighbours ahead.</summary>
        void Draw(int index)
        {
            if (_document == null) return;
            var size = PixelSize();
            if (size != _drawnSize)
            {
                _drawn.Clear();
                _drawnSize = size;
            }
            if (_drawn.TryGetValue(index, out var ready)) Show(ready);
            else DrawAhead(index);
            DrawAhead(index + 1);
            DrawAhead(index - 1);
            // Keep the current page and its neighbours only.
            foreach (var far in _drawn.Keys.Where(k => Math.Abs(k - index) > 1).ToList()) _drawn.Remove(far);
        }

        async void DrawAhead(int index)
        {
            var document = _document;
            if (document == null || index < 0 || index >= document.PageCount || _drawn.ContainsKey(index) || !_drawing.Add(index)) return;
            var size = _drawnSize;
            try
            {
                var image = await document.RenderPageAsync(index, size.W, size.H);
                if (document != _document || size != _drawnSize) return;
                _drawn[index] = image;
                if (index == CurrentPage) Show(image);
            }
            catch (Exception e) when (e is PdfDocumentException or ObjectDisposedException or ArgumentOutOfRangeException)
            {
                if (document == _document) DebugUtil.LogError("page " + (index + 1) + " of " + document.Path + " could not be drawn: " + e.Message);
            }
            finally
            {
                _drawing.Remove(index);
            }
        }

        void Show(PdfPageImage image)
        {
            if (!EngineObject.IsAlive(page)) return;
            page!.SetPixels(image.Rgba, image.Width, image.Height);
            page.Color = Color.White;
            ShownPage = image.PageIndex;
        }

        public void OnBeginDrag(PointerEventData eventData) => _dragStartX = eventData.Position.X;

        public void OnDrag(PointerEventData eventData) { }

        public void OnEndDrag(PointerEventData eventData)
        {
            var dx = eventData.Position.X - _dragStartX;
            var width = Node.WorldRect.Width;
            if (width <= 0 || Math.Abs(dx) < width * swipeShare) return;
            if (dx < 0) NextPage(); else PreviousPage();
        }
    }
}
