/*
 * Draws the question overview of a paper from one ComponentTitleJumpViewData. SetData stores the
 * record and calls UpdateView, which fills the count texts and rebuilds the grid by cloning a
 * hidden template once per question. Show and Hide only switch the node, so counts and grid stay
 * as last drawn until SetData or UpdateView runs again.
 */
using System.Globalization;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The answer sheet: the counts (answered and not answered in an exam; right, wrong and not
    /// answered in practice), the position, and one number per question in a grid. Pressing a
    /// number raises "QuestionNumWidget.Select"; the close button hides the sheet.
    /// </summary>
    public class ComponentTitleJumpView : ViewControllerBase
    {
        public Node? View1;
        public Text? right;
        public Text? wrong;
        public Text? unanswer;
        public Node? View2;
        public Text? answer1;
        public Text? unanswer1;
        public Text? progress;
        public Node? Content;
        public QuestionNumWidget? QuestionNumWidget;
        public Button? close;

        /// <summary>The dimmed area around the sheet; a tap closes it too.</summary>
        public Button? mask;

        [NotSerialized] public ComponentTitleJumpViewData? data;

        /// <summary>
        /// Keeps a repeated Awake from adding the button listeners twice.
        /// </summary>
        private bool _listening;

        protected override void Awake()
        {
            // The template stays hidden; UpdateView activates each clone itself.
            QuestionNumWidget?.Node.SetActive(false);
            if (_listening) return;
            _listening = true;
            close?.onClick.AddListener(Hide);
            mask?.onClick.AddListener(Hide);
        }

        /// <summary>Shows the sheet over the page.</summary>
        public void Show()
        {
            Node.SetActive(true);
            Node.SetAsLastSibling();
        }

        public void Hide() => Node.SetActive(false);

        public void SetData(ComponentTitleJumpViewData value)
        {
            data = value;
            UpdateView();
        }

        public void UpdateView()
        {
            if (data == null) return;
            var page = data.testPage;
            var practice = data.IsPacetice == ComponentQuestionMode.Pacetice;
            // Only the group matching the mode is visible, though the texts of both are filled
            // below.
            View2?.SetActive(!practice);
            View1?.SetActive(practice);
            Set(answer1, "已答{0}", page.AnswerCount);
            Set(unanswer1, "未答{0}", page.UnAnswerCount);
            var rightCount = page.Right;
            Set(right, "正确{0}", rightCount);
            // Wrong is derived, not stored: with 50 questions, 30 answered and 22 right, it shows
            // 8 wrong and 20 unanswered.
            Set(wrong, "错误{0}", page.AnswerCount - rightCount);
            Set(unanswer, "未答{0}", page.Total - page.AnswerCount);
            if (progress != null) progress.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", page.current, page.Total);

            if (Content == null || QuestionNumWidget == null) return;
            var template = QuestionNumWidget.Node;
            // ToList copies the children first, since destroying them may change the collection
            // being walked. The template is spared because the clones below are made from it.
            foreach (var child in Content.Children.ToList())
                if (child != template) EngineObject.Destroy(child);
            var list = data.examinationPaper.list ?? new List<QuestionBank>();
            for (var i = 0; i < list.Count; i++)
            {
                // A null entry gets no button but still uses up its number, so later numbers keep
                // matching list positions: with the second entry null, the grid reads 1, 3, 4.
                if (list[i] == null) continue;
                var number = EngineObject.Instantiate(QuestionNumWidget, Content);
                number.Node.Name = (i + 1).ToString(CultureInfo.InvariantCulture);
                number.Node.SetActive(true);
                number.SetData(new QuestionNumWidgetData(data, i + 1, list[i]));
            }
        }

        private static void Set(Text? text, string format, int value)
        {
            if (text != null) text.text = string.Format(CultureInfo.InvariantCulture, format, value);
        }
    }
}
