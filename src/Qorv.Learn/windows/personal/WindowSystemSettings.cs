using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The system-settings page (37).</summary>
    [Window(WinEnum.SystemSetting, "Windows/WindowSystemSetting")]
    public class WindowSystemSettings : WindowBase<EmptyProps>
    {
        [BindNode("")] public WindowSystemSetting? windowSystemSetting;

        /// <summary>Every showing measures the data size and reads the version again.</summary>
        public override void Open()
        {
            base.Open();
            windowSystemSetting?.DropData();
            windowSystemSetting?.UpdateView();
        }

        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 23: the system-settings page on the top layer.</summary>
    [ScreenView(ScreenViewEnum.SystemSetting)]
    public class WindowSystemSettingView : WindowScreenView
    {
        public WindowSystemSettingView() : base(WinEnum.SystemSetting, WindowLayer.Top) { }
    }
}
