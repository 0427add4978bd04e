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
        tip?.HideRetry();
        tip?.SetData(message, autoClose, isBlocking);
        UiManager.Instance.ShowWindow(WinEnum.WindowTip, true, WindowLayer.Top);
    }

    /// <summary>
    /// A failed load's text with "重试" under it: it does not block the page (what was shown stays
    /// usable) and stays until tapped, replaced, or its screen is left.
    /// </summary>
    public static void OpenRetryTip(string message, Action retry)
    {
        var tip = UiManager.Instance.LoadWindow(WinEnum.WindowTip) as WindowTip;
        UiManager.Instance.ShowWindow(WinEnum.WindowTip, true, WindowLayer.Top);
        tip?.ShowRetry(message, retry);
    }

    public static void CloseTip() => UiManager.Instance.CloseWindow(WinEnum.WindowTip);

    public static void OpenLoadingTip() => OpenTip(LoadingText, false, true);
}

