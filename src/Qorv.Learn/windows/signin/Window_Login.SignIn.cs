using Com.Qorv.UI;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The sign-in form's behaviour: remembered credentials, the consent box, the login itself.</summary>
    public partial class Window_Login
    {
        /// <summary>The tip of every failed login.</summary>
        public const string LoginFailedText = "登陆失败";

        /// <summary>Where a successful login lands: the home page's resources.</summary>
        public static readonly Uri HomePageAddress = new("page://app/HomePage/Resource");

        [BindNode("windowLicenseBox")] public WindowLicenseBox? windowLicenseBox;
        [BindNode("Canvas/remeber")] public ToggleButton? remeberButton;

        /// <summary>
        /// Opening order: the consent box, the network probe, the framework's bindings, then the
        /// form (clear button hidden, password masked, remembered credentials filled in).
        /// </summary>
        public override void Init()
        {
            windowLicenseBox?.RequestLicenses();
            HttpUtility.CheckNet();
            base.Init();
            if (clearButton != null) clearButton.Node.SetActive(false);
            ApplyPasswordMode();
            usernameInput?.onValueChanged.AddListener(OnUsernameChanged);
            // Enter moves from the account to the password, and in the password signs in.
            usernameInput?.onSubmit.AddListener(_ => passwordInput?.ActivateInputField());
            passwordInput?.onSubmit.AddListener(_ => StartLogin());
            FillRemembered();
        }

        private void StartLogin()
        {
            var scheduler = SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Default;
            Login().ContinueWith(t => UnhandledErrors.Report(t.Exception!.GetBaseException()),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, scheduler);
        }

        private void OnUsernameChanged(string text)
        {
            clearButton?.Node.SetActive(!string.IsNullOrEmpty(text));
        }

        /// <summary>Empties the account name (props and field).</summary>
        [BindClick("Canvas/username/clear")]
        public void usernameClear()
        {
            Props.username = "";
            Props.SetPropertyChange(nameof(AWindow_LoginData.username));
            CommitProps();
        }

        /// <summary>Shows the password in plain characters while on.</summary>
        [BindToggle("Canvas/password/see")]
        public void passwordSee(bool isOn)
        {
            Props.isCanSee = isOn;
            ApplyPasswordMode();
        }

        /// <summary>Remembers the password at the next successful login while on.</summary>
        [ButtonExtensionsOnValueChanged("Canvas/remeber")]
        public void Remeber(bool isOn)
        {
            Props.isRemeber = isOn;
        }

        /// <summary>Opens the server-address window over the form.</summary>
        [BindClick("Canvas/netconfig")]
        public void OnClickNetconfig()
        {
            UiManager.Instance.LoadWindow(WinEnum.NetConfig);
            UiManager.Instance.ShowWindow(WinEnum.NetConfig, true, WindowLayer.Top);
        }

        private void ApplyPasswordMode()
        {
            if (passwordInput == null) return;
            passwordInput.contentType = Props.isCanSee ? Qorv.Engine.Text.ContentType.Standard : Qorv.Engine.Text.ContentType.Password;
        }

        private void FillRemembered()
        {
            try
            {
                var row = RememberedCredentials.ReadFirst();
                if (row == null) return;
                Props.username = row.username;
                Props.SetPropertyChange(nameof(AWindow_LoginData.username));
                Props.isRemeber = row.isRemeber;
                if (row.isRemeber && row.password != null)
                {
                    Props.password = row.password;
                    Props.SetPropertyChange(nameof(AWindow_LoginData.password));
                }
                remeberButton?.SetIsOnWithoutNotify(row.isRemeber);
                CommitProps();
            }
            catch (Exception e)
            {
                // No table yet (first start) or an unreadable database: the form starts empty.
                DebugUtil.Log("no remembered sign-in: " + e.Message);
            }
        }

        /// <summary>The logged reason when the server could not be reached (or its reply read).</summary>
        public const string CannotConnectText = "无法连接服务器";

        /// <summary>The logged reason when the account or the password is empty (the server says the same).</summary>
        public const string EnterBothText = "请输入账号和密码";

        /// <summary>
        /// Signs in with the two fields' texts, with the loading ring up for at most
        /// <see cref="InteractiveCall.TimeoutSeconds"/> (the back key ends the wait). A refusal or
        /// failure shows "登陆失败" (the reason goes to the log) and keeps the fields; success
        /// remembers the credentials, enters the home screen (recorded) and raises "PageSwitch" with
        /// page://app/HomePage/Resource.
        /// </summary>
        [BindClick("Canvas/login")]
        public async Task Login()
        {
            var loginManager = ControllerManagerManager.Instance.GetController<LoginManager>(ControllerManagerEnum.Login)!;
            var username = usernameInput?.text ?? Props.username;
            var password = passwordInput?.text ?? Props.password;
            var call = await InteractiveCall.Run(token => loginManager.Login(username, password, token));
            if (call.Outcome == InteractiveOutcome.Cancelled)
            {
                DebugUtil.Log($"login of \"{username}\" cancelled");
                return;
            }
            var result = call.Value;
            if (call.Outcome == InteractiveOutcome.TimedOut || result == null || result.code != 0)
            {
                DebugUtil.LogWarning(call.Outcome == InteractiveOutcome.TimedOut ? $"login of \"{username}\" failed: no answer"
                    : result?.e != null ? $"login of \"{username}\" failed: {result.e.GetType().Name}: {result.e.Message}"
                    : $"login of \"{username}\" refused: code {result?.code} {result?.message}");
                DebugUtil.Log($"login of \"{username}\": {FailureReason(call.Outcome, result, username, password)}");
                TipUtility.OpenTip(FailureTip(call.Outcome), true, false);
                return;
            }
            DebugUtil.Log($"login of \"{username}\" succeeded", "green");
            Remember(username, password);
            ScreenNavigation.Navigate(ScreenViewEnum.HomePage, true);
            NotificationCenter<Uri>.Get().DispatchEvent("PageSwitch", HomePageAddress);
        }

        /// <summary>
        /// The tip of a failed login: "登陆失败" whatever the reason (the reason goes to the log); a
        /// server that never answered within the bounded wait says so under it.
        /// </summary>
        public static string FailureTip(InteractiveOutcome outcome) =>
            outcome == InteractiveOutcome.TimedOut ? LoginFailedText + "\n" + InteractiveCall.NoReplyText : LoginFailedText;

        /// <summary>Why a login failed, in words (written to the log).</summary>
        public static string FailureReason(InteractiveOutcome outcome, ApiResult<LoginResult>? result, string username, string password)
        {
            if (outcome == InteractiveOutcome.TimedOut) return InteractiveCall.NoReplyText;
            if (string.IsNullOrEmpty(username) || string.IsNullOrEmpty(password)) return EnterBothText;
            if (result is { e: null, message.Length: > 0 }) return result.message;
            return CannotConnectText;
        }

        private void Remember(string username, string password)
        {
            try
            {
                RememberedCredentials.Save(username, Props.isRemeber, password);
            }
            catch (Exception e)
            {
                DebugUtil.LogError("remembering the sign-in failed: " + e);
            }
        }
    }
}
