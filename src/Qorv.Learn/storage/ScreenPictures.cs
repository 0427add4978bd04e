using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Framework;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>The sprites the windows on screen show now: what the picture cache must not let go.</summary>
    public static class ScreenPictures
    {
        /// <summary>The sprites of every image that is active and enabled under the window layers.</summary>
        public static IReadOnlySet<Sprite> Shown()
        {
            var shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
            var ui = UiManager.Instance;
            if (!ui.HasRoot) return shown;
            var images = new List<Image>();
            ui.Root.GetComponentsInChildren(false, images);
            foreach (var image in images)
                if (image.IsActiveAndEnabled && image.overrideSprite is { } sprite) shown.Add(sprite);
            return shown;
        }

        /// <summary>
        /// The sprites of every image of the loaded windows, shown or hidden (a screen on the back
        /// stack shows them again as it was left); a window being unloaded counts no more.
        /// </summary>
        public static IReadOnlySet<Sprite> HeldByLiveWindows()
        {
            var held = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
            var images = new List<Image>();
            foreach (var window in UiManager.Instance.LoadedWindows)
            {
                if (window.IsDestroy || window.Root is not { IsDestroyed: false, IsDestroyPending: false } root) continue;
                images.Clear();
                root.GetComponentsInChildren(true, images);
                foreach (var image in images)
                {
                    if (image.sprite is { } sprite) held.Add(sprite);
                    if (image.overrideSprite is { } shownInstead) held.Add(shownInstead);
                }
            }
            return held;
        }
    }
}
