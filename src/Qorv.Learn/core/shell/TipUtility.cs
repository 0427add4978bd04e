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

/// <summary>Opens and closes the loading indicator; it shows no text.</summary>
public static class LoadingUtility
{
    /// <summary>Shows the loading window on the top layer; the arguments are not used.</summary>
    public static void OpenLoading(string message = "", bool autoClose = false, bool isBlocking = true)
    {
        UiManager.Instance.LoadWindow(WinEnum.WindowLoading);
        UiManager.Instance.ShowWindow(WinEnum.WindowLoading, true, WindowLayer.Top);
    }

    public static void CloseLoading() => UiManager.Instance.CloseWindow(WinEnum.WindowLoading);
}
