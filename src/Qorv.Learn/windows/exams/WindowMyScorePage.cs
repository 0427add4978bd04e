using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>The score page's elements: the result figures, the all/wrong switches and the parent of the question views.</summary>
    public class WindowMyScorePage : ViewControllerBase
    {
        public Text? title;
        public Text? rightNum;
        public Text? wrongNum;
        public Text? unAnswer;
        public Text? score;
        public Text? usetime;
        public Text? Integral;
        public Image? progress;
        public Toggle? all;
        public Toggle? mistake;
        public Node? Content;
    }
}
