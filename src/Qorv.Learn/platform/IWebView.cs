using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// A web page shown inside a window: HTML text or an address, scrolled inside the view's
    /// rectangle. Used on the main thread; its events are raised there.
    /// </summary>
    public interface IWebView
    {
        /// <summary>The node the page is drawn in (a child of the node the view was made for).</summary>
        Node Node { get; }

        /// <summary>The address of the page shown or being loaded, or the base address of HTML text; null before the first load.</summary>
        string? Url { get; }

        /// <summary>True from a load until its page is shown or has failed.</summary>
        bool IsLoading { get; }

        /// <summary>Whether the view is drawn and takes input.</summary>
        bool Visible { get; set; }

        /// <summary>Insets of the view from the edges of its parent, in the parent's units.</summary>
        void SetMargins(float left, float top, float right, float bottom);

        /// <summary>
        /// Shows <paramref name="html"/>; its relative links, pictures and videos are read against
        /// <paramref name="baseUrl"/>. A long text may be read off the main thread: <see cref="PageFinished"/>
        /// says when it is shown.
        /// </summary>
        void LoadHtml(string html, string? baseUrl);

        /// <summary>Loads the page at <paramref name="url"/> (http or https) off the main thread; an earlier load still under way is dropped.</summary>
        void LoadUrl(string url);

        /// <summary>Makes the view visible, fading it in over <paramref name="seconds"/> when <paramref name="fade"/> is set.</summary>
        void Show(bool fade = false, float seconds = 0.4f);

        /// <summary>Hides the view (the page is kept).</summary>
        void Hide();

        /// <summary>
        /// Runs a script in the page and gives back its result as text. False when the view cannot
        /// run scripts (then <paramref name="result"/> is null and nothing has run).
        /// </summary>
        bool TryEvaluateScript(string script, out string? result);

        /// <summary>Adds a script that runs in every page loaded from now on; false when the view cannot run scripts.</summary>
        bool TryAddScript(string script);

        /// <summary>Raised with the page's address (or the base address of HTML text) once it is shown.</summary>
        event Action<string>? PageFinished;

        /// <summary>Raised with the address and the reason when a page could not be loaded.</summary>
        event Action<string, string>? PageFailed;

        /// <summary>Raised by <see cref="RequestClose"/>; a handler sets <see cref="WebViewCloseRequest.Allow"/> to let the view close.</summary>
        event Action<WebViewCloseRequest>? CloseRequested;

        /// <summary>Asks the view to close (the back key while it is shown): hides it when a handler allows it, and says whether it did.</summary>
        bool RequestClose();

        /// <summary>Drops the copies of pages kept by all web views.</summary>
        void ClearCache();

        /// <summary>Drops the cookies of all web views.</summary>
        void ClearCookies();

        /// <summary>Removes the view and its node.</summary>
        void Destroy();
    }
}
