using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The points window (25): the student's own points and place, and the top of the ranking.</summary>
    [Window(WinEnum.MyIntegral, "Windows/WindowMyIntegral")]
    public class MyIntegral : WindowBase<EmptyProps>
    {
        [BindNode("")] public WindowMyIntegral? windowMyIntegral;

        public override void Open()
        {
            base.Open();
            windowMyIntegral?.SetData("");
        }

        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 13: the points window on the bottom layer.</summary>
    [ScreenView(ScreenViewEnum.MyIntegral)]
    public class MyIntegralView : WindowScreenView
    {
        public MyIntegralView() : base(WinEnum.MyIntegral, WindowLayer.Bottom) { }
    }
}
