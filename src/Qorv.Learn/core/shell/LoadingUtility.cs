using com.qorv.game;
using Qorv.Framework;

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

