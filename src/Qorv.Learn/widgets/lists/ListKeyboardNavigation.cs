using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// Arrow keys through a list: while a row's control below this node has the focus, Down and Up
    /// move it to the next or previous control (buttons and toggles that are shown and can be used,
    /// in scene order: in a tree a chapter's fold arrow, then its lessons), and
    /// the list scrolls to keep it in sight (as every scroll view does for the focused control). Enter then opens or checks it, as for any control.
    /// </summary>
    public class ListKeyboardNavigation : Component, IKeyDownHandler
    {
        public void OnKeyDown(KeyEventData eventData)
        {
            var step = eventData.Key switch { KeyCode.DownArrow => 1, KeyCode.UpArrow => -1, _ => 0 };
            if (step == 0) return;
            var events = eventData.EventSystem;
            var controls = new List<Node>();
            Collect(Node, controls);
            if (controls.Count == 0) return;
            var current = events.CurrentSelected;
            var index = controls.FindIndex(c => current != null && (current == c || current.IsChildOf(c)));
            var next = index < 0 ? (step > 0 ? 0 : controls.Count - 1) : Math.Clamp(index + step, 0, controls.Count - 1);
            eventData.Use();
            if (next == index) return;
            // (the list around it scrolls to show the focused control)
            events.SelectFromKeyboard(controls[next]);
        }

        private static void Collect(Node node, List<Node> controls)
        {
            foreach (var child in node.Children)
            {
                if (!child.ActiveInHierarchy || child.IsDestroyPending) continue;
                // A control whose own picture is switched off (a lesson's fold arrow) is not there for the eye either.
                if (child.GetComponent<Selectable>() is { Enabled: true, interactable: true, tabStop: true }
                    && child.GetComponent<Qorv.Engine.Rendering.Graphic>() is not { Enabled: false }) controls.Add(child);
                Collect(child, controls);
            }
        }
    }
}
