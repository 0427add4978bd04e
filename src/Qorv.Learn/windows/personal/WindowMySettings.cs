using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The profile page (36).</summary>
    [Window(WinEnum.MySetting, "Windows/WindowMySetting")]
    public class WindowMySettings : WindowBase<EmptyProps>
    {
        [BindNode("")] public WindowMySetting? windowMySetting;

        /// <summary>Every showing reads the signed-in student again (a changed name shows at once).</summary>
        public override void Open()
        {
            base.Open();
            windowMySetting?.MenuChooseHead?.SetActive(false);
            windowMySetting?.DropData();
            windowMySetting?.UpdateView();
        }

        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 24: the profile page on the top layer.</summary>
    [ScreenView(ScreenViewEnum.MySetting)]
    public class WindowMySettingView : WindowScreenView
    {
        public WindowMySettingView() : base(WinEnum.MySetting, WindowLayer.Top) { }
    }
}
