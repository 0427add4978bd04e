using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The consent box inside the login window: shown at every opening of the login window until the
    /// user agrees once. OK stores the agreement (keeping the saved server address), Cancel quits,
    /// the two links open the agreement pages.
    /// </summary>
    public class WindowLicenseBox : ComponentBase<EmptyProps>
    {
        /// <summary>Link targets used in the box's text.</summary>
        public const string UserAgreementLink = "user-agreement";
        public const string PrivacyPolicyLink = "privacy-policy";

        [BindNode("Panel/Content")] public HyperlinkText? content;

        public WindowLicenseBox(Node node, bool nodeIsView) : base(node, nodeIsView) { }

        public override void Init()
        {
            base.Init();
            content?.onHrefClick.AddListener(OnHrefClick);
        }

        /// <summary>Shows the box unless the stored state says the user has agreed.</summary>
        public void RequestLicenses()
        {
            var states = Engine.DB.Get<ApplicationState>();
            var agreed = states is { Count: > 0 } && states[0].isAgreeLicenses;
            View.SetActive(!agreed);
        }

        /// <summary>Stores the agreement on the saved state (or on a new one), keeping its other fields, and hides the box.</summary>
        [BindClick("Panel/OK")]
        public void OnClickOK()
        {
            AppSettings.Change(state => state.isAgreeLicenses = true);
            View.SetActive(false);
        }

        /// <summary>Quits the application.</summary>
        [BindClick("Panel/Cancel")]
        public void OnClickCancel()
        {
            DebugUtil.Log("the agreement was declined; quitting", "red");
            Platform.Quit.Quit();
        }

        [BindClick("Panel/UserAgreement")]
        public void OnClickUserAgreement() => OpenLicense(true);

        [BindClick("Panel/PrivacyPolicy")]
        public void OnClickPrivacyPolicy() => OpenLicense(false);

        private void OnHrefClick(string href)
        {
            if (href == UserAgreementLink) OpenLicense(true);
            else if (href == PrivacyPolicyLink) OpenLicense(false);
        }

        private static void OpenLicense(bool userAgreement)
        {
            var window = UiManager.Instance.LoadWindow(WinEnum.License) as WindowLicense;
            UiManager.Instance.ShowWindow(WinEnum.License, true, WindowLayer.Top);
            if (userAgreement) window?.OpenUserAgreement();
            else window?.OpenPrivacyPolicy();
        }
    }
}
