using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// A number on the answer sheet: the number over the picture of its state (from
    /// <see cref="resmaps"/>). Pressing it raises the int event "QuestionNumWidget.Select" with
    /// the number. It redraws when its question's record changes.
    /// </summary>
    public class QuestionNumWidget : Component
    {
        /// <summary>The int event raised with the number when it is pressed.</summary>
        public const string SelectEvent = "QuestionNumWidget.Select";

        public Image? background;
        public Text? num;
        public Button? SelectButton;

        /// <summary>The look of each state.</summary>
        public List<QuestionIconType> resmaps = new();

        [NotSerialized] public QuestionNumWidgetData? data;

        private IDisposable? _subscription;
        private bool _listening;

        protected override void Awake()
        {
            if (_listening || SelectButton == null) return;
            _listening = true;
            SelectButton.onClick.AddListener(Press);
        }

        protected override void OnDestroy()
        {
            _subscription?.Dispose();
            if (_listening) SelectButton?.onClick.RemoveListener(Press);
        }

        private void Press()
        {
            if (data != null) NotificationCenter<int>.Get().DispatchEvent(SelectEvent, data.Number);
        }

        public void SetData(QuestionNumWidgetData value)
        {
            data = value;
            _subscription?.Dispose();
            _subscription = value.questionBank.Subscribe(new Redraw(this));
            UpdateView();
        }

        public void UpdateView()
        {
            if (data == null) return;
            if (num != null) num.text = data.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var look = resmaps.FirstOrDefault(r => r.key == data.questionState);
            if (look == null)
            {
                DebugUtil.LogError("answer sheet: no picture for the state " + data.questionState);
                return;
            }
            if (background != null)
            {
                if (look.value != null) background.sprite = look.value;
                background.Color = look.background;
            }
            if (num != null) num.Color = look.number;
        }

        private sealed class Redraw(QuestionNumWidget owner) : IObserver<QuestionBank>
        {
            public void OnCompleted() { }
            public void OnError(Exception error) { }
            public void OnNext(QuestionBank value)
            {
                if (owner.IsDestroyed || owner.data == null) return;
                owner.data.Refresh();
                owner.UpdateView();
            }
        }
    }
}
