/*
 * Maps button events to one of four sprites and assigns it to the image on the same node, found on
 * first use. The latest event wins: a release shows normalSprite even with the pointer still over
 * the button.
 */
using Qorv.Engine.Assets;

namespace Qorv.Engine.Widgets
{
    /// <summary>Swaps the picture of the image on its node by the button's state.</summary>
    public class MyGraphic_Image : MyGraphic
    {
        [NotSerialized] public Image? grapic;
        public Sprite? normalSprite;
        public Sprite? highlightedSprite;
        public Sprite? pressedSprite;
        public Sprite? disabledSprite;

        private Image? Target => grapic ??= Node.GetComponent<Image>();

        public override void OnPointerEnter() => Show(highlightedSprite);
        public override void OnPointerExit() => Show(normalSprite);
        public override void OnPointerDown() => Show(pressedSprite);
        public override void OnPointerUp() => Show(normalSprite);
        public override void OnInteractable(bool interactable) => Show(interactable ? normalSprite : disabledSprite);

        private void Show(Sprite? sprite)
        {
            // A null sprite is assigned as it is, so a state left unset replaces the previous
            // picture with null.
            if (Target != null) Target.sprite = sprite;
        }
    }
}
