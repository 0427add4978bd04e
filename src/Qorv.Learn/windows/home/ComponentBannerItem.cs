using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>One picture of the home page's banner. A banner is not clickable.</summary>
    public class ComponentBannerItem : ViewControllerBase, IData<Banner>, IView
    {
        public Image? image;

        /// <summary>The banner shown.</summary>
        [NotSerialized] public Banner? _data;

        public void SetData(Banner data)
        {
            _data = data;
            UpdateView();
        }

        /// <summary>Downloads the banner's picture; the placeholder stays until it arrives (or for good when it fails).</summary>
        public void UpdateView()
        {
            if (_data == null) return;
            ImageUtility.LoadByUrl(image, _data.imgurl).Forget();
        }
    }
}
