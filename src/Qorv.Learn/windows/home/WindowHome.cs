using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The home page (13), where the login lands: a title bar, a greeting for the signed-in student
    /// and the bottom navigation bar. The home page's content is added by the home page itself.
    /// </summary>
    [Window(WinEnum.HomePage, "Windows/WindowHome")]
    public class WindowHome : MainScreenWindow
    {
        [BindNode("Canvas/Greeting/Name")] public Text? greetingName;
        [BindNode("Canvas/Greeting/Meta")] public Text? greetingMeta;
        protected override ScreenViewEnum MainScreen => ScreenViewEnum.HomePage;

        public override void Open()
        {
            base.Open();
            var student = LoginManager.Instance?.loginResult?.student;
            if (greetingName != null) greetingName.text = student?.name is { Length: > 0 } name ? "你好，" + name : "你好";
            if (greetingMeta != null) greetingMeta.text = student?.className1 is { Length: > 0 } cls ? cls : "欢迎回来，继续今天的学习";
        }
    }

    /// <summary>Screen 6: the home window on the bottom layer.</summary>
    [ScreenView(ScreenViewEnum.HomePage)]
    public class ScreenView_HomePage : WindowScreenView
    {
        public ScreenView_HomePage() : base(WinEnum.HomePage, WindowLayer.Bottom) { }
    }
}
