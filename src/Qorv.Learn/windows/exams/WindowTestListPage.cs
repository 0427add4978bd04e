using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The test list (window 28), the third main screen, with its bottom bar; the papers are listed by the test list itself.</summary>
    [Window(WinEnum.TestListPage, "Windows/WindowTestListPage")]
    public class WindowTestListPage : MainScreenWindow
    {
        protected override ScreenViewEnum MainScreen => ScreenViewEnum.TestListPage;
    }

    /// <summary>Screen 16: the test list on the bottom layer.</summary>
    [ScreenView(ScreenViewEnum.TestListPage)]
    public class TestListPageView : WindowScreenView
    {
        public TestListPageView() : base(WinEnum.TestListPage, WindowLayer.Bottom) { }
    }
}
