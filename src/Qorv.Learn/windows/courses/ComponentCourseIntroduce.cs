using Qorv.Engine;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>The course window's introduction: the name, "N节课|M学习" and the introduction text.</summary>
    public class ComponentCourseIntroduce : ViewControllerBase
    {
        public Text? courseName;
        public Text? browseNumberAndcatalogCount;
        public Text? courseIntro;
        public Image? head;
        public Text? name;
        public Text? posts;
    }
}
