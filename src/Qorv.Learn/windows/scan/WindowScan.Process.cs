using Qorv.Framework;

namespace com.qorv.game
{
    public partial class WindowScan
    {
        /// <summary>The tip for a code that leads nowhere.</summary>
        public const string UnknownCodeText = "无法识别的二维码";

        /// <summary>The tip for a server-address code where nothing takes it.</summary>
        public const string ConfigNetElsewhereText = "请在服务器设置中扫描此二维码";

        /// <summary>The tip for any other code while the window was opened from the server-address window.</summary>
        public const string ConfigNetOnlyText = "请扫描服务器配置二维码";

        /// <summary>The tip when the link's course or resource is not in the catalogue.</summary>
        public const string NotFoundText = "未找到二维码对应的内容";

        /// <summary>The tip before the server's words when looking the link up fails.</summary>
        public const string FailedText = "扫码失败：";

        // The last text refused with a tip: a code held in front of the camera is told once, not every second.
        private string? _lastRefused;

        /// <summary>
        /// Acts on a decoded text; true when it led somewhere (the window then stops reading). Every
        /// text goes to the registered processors first.
        /// </summary>
        public async Task<bool> DecodeProcess(string? result)
        {
            if (result == null) return false;
            Engine.SCAN.ProcessScan(result);
            var code = ScanCode.Read(result);
            if (code.Kind == ScanCodeKind.ConfigNet)
            {
                if (Engine.SCAN is ScanManager { processors.Count: 0 }) return Refuse(code, ConfigNetElsewhereText);
                if (isReturnAsClose) UiManager.Instance.CloseWindow(WinEnum.WindowScan);
                return true;
            }
            if (isReturnAsClose) return Refuse(code, ConfigNetOnlyText);
            try
            {
                switch (code.Kind)
                {
                    case ScanCodeKind.Resource:
                    {
                        var page = await FrontindexAPI.Getresourcepage(1, 1, id: code.Id);
                        if (page?.records is not { Count: > 0 } records || records[0].id != code.Id) return Refuse(code, NotFoundText);
                        if (!IsOpen) return false;
                        ContentNavigation.OpenResource(records[0]);
                        return true;
                    }
                    case ScanCodeKind.Course:
                    {
                        var page = await FrontindexAPI.Getcoursepage(1, 1, id: code.Id);
                        if (page?.records is not { Count: > 0 } records || records[0].id != code.Id) return Refuse(code, NotFoundText);
                        if (!IsOpen) return false;
                        ContentNavigation.OpenCourse(records[0]);
                        return true;
                    }
                    case ScanCodeKind.SignIn:
                        WindowHandOff.NavigateWith(ScreenViewEnum.ScanLogin, WinEnum.WindowScanLogin, code.Text);
                        return true;
                    default:
                        return Refuse(code, UnknownCodeText);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                DebugUtil.LogWarning("scanned link not looked up: " + e.Message);
                _lastRefused = null;
                TipUtility.OpenTip(FailedText + ServerMessage.Of(e), true, false);
                return false;
            }
        }

        private bool Refuse(ScanCode code, string tip)
        {
            DebugUtil.Log("scan: nothing to open for \"" + Shorten(code.Text) + "\"");
            if (_lastRefused == code.Text) return false;
            _lastRefused = code.Text;
            TipUtility.OpenTip(tip, true, false);
            return false;
        }

        private static string Shorten(string text) => text.Length <= 120 ? text : text[..120] + "…";
    }
}
