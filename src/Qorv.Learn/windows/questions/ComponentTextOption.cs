using Qorv.Engine;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// One choice option: a row showing "B.text" that the student ticks by tapping anywhere on it. The row's frame
    /// follows the tick (primary while ticked); a review marks it right or wrong with <see cref="RightStyle"/> and
    /// <see cref="WrongStyle"/>. <see cref="OnSelect"/> reports the tick state once when the view is drawn and on
    /// every change after.
    /// </summary>
    public class ComponentTextOption : NodeComponent<ComponentTextOption>, IData<ComponentTextOptionData>,
        IStyle<ComponentTextOptionStyle>, IResult, IViewMode<ComponentQuestionMode>
    {
        public Toggle? check;
        public Image? Checkmark;
        public Text? description;

        /// <summary>The row's frame, coloured by the tick state or the review style.</summary>
        public Image? frame;

        public ComponentTextOptionStyle RightStyle = new();
        public ComponentTextOptionStyle WrongStyle = new();

        public Color normalBackground = Color.White;
        public Color normalBorder = Color.White;
        public Color normalText = Color.Black;
        public Color tickedBackground = Color.White;
        public Color tickedBorder = Color.White;

        [NotSerialized] public ComponentTextOptionData? _data;

        /// <summary>The option and its new tick state; several handlers may listen.</summary>
        public event Action<ComponentTextOption, bool>? OnSelect;

        private bool _listening;
        private ComponentTextOptionStyle? _style;

        public ComponentTextOptionData? Data => _data;

        public void SetData(ComponentTextOptionData data)
        {
            _data = data;
            UpdateView();
        }

        /// <summary>Shows the record; the current tick state is reported to <see cref="OnSelect"/> at once.</summary>
        public void UpdateView()
        {
            if (check != null) check.SetIsOnWithoutNotify(_data?.isCheck ?? false);
            if (description != null) description.text = (_data?.AnswerID ?? "") + "." + (_data?.description ?? "");
            UpdateLook();
            if (check == null) return;
            if (!_listening)
            {
                _listening = true;
                check.onValueChanged.AddListener(Changed);
            }
            OnSelect?.Invoke(this, check.isOn);
        }

        private void Changed(bool isOn)
        {
            UpdateLook();
            OnSelect?.Invoke(this, isOn);
        }

        // An option its group turned off silently still shows it.
        protected override void LateUpdate()
        {
            if (check != null && Checkmark != null && Checkmark.Enabled != check.isOn) UpdateLook();
        }

        /// <summary>A review is read-only: the option no longer reacts nor belongs to its group.</summary>
        public void SetViewMode(ComponentQuestionMode mode)
        {
            if (mode != ComponentQuestionMode.Mistakes || check == null) return;
            check.interactable = false;
            check.group = null;
        }

        public void SetStyle(ComponentTextOptionStyle style)
        {
            _style = style;
            if (Checkmark != null && style.checkmarkSprite != null) Checkmark.sprite = style.checkmarkSprite;
            if (description != null) description.Color = style.color;
            UpdateLook();
        }

        /// <summary>Marks the correct option: right style, ticked without notifying.</summary>
        public void SetRight()
        {
            SetStyle(RightStyle);
            check?.SetIsOnWithoutNotify(true);
            UpdateLook();
        }

        /// <summary>Marks the student's wrong option.</summary>
        public void SetWrong() => SetStyle(WrongStyle);

        /// <summary>Redraws the tick mark and the frame for the current tick state and style.</summary>
        public void UpdateLook()
        {
            var on = check?.isOn ?? false;
            if (Checkmark != null) Checkmark.Enabled = on;
            if (frame != null)
            {
                frame.Color = _style?.background ?? (on ? tickedBackground : normalBackground);
                frame.borderColor = _style?.border ?? (on ? tickedBorder : normalBorder);
            }
            if (_style == null && description != null) description.Color = normalText;
        }

        protected override void OnDestroy()
        {
            if (_listening) check?.onValueChanged.RemoveListener(Changed);
        }
    }
}
