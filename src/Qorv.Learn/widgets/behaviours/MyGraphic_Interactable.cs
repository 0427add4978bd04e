using Qorv.Engine.Rendering;

namespace Qorv.Engine.Widgets
{
    /// <summary>Shows a graphic only while the button is interactable (or only while it is not).</summary>
    public class MyGraphic_Interactable : MyGraphic
    {
        public Graphic? grapic;

        /// <summary>Shown while the button is interactable.</summary>
        public bool interactable_true = true;

        /// <summary>Shown while the button is not interactable.</summary>
        public bool interactable_false;

        public override void OnInteractable(bool interactable)
        {
            var g = grapic ?? Node.GetComponent<Graphic>();
            if (g != null) g.Enabled = interactable ? interactable_true : interactable_false;
        }
    }
}
