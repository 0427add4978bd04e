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
    }
}
