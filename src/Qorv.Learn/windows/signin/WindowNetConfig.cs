using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The server-address window (44): host and port, saved to the stored application state (keeping
    /// the agreement flag) and applied to the base address at once. While open it takes scanned
    /// "app://confignet?server=…&amp;port=…" codes from the scan service and saves them.
    /// </summary>
    [Window(WinEnum.NetConfig, "Windows/WindowNetConfig")]
    public class WindowNetConfig : WindowBase<EmptyProps>, IScanProcessor, IClosesOnBack
    {
        public const string ScanPrefix = "app://confignet";
        public const string SavedText = "服务器地址已保存";

        [BindNode("Canvas/Center/InputNode/domain")] public InputField? domain;
        [BindNode("Canvas/Center/InputNode_1/port")] public InputField? port;
        [BindNode("Canvas/Center/Current")] public Text? current;

        /// <summary>The state being edited: the stored one, or defaults when none is stored.</summary>
        public ApplicationState applicationState = new();

        public string GetName() => nameof(WindowNetConfig);

        public override void Open()
        {
            base.Open();
            var states = Engine.DB.Get<ApplicationState>();
            if (states is { Count: > 0 })
            {
                applicationState = states[0];
                if (domain != null) domain.text = applicationState.Domain ?? "";
                if (port != null) port.text = applicationState.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else
            {
                applicationState = new ApplicationState();
            }
            Engine.SCAN.Register(this);
            ShowCurrent();
        }

        private void ShowCurrent()
        {
            var http = ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest);
            if (current != null) current.text = http != null ? "当前服务器：" + http.baseUrl : "";
        }

        public override void Close()
        {
            Engine.SCAN.Unregister(this);
            base.Close();
        }

        /// <summary>Saves, then closes the window; on bad input the window stays open with a tip saying what is wrong.</summary>
        [BindClick("Canvas/Center/conform")]
        public void OnClickConform()
        {
            if (!SaveNetConfig()) return;
            UiManager.Instance.CloseWindow(WinEnum.NetConfig);
            TipUtility.OpenTip(SavedText, true, false);
        }

        [BindClick("Canvas/Top/return")]
        public void OnClickReturn() => UiManager.Instance.CloseWindow(WinEnum.NetConfig);

        /// <summary>The back key returns without saving, as the return button does.</summary>
        public void CloseOnBack() => OnClickReturn();

        /// <summary>Opens the scan window over this one; its return button then only closes it.</summary>
        [BindClick("Canvas/Center/ScanFill")]
        public void OnClickScanFill()
        {
            var ui = UiManager.Instance;
            var scan = ui.LoadWindow(WinEnum.WindowScan) as WindowScan;
            ui.ShowWindow(WinEnum.WindowScan, true, WindowLayer.Top);
            scan?.SetReturnAsClose();
        }

        /// <summary>
        /// Resolves the host, stores host, address and port (other fields kept) and applies the base
        /// address. Bad input stores nothing, keeps the previous address and shows a tip.
        /// </summary>
        public bool SaveNetConfig()
        {
            var hostText = domain?.text ?? "";
            var portText = port?.text ?? "";
            // The agreement may have been stored since the window opened: keep the stored flag.
            var stored = Engine.DB.Get<ApplicationState>();
            var candidate = Copy(applicationState);
            if (stored is { Count: > 0 })
            {
                candidate.isAgreeLicenses = stored[0].isAgreeLicenses;
                candidate.themeMode = stored[0].themeMode;
            }
            var error = NetConfigInput.TryApply(candidate, hostText, portText, out var cause);
            if (error != NetConfigError.None)
            {
                DebugUtil.LogError($"server address not saved: {cause ?? error.ToString()}");
                TipUtility.OpenTip(NetConfigInput.Message(error, hostText.Trim()), true, false);
                return false;
            }
            try
            {
                Engine.DB.Set(candidate);
            }
            catch (Exception e)
            {
                DebugUtil.LogError("server address not saved: " + e);
                TipUtility.OpenTip("保存失败：" + e.Message, true, false);
                return false;
            }
            applicationState = candidate;
            var http = ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest);
            if (http != null) http.baseUrl = candidate.BaseUrl;
            ShowCurrent();
            DebugUtil.Log($"server address saved: {candidate.Domain} -> {candidate.BaseUrl}", "green");
            return true;
        }

        /// <summary>Fills and saves a scanned "app://confignet?server=…&amp;port=…" code; other texts are ignored.</summary>
        public void ProcessScanContent(string content)
        {
            if (content == null || !content.StartsWith(ScanPrefix, StringComparison.OrdinalIgnoreCase)) return;
            if (!Uri.TryCreate(content, UriKind.Absolute, out var uri))
            {
                DebugUtil.LogError("scanned server code is not an address: " + content);
                TipUtility.OpenTip("二维码内容无效", true, false);
                return;
            }
            var query = HttpUtility.ParseQueryString(uri.Query);
            if (domain != null) domain.text = query["server"] ?? "";
            if (port != null) port.text = query["port"] ?? "";
            if (SaveNetConfig()) TipUtility.OpenTip(SavedText, true, false);
        }

        private static ApplicationState Copy(ApplicationState s) => new()
        {
            isAgreeLicenses = s.isAgreeLicenses,
            Domain = s.Domain,
            DomainIP = s.DomainIP,
            Port = s.Port,
            themeMode = s.themeMode,
        };
    }

    /// <summary>Screen 31: the server-address window on the top layer (the client opens the window directly).</summary>
    [ScreenView(ScreenViewEnum.NetConfig)]
    public class NetConfigView : WindowScreenView
    {
        public NetConfigView() : base(WinEnum.NetConfig, WindowLayer.Top) { }
    }
}
