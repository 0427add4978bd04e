using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// A main screen (home, learning centre, test list, personal page): it creates its own bottom
    /// bar when initialised, and marks itself as the current main screen before opening the bar.
    /// </summary>
    public abstract class MainScreenWindow : WindowBase<EmptyProps>
    {
        [BindNode("Canvas/BottomBar")] public Node? bottomBarNode;

        /// <summary>This window's bottom bar.</summary>
        public WindowQuickEnter? quickEnter;

        /// <summary>The screen the bar marks while this window is open.</summary>
        protected abstract ScreenViewEnum MainScreen { get; }

        public override void Init()
        {
            base.Init();
            if (bottomBarNode != null) quickEnter = new WindowQuickEnter(bottomBarNode);
        }

        public override void Open()
        {
            base.Open();
            WindowQuickEnter.currentView = MainScreen;
            quickEnter?.Open();
        }
    }
}
