namespace com.qorv.game
{
    /// <summary>A web view's request to close; the view closes only when a handler allows it.</summary>
    public sealed class WebViewCloseRequest
    {
        public bool Allow { get; set; }
    }
}
