using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The scan-login window's props: none.</summary>
    public class WindowScanLoginData : PropsBase
    {
    }

    /// <summary>
    /// The scan-login screen (40): a web sign-in code was scanned. The server hears "scanned" at
    /// once (its page says "已扫码"); the student confirms — the server's answer is awaited and
    /// shown — or refuses (leaving the screen any other way refuses too), which tells the server.
    /// Both go back to the screen before.
    /// </summary>
    [Window(WinEnum.WindowScanLogin, "Windows/WindowScanLogin")]
    public class WindowScanLogin : WindowBase<WindowScanLoginData>, IData<string>
    {
        /// <summary>The tip once the server has taken the confirmation.</summary>
        public const string ConfirmedText = "网页端登录成功";

        /// <summary>The tip before the server's words when it refused.</summary>
        public const string RefusedText = "登录确认失败：";

        /// <summary>The tip once the sign-in was refused.</summary>
        public const string CancelledText = "已取消网页端登录";

        [BindNode("Canvas/Center/Account")] public Text? account;
        [BindNode("Canvas/Center/State")] public Text? state;
        [BindNode("Canvas/Center/ConformLogin")] public Button? conformButton;

        /// <summary>The scanned sign-in code.</summary>
        public string _data = "";

        /// <summary>True while an answer of the server is awaited.</summary>
        public bool Busy { get; private set; }

        /// <summary>The server's answer to the "scanned" report: null while waiting or when it agreed, else its words.</summary>
        public string? ScannedRefusal { get; private set; }

        /// <summary>True once the server answered the "scanned" report.</summary>
        public bool ScannedReported { get; private set; }

        private int _dataNumber;

        public override void Open()
        {
            base.Open();
            UpdateView();
        }

        public void SetData(string data)
        {
            _data = data ?? "";
            ScannedRefusal = null;
            ScannedReported = false;
            UpdateView();
            if (_data.Length > 0) _ = ReportScanned(++_dataNumber);
        }

        private async Task ReportScanned(int number)
        {
            var refusal = await ServerMessage.RefusalOf(ScannedcodeAPI.ScannedcodeResult(ScannedcodeAPI.ScanState.已扫码, _data));
            if (number != _dataNumber) return;
            ScannedRefusal = refusal;
            ScannedReported = true;
            UpdateView();
        }

        public void UpdateView()
        {
            var student = LoginManager.Instance?.loginResult?.student;
            if (account != null) account.text = "登录账号：" + (student?.name is { Length: > 0 } n ? n : student?.studentNum ?? "");
            if (state != null)
            {
                state.text = _data.Length == 0 ? "没有要确认的登录"
                    : ScannedRefusal != null ? ScannedRefusal
                    : "请确认是否由本人在网页端登录";
                state.Color = ThemeColors.Get(ScannedRefusal != null ? "danger" : "text-secondary");
            }
            if (conformButton != null) conformButton.interactable = _data.Length > 0 && ScannedRefusal == null && !Busy;
        }

        /// <summary>Confirms the sign-in and waits for the server: its words are shown; success goes back.</summary>
        [BindClick("Canvas/Center/ConformLogin")]
        public async Task ConformLogin()
        {
            if (_data.Length == 0 || Busy) return;
            Busy = true;
            UpdateView();
            try
            {
                var refusal = await ServerMessage.RefusalOf(ScannedcodeAPI.ScannedcodeResult(ScannedcodeAPI.ScanState.确认登录, _data));
                if (refusal != null)
                {
                    TipUtility.OpenTip(RefusedText + refusal, true, false);
                    return;
                }
                _data = "";
                if (IsOpen) ScreenNavigation.Back();
                // After going back: the screen returned to is shown over what was open before,
                // so a tip opened earlier would lie under it, unseen.
                TipUtility.OpenTip(ConfirmedText, true, false);
            }
            finally
            {
                Busy = false;
                UpdateView();
            }
        }

        /// <summary>Refuses the sign-in and goes back (leaving the screen tells the server, see <see cref="Close"/>).</summary>
        [BindClick("Canvas/Top/return")]
        public void Return() => ScreenNavigation.Back();

        /// <summary>
        /// Leaving the screen any way but by a confirmation (the return button, the back key, another
        /// screen) refuses the sign-in: the web page then says so instead of waiting.
        /// </summary>
        public override void Close()
        {
            var code = _data;
            _data = "";
            _dataNumber++;
            base.Close();
            if (code.Length > 0) _ = Refuse(code);
        }

        private static async Task Refuse(string code)
        {
            var refusal = await ServerMessage.RefusalOf(ScannedcodeAPI.ScannedcodeResult(ScannedcodeAPI.ScanState.取消登录, code));
            if (refusal != null) DebugUtil.LogWarning("sign-in refusal not taken: " + refusal);
            else TipUtility.OpenTip(CancelledText, true, false);
        }

        [BindClick("Canvas/Center/Cancel")]
        public void Cancel() => Return();
    }

    /// <summary>Screen 27: the scan-login window on the top layer.</summary>
    [ScreenView(ScreenViewEnum.ScanLogin)]
    public class ScreenViewScanLogin : WindowScreenView
    {
        public ScreenViewScanLogin() : base(WinEnum.WindowScanLogin, WindowLayer.Top) { }
    }
}
