using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// A web view panel on a node of a template: it makes a platform web view filling its own
    /// node, opaque with no margins, and shows HTML text given to <see cref="LoadHTML"/>.
    /// </summary>
    public class WebViewUI : Component
    {
        /// <summary>The node whose rectangle the web view fills (this component's node).</summary>
        [NotSerialized] public Node? rect;
        /// <summary>The platform web view this panel owns.</summary>
        [NotSerialized] public IWebView? webViewObject;

        bool _initialised;

        protected override void Awake()
        {
            rect = Node;
            webViewObject = Platform.WebViews.Create(Node);
        }

        protected override void Start() => Init();

        void Init()
        {
            if (_initialised || webViewObject == null) return;
            _initialised = true;
            // Opaque, zoom as the renderer draws it, no user-agent of its own: the view's defaults.
            SetMargins(0, 0, 0, 0);
            webViewObject.Visible = true;
        }

        /// <summary>
        /// Margins as shares of the panel's width (left, right) and height (top, bottom), 0..1.
        /// </summary>
        public void SetMargins(float left, float top, float right, float bottom)
        {
            if (webViewObject == null) return;
            var size = Node.RectSize;
            webViewObject.SetMargins(left * size.X, top * size.Y, right * size.X, bottom * size.Y);
        }

        /// <summary>Shows <paramref name="html"/>; its relative addresses are read against <paramref name="baseUrl"/>.</summary>
        public void LoadHTML(string html, string? baseUrl)
        {
            Init();
            webViewObject?.LoadHtml(html, baseUrl);
        }

        protected override void OnDestroy()
        {
            webViewObject = null;
            base.OnDestroy();
        }
    }
}
