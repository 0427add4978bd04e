/*
 * Joins two toggle buttons into one category event. Awake subscribes to both and paints their
 * labels; afterwards each change, by click or through SetSelect, repaints that button's label and
 * raises OnSelect only when it turned on. OnDestroy removes the subscriptions.
 */
using Com.Qorv.UI;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>The two-way switch between courses and resources; reports the student's choice and set choices alike.</summary>
    public class CategorySelect : Component
    {
        public ToggleButton? course;
        public ToggleButton? resource;
        public Color selectColor = Color.White;
        public Color disSelectColor = Color.White;

        public event Action<EnumCategory>? OnSelect;

        /// <summary>
        /// Keeps a repeated Awake from adding the listeners twice, which would report each choice
        /// twice.
        /// </summary>
        private bool _listening;

        protected override void Awake()
        {
            if (_listening) return;
            _listening = true;
            course?.onValueChanged.AddListener(CourseChanged);
            resource?.onValueChanged.AddListener(ResourceChanged);
            // Paints the starting state, since the listeners only hear later changes; a missing
            // button counts as off.
            Colour(course, course?.isOn ?? false);
            Colour(resource, resource?.isOn ?? false);
        }

        protected override void OnDestroy()
        {
            course?.onValueChanged.RemoveListener(CourseChanged);
            resource?.onValueChanged.RemoveListener(ResourceChanged);
        }

        private void CourseChanged(bool isOn)
        {
            DebugUtil.Log("course OnValueChanged");
            Colour(course, isOn);
            // Turning off only recolours, so moving from one button to the other reports just the
            // new category.
            if (isOn) OnSelect?.Invoke(EnumCategory.Course);
        }

        private void ResourceChanged(bool isOn)
        {
            DebugUtil.Log("resource OnValueChanged");
            Colour(resource, isOn);
            if (isOn) OnSelect?.Invoke(EnumCategory.Resource);
        }

        private void Colour(ToggleButton? button, bool isOn)
        {
            // Inactive children are searched too, so a hidden label also gets its colour.
            if (button?.Node.GetComponentInChildren<Text>(includeInactive: true) is { } label)
                label.Color = isOn ? selectColor : disSelectColor;
        }

        /// <summary>Switches the button of <paramref name="category"/> on (raising its change when it changes).</summary>
        public void SetSelect(EnumCategory category)
        {
            // Choosing the category that is already on raises no OnSelect. The other button is not
            // touched here.
            if (category == EnumCategory.Resource && resource != null) resource.isOn = true;
            else if (category == EnumCategory.Course && course != null) course.isOn = true;
        }
    }
}
