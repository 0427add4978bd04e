using InfiniteList;

namespace com.qorv.game
{
    /// <summary>One paper as a row of my exams, with its latest attempt (whose report the row opens).</summary>
    public class ExaminationRowData : InfiniteListData
    {
        public readonly Examination examination;
        private readonly ExaminationPaper? _paper;

        public ExaminationRowData(Examination examination, ExaminationPaper? paper = null)
        {
            this.examination = examination;
            _paper = paper;
        }

        /// <summary>The paper the row shows and starts again (as the attempt names it when the paper is not known).</summary>
        public ExaminationPaper Paper => _paper ?? new()
        {
            id = examination.paperId,
            examinationName = examination.examinationName,
            examinationTimeStart = examination.examinationTimeStart,
            examinationTimeEnd = examination.examinationTimeEnd,
        };
    }
}
