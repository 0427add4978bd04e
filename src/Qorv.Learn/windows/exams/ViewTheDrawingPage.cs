using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The drawing page (window 31): no logic of its own beyond its return button; what it shows is in its template.</summary>
    [Window(WinEnum.ViewTheDrawingPage, "Windows/WindowViewTheDrawingPage")]
    public class ViewTheDrawingPage : WindowBase<EmptyProps>
    {
        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 19: the drawing page on the bottom layer.</summary>
    [ScreenView(ScreenViewEnum.ViewTheDrawingPage)]
    public class ViewTheDrawingPageView : WindowScreenView
    {
        public ViewTheDrawingPageView() : base(WinEnum.ViewTheDrawingPage, WindowLayer.Bottom) { }
    }
}
