using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The login window's props: the two texts bound to their input fields and the form's switches.</summary>
    public class AWindow_LoginData : PropsBase
    {
        [BindValue("Canvas/username/InputField", "text")]
        public string username = "";

        [BindValue("Canvas/username/InputField", "isFocused")]
        public bool usernameisFocused;

        [BindValue("Canvas/password/InputField", "text")]
        public string password = "";

        public bool isRemeber;
        public bool isCanSee;
    }

    /// <summary>
    /// The login window (12), the first screen. This part holds the window's nodes; the sign-in
    /// form's behaviour lives with the sign-in code.
    /// </summary>
    [Window(WinEnum.Window_Login, "Windows/WindowLogin")]
    public partial class Window_Login : WindowBase<AWindow_LoginData>
    {
        [BindNode("Canvas/username/InputField")] public InputField? usernameInput;
        [BindNode("Canvas/username/clear")] public Button? clearButton;
        [BindNode("Canvas/password/InputField")] public InputField? passwordInput;
        [BindNode("Canvas/password/see")] public Toggle? seeToggle;
        [BindNode("Canvas/remeber")] public Node? remeberNode;
        [BindNode("Canvas/netconfig")] public Button? netconfigButton;
        [BindNode("Canvas/login")] public Button? loginButton;
        [BindNode("windowLicenseBox")] public Node? windowLicenseBoxNode;
    }
}

/// <summary>Screen 0: shows the login window on the bottom layer.</summary>
[ScreenView(ScreenViewEnum.Login)]
public class ScreenView_Login : WindowScreenView
{
    public ScreenView_Login() : base(WinEnum.Window_Login, WindowLayer.Bottom) { }
}
