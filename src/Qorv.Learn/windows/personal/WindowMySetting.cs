using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>The profile page's rows: head picture, name (leads to the change-name page), sex, real name and class.</summary>
    public class WindowMySetting : ViewControllerBase, IData<WindowMySettingData>
    {
        public ClickWidget? head;
        public Image? headImage;
        public ClickWidget? account;
        public ClickWidget? sex;
        public ClickWidget? realName;
        public ClickWidget? className;
        public Node? MenuChooseHead;
        public Button? MenuChooseHeadClose;

        [NotSerialized] public WindowMySettingData? data;
        private bool _closeHooked;

        public void SetData(WindowMySettingData data)
        {
            this.data = data;
            UpdateView();
        }

        /// <summary>Drops the record, so the next redraw reads the signed-in student again.</summary>
        public void DropData() => data = null;

        public void UpdateView()
        {
            data ??= new WindowMySettingData(LoginManager.Instance?.loginResult?.student);
            _ = ImageUtility.LoadByUrl(headImage, data.avatar);
            head?.SetData(null, null, null, () => MenuChooseHead?.SetActive(true));
            account?.SetData(null, data.accountName, null, () => ScreenNavigation.Navigate(ScreenViewEnum.InputName, true));
            // These rows have nothing to change: no marker.
            sex?.SetData(null, data.sex, null, null);
            realName?.SetData(null, data.realName, null, null);
            className?.SetData(null, data.className, null, null);
            if (MenuChooseHeadClose != null && !_closeHooked)
            {
                MenuChooseHeadClose.onClick.AddListener(() => MenuChooseHead?.SetActive(false));
                _closeHooked = true;
            }
        }
    }
}
