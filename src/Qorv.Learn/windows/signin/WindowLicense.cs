using Qorv.Engine;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The agreement window (43): a title bar with a return button over the client's web view.</summary>
    [Window(WinEnum.License, "Windows/WindowLicense")]
    public class WindowLicense : WindowBase<EmptyProps>, IClosesOnBack
    {
        public const string UserAgreementTitle = "用户服务协议";
        public const string PrivacyPolicyTitle = "隐私政策";

        [BindNode("Canvas/WebView")] public WindowLicenseInternal? webView;
        [BindNode("Canvas/top/BAReturnTitle/Title")] public Text? title;

        [BindClick("Canvas/top/BAReturnTitle/return")]
        public void OnClickReturn() => UiManager.Instance.CloseWindow(WinEnum.License);

        /// <summary>The back key returns as the return button does.</summary>
        public void CloseOnBack() => OnClickReturn();

        public void OpenUserAgreement() => OpenPage(UserAgreementTitle, LicenseSettings.UserAgreementUrl);

        public void OpenPrivacyPolicy() => OpenPage(PrivacyPolicyTitle, LicenseSettings.PrivacyPolicyUrl);

        private void OpenPage(string heading, string url)
        {
            if (title != null) title.text = heading;
            webView?.OpenURL(LicenseSettings.Resolve(url));
        }

        public override void Close()
        {
            base.Close();
            webView?.Clear();
        }
    }

    /// <summary>Screen 30: the agreement window on the top layer.</summary>
    [ScreenView(ScreenViewEnum.License)]
    public class LicenseView : WindowScreenView
    {
        public LicenseView() : base(WinEnum.License, WindowLayer.Top) { }
    }
}
