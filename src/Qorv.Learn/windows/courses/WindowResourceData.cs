using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The resource page's props: the resource shown.</summary>
    public class WindowResourceData : PropsBase
    {
        public ResourceCenter? data;
    }
}
