using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The loading indicator (39), shown on the top layer without text by <see cref="LoadingUtility"/>.</summary>
    [Window(WinEnum.WindowLoading, "Windows/WindowLoading")]
    public class WindowLoading : WindowTextPopup
    {
        public static WindowLoading? Instance { get; set; }

        public WindowLoading()
        {
            Instance = this;
        }
    }
}
