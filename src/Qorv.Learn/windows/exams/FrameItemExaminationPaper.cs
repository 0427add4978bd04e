using InfiniteList;
using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// A paper as a row of the test list (and of the home page): its picture, name, explanation
    /// and kinds, the finished / not started markers of exam papers, and the two start buttons
    /// ("考试" exam mode, "练习" practice mode) while it may still be taken.
    /// </summary>
    public class FrameItemExaminationPaper : InfiniteListElement
    {
        public Node? defaultSpriteintroduce;
        public Image? introduceImage;
        public Text? title;
        public Text? introduce;
        public Text? questionTypeName;
        public Node? finish;
        public Node? noStart;
        public Button? test;
        public Button? pacetice;
        public Node? studyProgress;
        public Node? techername;
        public Node? stutyPersonNumRoot;
        public Text? stutyPersonNum;
        public Node? check;
        public Node? Click;

        [NotSerialized] public ExaminationPaperInfiniteListData? examinationPaper;

        private bool _listening;
        private int _picture;

        protected override void Awake()
        {
            if (_listening) return;
            _listening = true;
            test?.onClick.AddListener(() => OpenPaper(ComponentQuestionMode.Exam));
            pacetice?.onClick.AddListener(() => OpenPaper(ComponentQuestionMode.Pacetice));
        }

        private void OpenPaper(ComponentQuestionMode mode)
        {
            if (examinationPaper?.examinationPaper is { } paper) ExamPaperOpener.Open(paper, mode);
        }

        public override void OnUpdateData(InfiniteListScrollRect scrollRect, InfiniteListData data)
        {
            examinationPaper = data as ExaminationPaperInfiniteListData;
            // Rows are found by their paper's name ("…/Content/消防安全知识测试"), not by a name all rows share.
            var name = (examinationPaper?.examinationPaper?.examinationName ?? "").Replace('/', '／').Trim();
            Node.Name = name.Length > 0 ? name : nameof(FrameItemExaminationPaper);
            UpdateView();
        }

        public override void OnClearData()
        {
            examinationPaper = null;
            _picture++;
        }

        public void UpdateView()
        {
            var p = examinationPaper?.examinationPaper;
            if (p == null) return;
            defaultSpriteintroduce?.SetActive(true);
            noStart?.SetActive(p.start == 0 && p.paperType != 1);
            finish?.SetActive(p.finish == 1 && p.paperType != 1);
            var open = p.finish == 0 || p.paperType == 1;
            test?.Node.SetActive(open);
            pacetice?.Node.SetActive(open);
            check?.SetActive(false);
            techername?.SetActive(false);
            stutyPersonNumRoot?.SetActive(false);
            studyProgress?.SetActive(false);
            if (questionTypeName != null) questionTypeName.text = p.questionType ?? "";
            if (title != null) title.text = p.examinationName ?? "";
            if (introduce != null) introduce.text = p.examinationExplain ?? "";
            _ = ShowPicture(p);
        }

        // A paper without its own picture keeps the placeholder; a row reused for another paper drops a late picture.
        private async Task ShowPicture(ExaminationPaper p)
        {
            var shown = ++_picture;
            if (introduceImage == null) return;
            introduceImage.sprite = null;
            introduceImage.Node.SetActive(false);
            if (string.IsNullOrEmpty(p.titleImg)) return;
            try
            {
                await ImageUtility.LoadByUrl(introduceImage, p.titleImg);
            }
            catch (Exception e)
            {
                DebugUtil.LogWarning("paper picture " + p.titleImg + " failed: " + e.Message);
                return;
            }
            if (introduceImage.IsDestroyed) return;
            // A late picture of a paper this row no longer shows is put right: the row shows its own paper's, if loaded.
            var current = examinationPaper?.examinationPaper?.titleImg;
            introduceImage.sprite = string.IsNullOrEmpty(current) ? null : ImageUtility.SpritesCache.GetValueOrDefault(current);
            if (shown != _picture) return;
            var loaded = introduceImage.sprite != null;
            introduceImage.Node.SetActive(loaded);
            defaultSpriteintroduce?.SetActive(!loaded);
        }
    }
}
