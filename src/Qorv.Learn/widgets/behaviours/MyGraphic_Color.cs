/*
 * Maps button events to one of four colours and writes it to the graphic on the same node. Each
 * handler goes through Paint, which finds the graphic on first use; no state is remembered, so the
 * latest event decides the colour.
 */
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Widgets
{
    /// <summary>Colours the graphic on its node by the button's state.</summary>
    public class MyGraphic_Color : MyGraphic
    {
        [NotSerialized] public Graphic? grapic;
        public Color normalColor = Color.White;
        public Color highlightedColor = Color.White;
        public Color pressedColor = Color.White;
        public Color disabledColor = Color.White;

        /// <summary>
        /// A failed lookup is not kept, so it runs again at the next event.
        /// </summary>
        private Graphic? Target => grapic ??= Node.GetComponent<Graphic>();

        public override void OnPointerEnter() => Paint(highlightedColor);
        public override void OnPointerExit() => Paint(normalColor);
        public override void OnPointerDown() => Paint(pressedColor);
        public override void OnPointerUp() => Paint(normalColor);
        public override void OnInteractable(bool interactable) => Paint(interactable ? normalColor : disabledColor);

        /// <summary>Replaces the colours at rest, under the pointer and pressed.</summary>
        public void SetColor(Color normal, Color highlight, Color pressed)
        {
            // Only stores the values: they show from the next event on, and disabledColor stays as
            // it was.
            normalColor = normal;
            highlightedColor = highlight;
            pressedColor = pressed;
        }

        private void Paint(Color c)
        {
            if (Target != null) Target.Color = c;
        }
    }
}
