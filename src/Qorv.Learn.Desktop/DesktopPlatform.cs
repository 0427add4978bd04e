using com.qorv.game;
using Qorv.Engine.Sdl;

namespace Qorv.Learn.Desktop;

/// <summary>
/// Sets the platform slots that need the desktop window. The others keep the client's own
/// plain .NET implementations (PDF, web view, barcode decoder, secure store, quit).
/// </summary>
internal static class DesktopPlatform
{
    public static void Install(SdlHost host)
    {
        Platform.PictureFilePicker = new SdlPictureFilePicker(host.Window);
        Platform.SystemTheme = new SdlSystemTheme();
    }
}
