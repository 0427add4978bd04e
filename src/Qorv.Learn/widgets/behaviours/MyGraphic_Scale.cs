using System.Numerics;

namespace Qorv.Engine.Widgets
{
    /// <summary>Grows its node by <see cref="scale"/> while the pointer is over the button, and back when it leaves.</summary>
    public class MyGraphic_Scale : MyGraphic
    {
        public enum State
        {
            None = 0,
            PointerEnter = 1,
            PointerExit = 2,
        }

        public float scale = 1.1f;
        [NotSerialized] public Node? rectTransform;
        [NotSerialized] public Vector3 birthScale;
        [NotSerialized] public Vector3 targetScale;
        [NotSerialized] public State state;

        protected override void Start()
        {
            rectTransform = Node;
            birthScale = Node.LocalScale;
            targetScale = new Vector3(birthScale.X * scale, birthScale.Y * scale, birthScale.Z);
        }

        public override void OnPointerEnter() => state = State.PointerEnter;
        public override void OnPointerExit() => state = State.PointerExit;

        protected override void Update()
        {
            if (rectTransform is null || state == State.None) return;
            var goal = state == State.PointerEnter ? targetScale : birthScale;
            var s = rectTransform.LocalScale;
            // The depth scale stays as it is: a flat node has no use for it, and zero would collapse it.
            rectTransform.LocalScale = new Vector3(s.X + (goal.X - s.X) * 0.2f, s.Y + (goal.Y - s.Y) * 0.2f, s.Z);
        }
    }
}
