using InfiniteList;

namespace com.qorv.game
{
    /// <summary>One attempt as a row of my exams, with the paper it was made at.</summary>
    public class ExaminationRowData : InfiniteListData
    {
        public readonly Examination examination;

        public ExaminationRowData(Examination examination) => this.examination = examination;

        /// <summary>The paper header the row starts again (its id and name).</summary>
        public ExaminationPaper Paper => new()
        {
            id = examination.paperId,
            examinationName = examination.examinationName,
            examinationTimeStart = examination.examinationTimeStart,
            examinationTimeEnd = examination.examinationTimeEnd,
        };
    }
}
