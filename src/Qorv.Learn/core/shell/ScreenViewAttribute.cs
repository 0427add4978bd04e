using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>Files a screen-view class under its <see cref="ScreenViewEnum"/> id.</summary>
    [AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
    public sealed class ScreenViewAttribute : ScreenViewTagAttribute
    {
        public ScreenViewAttribute(ScreenViewEnum id) : base((int)id)
        {
            Id = id;
        }

        public ScreenViewEnum Id { get; }
    }
}
