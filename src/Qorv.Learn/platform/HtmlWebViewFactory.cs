using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>Makes the client's own web views (<see cref="HtmlWebView"/>).</summary>
    public sealed class HtmlWebViewFactory : IWebViewFactory
    {
        public IWebView Create(Node parent) => HtmlWebView.Build(parent);
    }
}
