using com.qorv.game;
using Qorv.Framework;

/// <summary>Opens and closes the tip window.</summary>
public static class TipUtility
{
    public const string LoadingText = "加载中...";

    /// <summary>Loads the tip window, sets its text and shows it on the top layer.</summary>
    public static void OpenTip(string message, bool autoClose, bool isBlocking)
    {
        var tip = UiManager.Instance.LoadWindow(WinEnum.WindowTip) as WindowTip;
        tip?.SetData(message, autoClose, isBlocking);
        UiManager.Instance.ShowWindow(WinEnum.WindowTip, true, WindowLayer.Top);
    }

    public static void CloseTip() => UiManager.Instance.CloseWindow(WinEnum.WindowTip);

    public static void OpenLoadingTip() => OpenTip(LoadingText, false, true);
}

