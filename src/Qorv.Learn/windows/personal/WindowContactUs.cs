using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The contact page (45); what it says is in its template.</summary>
    [Window(WinEnum.ContactUs, "Windows/WindowContactUs")]
    public class WindowContactUs : WindowBase<EmptyProps>
    {
        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 32: the contact page on the top layer.</summary>
    [ScreenView(ScreenViewEnum.ContactUs)]
    public class ContactUsView : WindowScreenView
    {
        public ContactUsView() : base(WinEnum.ContactUs, WindowLayer.Top) { }
    }
}
