namespace Qorv.Engine.Widgets
{
    /// <summary>
    /// A reaction of a graphic to its <see cref="MyButton"/>: the button calls these on pointer
    /// enter, exit, down and up and when it is asked whether it is interactable. The base does nothing.
    /// </summary>
    public class MyGraphic : Component
    {
        public virtual void OnPointerEnter()
        {
        }

        public virtual void OnPointerExit()
        {
        }

        public virtual void OnPointerDown()
        {
        }

        public virtual void OnPointerUp()
        {
        }

        public virtual void OnInteractable(bool interactable)
        {
        }
    }
}
