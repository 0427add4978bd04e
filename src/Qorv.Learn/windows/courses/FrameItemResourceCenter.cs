/*
 * Fills one resource row of a list and passes its resource on when the row is tapped. SetData
 * stores the record and calls UpdateView, which writes the texts and starts the cover load. Awake
 * connects the tap to NavTo, which reads that same stored record, so a tap before SetData opens
 * nothing.
 */
using System.Globalization;
using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>One resource in a list: cover, name, profile and viewers; a tap opens the resource page.</summary>
    public class FrameItemResourceCenter : ViewControllerBase, IData<ResourceCenter>, IView
    {
        public Image? introduceImage;
        public Slider? studyProgress;
        public Text? title;
        public Text? introduce;
        public Text? techername;
        public Text? stutyPersonNum;
        public Button? Click;
        public Button? check;
        public Button? test;
        public Button? pacetice;

        /// <summary>The resource shown, or null.</summary>
        [NotSerialized] public ResourceCenter? _data;

        protected override void Awake() => Click?.onClick.AddListener(NavTo);

        public void SetData(ResourceCenter data)
        {
            _data = data;
            UpdateView();
        }

        public void UpdateView()
        {
            // These controls are hidden ahead of the null check, so a row without a resource hides
            // them too.
            test?.Node.SetActive(false);
            pacetice?.Node.SetActive(false);
            check?.Node.SetActive(false);
            techername?.Node.SetActive(false);
            studyProgress?.Node.SetActive(false);
            if (_data == null) return;
            if (title != null) title.text = _data.resourceName ?? "";
            if (introduce != null) introduce.text = _data.resourceProfile ?? "";
            // The invariant culture keeps the number's format independent of the device's language
            // settings.
            if (stutyPersonNum != null) stutyPersonNum.text = _data.browseNumber.ToString(CultureInfo.InvariantCulture);
            // The load is not awaited: UpdateView returns with the texts set while the cover may
            // still be loading.
            ImageUtility.LoadByUrl(introduceImage, _data.coverUrl).Forget();
        }

        /// <summary>Opens the resource page with this resource.</summary>
        public void NavTo()
        {
            if (_data == null) return;
            WindowHandOff.NavigateWith(ScreenViewEnum.InfoResource, WinEnum.InfoResource, new WindowResourceData { data = _data });
        }
    }
}
