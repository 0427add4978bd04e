using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>One collected question in a list: its type and its stem as plain text. A tap does nothing.</summary>
    public class FrameItemQuestionBank : ViewControllerBase, IData<FrameItemQuestionBankData>, IView
    {
        public Text? title;
        public Text? introduce;
        public Slider? studyProgress;
        public Text? techername;
        public Text? stutyPersonNum;
        public Button? check;
        public Button? test;
        public Button? pacetice;

        /// <summary>The question shown, or null.</summary>
        [NotSerialized] public FrameItemQuestionBankData? _data;

        public void SetData(FrameItemQuestionBankData data)
        {
            _data = data;
            UpdateView();
        }

        public void UpdateView()
        {
            test?.Node.SetActive(false);
            pacetice?.Node.SetActive(false);
            check?.Node.SetActive(false);
            techername?.Node.SetActive(false);
            studyProgress?.Node.SetActive(false);
            stutyPersonNum?.Node.SetActive(false);
            var q = _data?.Item;
            if (title != null) title.text = q?.questionTypeName ?? "";
            if (introduce != null) introduce.text = StemText(q?.questionStem);
        }

        /// <summary>The stem without its mark-up, in one line (a stem is rich text).</summary>
        public static string StemText(string? stem)
        {
            if (string.IsNullOrEmpty(stem)) return "";
            var text = System.Text.RegularExpressions.Regex.Replace(stem, "<[^>]*>", "");
            text = System.Net.WebUtility.HtmlDecode(text);
            return System.Text.RegularExpressions.Regex.Replace(text, @"\s+", " ").Trim();
        }
    }
}
