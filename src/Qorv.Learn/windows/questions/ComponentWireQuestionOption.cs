using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// One row of a line-connection question: its picture item on the left and its text item on the right. The row
    /// raises <see cref="OnSelect"/> when its left item's line changes; <see cref="CurrentStr"/> is its part of the
    /// answer ("A:C"), or null without a line.
    /// </summary>
    public class ComponentWireQuestionOption : UiNodeComponent<ComponentWireQuestionOption>, IData<ComponentWireQuestionOptionData>
    {
        public ComponentWireQuestionOptionItem? left;
        public ComponentWireQuestionOptionItem? right;

        [NotSerialized] public ComponentWireQuestionOptionData? componentwireQuestionOptionData;

        /// <summary>Raised when the left item's line changes.</summary>
        public event Action? OnSelect;

        private bool _listening;

        /// <summary>The row's pair of the answer, "A:C", or null when its left item has no line.</summary>
        public string? CurrentStr => MatchResult();

        public void SetData(ComponentWireQuestionOptionData data)
        {
            componentwireQuestionOptionData = data;
            if (left != null && !_listening)
            {
                _listening = true;
                left.OnLink += LeftLinked;
            }
            UpdateView();
        }

        public void UpdateView()
        {
            if (componentwireQuestionOptionData is not { } data) return;
            left?.SetData(data);
            right?.SetData(data);
        }

        public string? MatchResult() =>
            left?.Link is { } partner ? AnswerForms.WirePair(left.AnswerID, partner.AnswerID) : null;

        private void LeftLinked(ComponentWireQuestionOptionItem? _) => OnSelect?.Invoke();

        protected override void OnDestroy()
        {
            if (_listening && left != null) left.OnLink -= LeftLinked;
        }
    }
}
