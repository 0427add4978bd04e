using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The tip window (33): a short text shown on the top layer.</summary>
    [Window(WinEnum.WindowTip, "Windows/WindowTip")]
    public class WindowTip : WindowTextPopup
    {
        public static WindowTip? Instance { get; set; }

        public WindowTip()
        {
            Instance = this;
        }
    }
}
