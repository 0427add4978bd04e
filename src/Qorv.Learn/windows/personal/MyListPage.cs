using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The personal page (window 18), the fourth main screen, with its bottom bar; its summary frames and entries come with the personal centre.</summary>
    [Window(WinEnum.MyListPage, "Windows/WindowMyListPage")]
    public class MyListPage : WindowBase<EmptyProps>
    {
        [BindNode("Canvas/BottomBar")] public Node? bottomBarNode;

        /// <summary>This window's bottom bar.</summary>
        public WindowQuickEnter? quickEnter;

        public override void Init()
        {
            base.Init();
            if (bottomBarNode != null) quickEnter = new WindowQuickEnter(bottomBarNode);
        }

        public override void Open()
        {
            base.Open();
            WindowQuickEnter.currentView = ScreenViewEnum.MyListPage;
            quickEnter?.Open();
        }
    }

    /// <summary>Screen 20: the personal page on the bottom layer.</summary>
    [ScreenView(ScreenViewEnum.MyListPage)]
    public class MyListPageView : WindowScreenView
    {
        public MyListPageView() : base(WinEnum.MyListPage, WindowLayer.Bottom) { }
    }
}
