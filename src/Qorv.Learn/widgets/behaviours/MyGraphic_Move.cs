/*
 * Pointer events only record a direction; Update then eases the node towards one of two positions
 * that Start fixed. Later changes to deltaPos therefore have no effect.
 */
using System.Numerics;

namespace Qorv.Engine.Widgets
{
    /// <summary>Slides its node by <see cref="deltaPos"/> while the pointer is over the button, and back when it leaves.</summary>
    public class MyGraphic_Move : MyGraphic
    {
        public enum State
        {
            None = 0,
            PointerEnter = 1,
            PointerExit = 2,
        }

        public Vector2 deltaPos;
        [NotSerialized] public Node? rectTransform;
        [NotSerialized] public Vector3 birthPos;
        [NotSerialized] public Vector3 targetPos;
        [NotSerialized] public State state;

        protected override void Start()
        {
            rectTransform = Node;
            birthPos = Node.LocalPosition;
            targetPos = birthPos + new Vector3(deltaPos, 0);
        }

        public override void OnPointerEnter() => state = State.PointerEnter;
        public override void OnPointerExit() => state = State.PointerExit;

        protected override void Update()
        {
            // Until the first enter or exit the state is None, and the node's position is left
            // alone.
            if (rectTransform is null || state == State.None) return;
            var goal = state == State.PointerEnter ? targetPos : birthPos;
            // Covers a fifth of the remaining distance per call: from x 100 towards 110 it gives
            // 102, then 103.6. Reversing midway starts from the current position, so nothing
            // jumps.
            var p = Vector3.Lerp(rectTransform.LocalPosition, goal, 0.2f);
            rectTransform.LocalPosition = new Vector3(p.X, p.Y, 0);
        }
    }
}
