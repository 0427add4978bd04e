using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>One tile of a "my" frame: a cover (a placeholder until it arrives, or for a question) and a name.</summary>
    public class ComponentMyFrameItem : ViewControllerBase, IData<ComponentMyFrameItemData>, IView
    {
        public Text? title;
        public Image? image;

        /// <summary>The tile's data, or null.</summary>
        [NotSerialized] public ComponentMyFrameItemData? _data;

        public void SetData(ComponentMyFrameItemData data)
        {
            _data = data;
            UpdateView();
        }

        public void UpdateView()
        {
            if (title != null) title.text = _data?.Name ?? "";
            ImageUtility.LoadByUrl(image, _data?.coverUrl).Forget();
        }
    }
}
