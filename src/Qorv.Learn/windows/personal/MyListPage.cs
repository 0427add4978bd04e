using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The personal page (window 18), the fourth main screen, with its bottom bar; its summary frames and entries come with the personal centre.</summary>
    [Window(WinEnum.MyListPage, "Windows/WindowMyListPage")]
    public class MyListPage : MainScreenWindow
    {
        protected override ScreenViewEnum MainScreen => ScreenViewEnum.MyListPage;
    }

    /// <summary>Screen 20: the personal page on the bottom layer.</summary>
    [ScreenView(ScreenViewEnum.MyListPage)]
    public class MyListPageView : WindowScreenView
    {
        public MyListPageView() : base(WinEnum.MyListPage, WindowLayer.Bottom) { }
    }
}
