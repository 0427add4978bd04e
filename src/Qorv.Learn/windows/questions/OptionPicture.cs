using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>Loads an option's picture in the background; one that fails is logged and leaves the frame's
    /// neutral placeholder, and the option stays usable.</summary>
    public static class OptionPicture
    {
        public static void Load(Image? image, string? url)
        {
            _ = ImageUtility.LoadByUrl(image, url).ContinueWith(
                t => DebugUtil.LogError("option picture " + url + ": " + t.Exception?.GetBaseException().Message),
                TaskContinuationOptions.OnlyOnFaulted);
        }
    }
}
