using Qorv.Engine;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// One blank of a fill-in question: a one-line text box that sits in the stem where the blank is. Each change
    /// of its text is stored in its data and raised as <see cref="OnValueChanged"/>; a review makes it read-only and
    /// marks it right or wrong.
    /// </summary>
    public class componentFillBlankQuestionOption : ViewControllerBase, IData<componentFillBlankQuestionOptionData>,
        IStyle<componentFillBlankQuestionOptionStyle>, IViewMode<ComponentQuestionMode>, IResult
    {
        /// <summary>The blank's number, shown while it is empty.</summary>
        public Text? Index;
        public InputField? answer;
        /// <summary>The box's frame, coloured by a review's mark.</summary>
        public Image? frame;

        public componentFillBlankQuestionOptionStyle RightStyle = new();
        public componentFillBlankQuestionOptionStyle WrongStyle = new();

        [NotSerialized] public componentFillBlankQuestionOptionData? _data;

        /// <summary>Raised after every change of the blank's text.</summary>
        public event Action? OnValueChanged;

        private bool _listening;

        public componentFillBlankQuestionOptionData? Data => _data;

        /// <summary>The text in the blank.</summary>
        public string Text => answer?.text ?? "";

        public void SetData(componentFillBlankQuestionOptionData data)
        {
            _data = data;
            UpdateView();
        }

        /// <summary>Shows the blank's number and text without reporting a change.</summary>
        public void UpdateView()
        {
            if (Index != null) Index.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.", _data?.Index ?? 0);
            answer?.SetTextWithoutNotify(_data?.studentAnswer ?? "");
            if (answer == null || _listening) return;
            _listening = true;
            answer.onValueChanged.AddListener(Changed);
        }

        private void Changed(string text)
        {
            if (_data != null) _data.studentAnswer = text;
            OnValueChanged?.Invoke();
        }

        public void SetStyle(componentFillBlankQuestionOptionStyle style)
        {
            if (answer?.textComponent is { } t) t.Color = style.color;
            if (Index != null) Index.Color = style.color;
            if (frame == null) return;
            frame.borderColor = style.color;
            frame.Color = style.background;
        }

        public void SetRight() => SetStyle(RightStyle);

        public void SetWrong() => SetStyle(WrongStyle);

        /// <summary>A review cannot be edited.</summary>
        public void SetViewMode(ComponentQuestionMode mode)
        {
            if (mode != ComponentQuestionMode.Mistakes || answer == null) return;
            answer.readOnly = true;
            answer.interactable = false;
        }

        protected override void OnDestroy()
        {
            if (_listening) answer?.onValueChanged.RemoveListener(Changed);
        }
    }
}
