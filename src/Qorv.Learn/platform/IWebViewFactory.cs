using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>Makes web views.</summary>
    public interface IWebViewFactory
    {
        /// <summary>A new, empty web view filling <paramref name="parent"/>; it is visible.</summary>
        IWebView Create(Node parent);
    }
}
